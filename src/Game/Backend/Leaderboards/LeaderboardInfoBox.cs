/*
 * Shows one of two sets of text and child objects, for tournament points or for trophies, chosen
 * by the statistic it holds. Being enabled and being given a statistic both end in UpdateDisplay,
 * which repaints from that field alone and requests no data. Widgets left null are skipped.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Progression;

namespace Quillon.Game.Backend.Leaderboards;

/// <summary>The explanation beside the lists: how the shown statistic is won, with the club button of that board.</summary>
public class LeaderboardInfoBox : Component
{
    public Label? heading;
    public Label? desc;
    public SceneObject? prizes;
    public SceneObject? twitch;
    public LegacyTrophyDesc? legacyTrophyDesc;
    public ClanButton? clanButtonTrophies;
    public ClanButton? clanButtonTp;
    public PlayFabManager.LeaderboardStat leaderboardStat = PlayFabManager.LeaderboardStat.NotSet;

    protected override void OnEnable() => UpdateDisplay();

    public void SetStat(PlayFabManager.LeaderboardStat stat)
    {
        leaderboardStat = stat;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        // Only TournamentPoints picks the tournament side; any other value, NotSet included, shows
        // the trophy side.
        bool tournament = leaderboardStat == PlayFabManager.LeaderboardStat.TournamentPoints;
        var localization = Engine.Localization;
        if (heading is not null)
        {
            // The mixed-case sentence is the lookup key, so it is translated first and put in
            // capitals afterwards.
            heading.Text = localization.Translate(tournament ? "Become a pro!" : "Climb the ranks!").ToUpperInvariant();
        }

        if (desc is not null)
        {
            desc.Text = localization.Translate(tournament
                ? "Compete in tournaments against the best players in the world."
                : "The higher your rank the bigger the prizes you will get at the end of each season.");
        }

        // The two sides are exact opposites, so switching back and forth leaves nothing of the
        // other board visible.
        twitch?.SetActive(tournament);
        clanButtonTp?.SceneObject.SetActive(tournament);
        legacyTrophyDesc?.SceneObject.SetActive(!tournament);
        prizes?.SetActive(!tournament);
        clanButtonTrophies?.SceneObject.SetActive(!tournament);
    }
}
