/*
 * Tests when the tournament alert dot shows and what TournamentNameBox writes on its label. The
 * dot is a plain function of three numbers. The caption tests first create a game or replay setup,
 * whose result is discarded because the box finds it through shared state, then build the box on
 * an inactive object and activate it to make it write the caption.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI.Entry;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The ways into the tournaments and the caption of a tournament game.</summary>
public sealed class TournamentEntryPointTests
{
    /// <summary>
    /// Trophies equal to the requirement are enough, as 50 of 50 shows, and a single earlier view
    /// is enough to turn the dot off.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 0, true)]
    [InlineData(100, 50, 1, false)]
    [InlineData(40, 50, 0, false)]
    [InlineData(50, 50, 0, true)]
    public void The_alert_dot_shows_with_trophies_enough_until_the_list_was_first_opened(int trophies, int required, int views, bool shown) =>
        Assert.Equal(shown, TournamentAlertIcon.Shows(trophies, required, views));

    /// <summary>
    /// Phase 1 gives the round as R2 / 5. In phase 2 the bracket name is put in capitals and the
    /// match number counts from zero, so match 1 reads G2. With neither flag set the label keeps
    /// its authored text.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, 2, 5, 0, "", "Gold Cup")]
    [InlineData(false, true, 1, 2, 5, 0, "", "QUALIFIERS R2 / 5")]
    [InlineData(false, true, 2, 3, 3, 1, "Semifinals", "SEMIFINALS G2")]
    [InlineData(false, true, 2, 3, 3, 0, "", "BRACKETS")]
    [InlineData(false, false, 2, 3, 3, 0, "", "Authored")]
    public void A_replay_of_a_tournament_game_is_captioned_by_its_name_or_its_round(bool showName, bool showRound, int phase, int round, int rounds, int match, string bracket, string caption)
    {
        var host = new AppTestHost();
        _ = new GameWatchReplaySetup(true, "replays/tour/7", "Gold Cup", "", "", phase, round, rounds, match, bracket);
        var holder = SceneObject.CreateWidget("Caption", null, host.Engine);
        // Inactive while the label and flags are set, because the caption is written on
        // activation; changes made after that would come too late.
        holder.SetActive(false);
        var box = holder.AddComponent<TournamentNameBox>();
        box.label = holder.AddComponent<Label>();
        box.label.Text = "Authored";
        (box.showName, box.showRound) = (showName, showRound);

        holder.SetActive(true);

        Assert.Equal(caption, box.label.Text);
    }

    [Theory]
    [InlineData(true, "PRACTICE")]
    [InlineData(false, "Authored")]
    public void A_practice_game_reads_practice_where_the_round_is_shown(bool showRound, string caption)
    {
        var host = new AppTestHost();
        // Clears a replay setup left by an earlier test, which could otherwise caption the box in
        // place of the practice game.
        GameWatchReplaySetup.Clear();
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOnly, 4, false, true);
        var holder = SceneObject.CreateWidget("Caption", null, host.Engine);
        holder.SetActive(false);
        var box = holder.AddComponent<TournamentNameBox>();
        box.label = holder.AddComponent<Label>();
        box.label.Text = "Authored";
        box.showRound = showRound;

        holder.SetActive(true);

        Assert.Equal(caption, box.label.Text);
    }
}
