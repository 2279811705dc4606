using System.Globalization;
using Quillon.Desktop.Tests;
using Quillon.Game.App.Startup;
using Quillon.Game.Match.Results;
using Quillon.Game.Match.Results.History;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>
/// The match history (every kind of row), a kept replay being watched with its playback buttons, and the results
/// with their statistics after it, photographed in the real window at both sizes. Set QUILLON_SCREENSHOTS to a
/// folder to keep the pictures for a look.
/// </summary>
[RunsLong]
public sealed class MatchHistoryScreenshotTests : IDisposable
{
    private readonly ProgramShots _shots = new("quillon-history-shots-");

    public void Dispose() => _shots.Dispose();

    [DisplayFact]
    public void The_history_a_watched_replay_and_the_results_after_it_draw_in_the_theme_at_both_window_sizes()
    {
        string folder = Prepare();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
            foreach (var (shown, frames, name) in new[] { ("history", 240, "history"), ("replay", 480, "replay"), ("results", 900, "results") })
            {
                var image = _shots.Shoot(name + "-" + window, folder, window, frames, MatchShowcase.Argument, shown);
                Assert.Equal((width, height), (image.Width, image.Height));
                int lit = image.CountPixels(0, 0, width, height, p => p.R + p.G + p.B > 200);
                Assert.True(lit > width * height / 50, $"{name}: only {lit} lit pixels");
            }
        }
    }

    // A kept bot match, and beside it the other kinds of rows: a loss, a forfeit, a tie, tournament and custom games.
    private string Prepare()
    {
        string folder = _shots.Fresh();
        using var run = WatchStoredReplayTests.PlayAndKeep(folder, seconds: 20);
        var matches = MatchHistory.GetMatchesFromPlayerPrefs(MatchHistory.MATCH_HISTORY_PREF);
        var kept = matches[^1];
        // The headless match ran faster than the clock: the kept one is dated a quarter of an hour back.
        kept.time = kept.time.AddMinutes(-15);
        var now = kept.time;
        MatchHistory.Match Like(int own, int other, int hoursAgo, Action<MatchHistory.Match> change)
        {
            var made = Quillon.Engine.Json.GeneralJson.Deserialize<MatchHistory.Match>(MatchHistory.ToJson(kept))!;
            made.teamScore = own;
            made.oppScore = other;
            made.replayDir = null;
            made.time = now.AddHours(-hoursAgo);
            change(made);
            return made;
        }

        var older = new List<MatchHistory.Match>
        {
            Like(0, 0, 50, m => { m.comp = false; m.troph = -4; }),
            Like(3, 1, 30, m => { m.troph = 6; m.trophBonus = 10; m.mvp = m.team![0].n; m.mvpTeam = true; }),
            Like(1, 3, 26, m => { m.troph = -4; m.mvp = m.opp![0].n; m.mvpTeam = false; }),
            Like(2, 2, 20, m => { m.troph = 0; m.mvp = m.opp![1].n; }),
            Like(3, 0, 6, m => { m.tourney = true; m.tp = 14; }),
            Like(1, 0, 3, m => { m.custom = true; m.team![1].c = (ChampionInfo.Character)5; }),
        };
        older.Add(kept);
        GameHost.Storage.SetString(MatchHistory.MATCH_HISTORY_PREF, MatchHistory.ToJson(older));
        run.Driver.StepFrames(2);
        return folder;
    }
}
