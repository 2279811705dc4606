using Quillon.Engine.Objects;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The names and champions of both sides of the match, in the order the overlays registered them; the local player
/// is on the teammates' side. Names are made unique per side, so two bots read "Bot" and "Bot I". The quick chat
/// takes the teammates' names from it and the menus' icon boxes either side.
/// </summary>
public sealed class TeamInfo : Component
{
    /// <summary>The last match scene's register; it outlives its scene so the menus can show who played.</summary>
    public static TeamInfo? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<TeamInfo?> InstanceRun = new();

    /// <summary>No register at all, as a new run starts.</summary>
    public static void ResetForNewRun() => Instance = null;

    public List<KeyValuePair<string, float>> OpponentNames { get; } = new();

    public List<KeyValuePair<string, float>> TeammateNames { get; } = new();

    public List<ChampionInfo.Character> OpponentChamps { get; } = new();

    public List<ChampionInfo.Character> TeammateChamps { get; } = new();

    /// <summary>Adds the player to a side with its overlay's horizontal place; answers the name as it is now shown.</summary>
    public string Add(string name, bool teammate, float position, ChampionInfo.Character champion)
    {
        var names = teammate ? TeammateNames : OpponentNames;
        if (!string.IsNullOrEmpty(name))
        {
            while (names.Exists(entry => entry.Key == name))
            {
                if (name.Length == 3) name += " ";
                name += "I";
            }

            names.Add(new KeyValuePair<string, float>(name, position));
        }

        (teammate ? TeammateChamps : OpponentChamps).Add(champion);
        return name;
    }

    protected override void OnEnable()
    {
        Log.Info("TeamInfo.cs SET THE INSTANCE");
        Instance = this;
        OpponentNames.Clear();
        TeammateNames.Clear();
        OpponentChamps.Clear();
        TeammateChamps.Clear();
    }
}
