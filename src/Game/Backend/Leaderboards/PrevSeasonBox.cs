using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Backend.Leaderboards;

/// <summary>The heading of the previous season's list, hidden while there is no finished season.</summary>
public class PrevSeasonBox : Component
{
    public Label? heading;
    public SceneObject? box;

    /// <summary>What shows in the box's place while there is no finished season.</summary>
    public SceneObject? placeholder;

    /// <summary>The number of the season before the current one.</summary>
    public static int PreviousSeason => PlayFabLeaderboard.leaderBoardVersion - GameHost.Storage.GetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET) - 1;

    protected override void OnEnable()
    {
        int season = PreviousSeason;
        box?.SetActive(season > 0);
        placeholder?.SetActive(season <= 0);
        if (season > 0 && heading is not null)
        {
            heading.Text = Engine.Localization.Translate("Season 123 Results").Replace("123", season.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).ToUpperInvariant();
        }
    }
}
