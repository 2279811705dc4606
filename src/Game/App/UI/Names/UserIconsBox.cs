using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Game.Progression;
using Zozaz;

namespace Quillon.Game.App.UI.Names;

/// <summary>
/// One team of the current match as icons: the teammates (<see cref="isLocalTeam"/>) or the opponents, read from
/// <see cref="TeamInfo"/>, one icon per placeholder in the team's order.
/// </summary>
public class UserIconsBox : Component
{
    public bool isLocalTeam;
    public Template? userIcon_Prefab;
    public List<Transform> placeHolders = new();

    public List<string> GetPlayerNames()
    {
        var info = TeamInfo.Instance;
        return info == null ? [] : (isLocalTeam ? info.TeammateNames : info.OpponentNames).Select(entry => entry.Key).ToList();
    }

    public List<ChampionInfo.Character> GetPlayerChampions()
    {
        var info = TeamInfo.Instance;
        return info == null ? [] : (isLocalTeam ? info.TeammateChamps : info.OpponentChamps).ToList();
    }

    protected override void OnStart()
    {
        if (userIcon_Prefab is null)
        {
            return;
        }

        var names = GetPlayerNames();
        var champions = GetPlayerChampions();
        for (int i = 0; i < names.Count && i < placeHolders.Count; i++)
        {
            var icon = Engine.Resources.Instantiate(userIcon_Prefab, placeHolders[i], placeHolders[i].Position).GetComponent<UserIcon>();
            icon?.SetUsername(names[i]);
            if (i < champions.Count)
            {
                icon?.SetChampion((int)champions[i]);
            }
        }
    }
}
