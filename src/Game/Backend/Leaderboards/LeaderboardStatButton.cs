/*
 * Hands its own statistic to each listed display, which clears its rows and requests them again
 * even if that statistic was already showing, and then to the info box, which only repaints.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Leaderboards;

/// <summary>Switches the lists and the info box to one statistic.</summary>
public class LeaderboardStatButton : Component
{
    public List<LeaderboardDisplay> leaderboardDisplays = new();
    public LeaderboardInfoBox? leaderboardInfoBox;
    public PlayFabManager.LeaderboardStat leaderboardStat = PlayFabManager.LeaderboardStat.NotSet;

    public void OnClick()
    {
        ClickSound.Play();
        foreach (var display in leaderboardDisplays)
        {
            display.SetStat(leaderboardStat);
        }

        leaderboardInfoBox?.SetStat(leaderboardStat);
    }
}
