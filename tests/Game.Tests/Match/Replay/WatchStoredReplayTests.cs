/*
 * Runs the whole path of a stored replay: play a match, keep it, open its history row, watch it,
 * return to the menus. PlayAndKeep does the first half and leaves the game in the menus with the
 * replay on disk; OpenHistoryRow then gives the row whose button starts the playback. The tests
 * differ in what they do to the stored file or history entry between those two steps. One leaves
 * it alone and works the controls, the others damage the replay or change its version.
 */
using System.Text.Json.Nodes;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Match.Results;
using Quillon.Game.Match.Results.History;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Sessions;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>
/// A bot match shown as online keeps its replay, and the history row's button plays it again from the menus:
/// spectating, every checksum compared, with the playback buttons; a replay that leaves its match goes back.
/// </summary>
public sealed class WatchStoredReplayTests
{
    private const double MatchSeconds = 12;

    /// <summary>A new player's bot match shown as online, played a few seconds and ended, back in the menus; on its own folder unless one is given.</summary>
    public static GameRun PlayAndKeep(string? folder = null, double seconds = MatchSeconds)
    {
        // The run is handed back open, so the caller has to dispose it.
        var run = folder == null ? new GameRun() : new GameRun(folder);
        run.LogIn();
        var player = run.Player("Quinn", wins: 1);
        player.champ00_trophies = 10;
        player.currentChampion = 0;
        run.OpenMenus();
        _ = MatchDriver.RankedSetup();
        MainUiManager.SetToScreen(MainUiScreen.LoadingGameplay);
        run.RunUntilScene(Zozaz.Game.SceneName);
        // The scene can be up before the match is, so this waits for a runner; a missing game or
        // context also counts as not ready.
        run.RunWhile(() => run.Driver.Engine.FindObjectOfType<Zozaz.Game>()?.Context?.HasRunner != true, 20);
        run.Driver.StepSeconds(seconds);
        // Leaves through the game-over view's own exit without waiting for the match to finish;
        // the view may still be inactive, hence the wider search.
        run.Driver.Engine.FindObjectOfType<GUIViewGameOver>(includeInactive: true)!.ExitTheGame();
        run.RunUntilScene(MainUiManager.SceneName, 20);
        run.Driver.StepFrames(3);
        return run;
    }

    /// <summary>
    /// The stored list runs from oldest to newest, so the match just played is the last entry.
    /// </summary>
    private static MatchHistory.Match Newest() => MatchHistory.GetMatchesFromPlayerPrefs(MatchHistory.MATCH_HISTORY_PREF)[^1];

    /// <summary>
    /// The screen needs a few frames before its rows can be read. Row 0 is taken as the match just
    /// kept, although that match is last in storage.
    /// </summary>
    private static MatchDisplay OpenHistoryRow(GameRun run)
    {
        MainUiManager.SetToScreen(MainUiScreen.MatchHistory);
        run.Driver.StepFrames(3);
        return run.Driver.Engine.FindObjectOfType<MatchHistoryScreen>()!.Rows[0];
    }

    [Fact]
    public void A_kept_replay_plays_again_from_the_history_spectating_checked_and_controlled_and_reaches_the_results_booking_nothing()
    {
        using var run = PlayAndKeep();
        // A room connection that is down sends a player of an online match back to rejoin; a watched replay ignores it.
        var realtime = Darevev.Services.Realtime!.Client!;
        realtime.Disconnect();
        GameHost.Storage.SetInt("FORCE_RECONNECT_ON_FREEZE", 1);
        PlayerJSON.Instance.totalWins = 3;
        var kept = Newest();
        Assert.StartsWith("replays/trophy/", kept.replayDir, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(run.Folder, kept.replayDir!, GameReplayManager.fileNameBson)));
        // History, trophies and game count are noted before watching and compared at the end,
        // which shows that reaching the results screen booked nothing.
        string history = GameHost.Storage.GetString(MatchHistory.MATCH_HISTORY_PREF);
        int trophies = PlayerJSON.Instance.GetTotalTrophies();
        int games = Stats.Instance.GetTotalGames();

        var row = OpenHistoryRow(run);
        Assert.True(row.watchReplayButton!.IsAlive);
        row.watchReplayButton.OnClick();
        run.RunUntilScene(Zozaz.Game.SceneName);
        var game = run.Driver.Engine.FindObjectOfType<Zozaz.Game>()!;
        run.RunWhile(() => game.StoredReplay == null, 20);
        var replay = game.StoredReplay!;
        run.Driver.StepSeconds(2);

        Assert.True(game.Context!.IsSpectating);
        Assert.False(realtime.IsConnectedAndReady);
        Assert.Equal(Zozaz.Game.SceneName, run.Scene);
        Assert.Null(run.Driver.Engine.FindObjectOfType<InputControls>());
        var controls = run.Driver.Engine.FindObjectsOfType<GameReplaySkipControl>(includeInactive: true);
        Assert.Equal(3, controls.Count);
        int before = replay.VerifiedFrame.Number;
        controls.Single(c => c.skipSeconds == 5).OnClick();
        // Five seconds at 60 ticks are 300 frames, give or take 2. No frame is stepped between the
        // click and this check, so the skip must take effect within the click.
        Assert.InRange(replay.VerifiedFrame.Number - before, 5 * 60 - 2, 5 * 60 + 2);
        var pause = controls.Single(c => c.isPauseButton);
        pause.OnClick();
        int paused = replay.VerifiedFrame.Number;
        run.Driver.StepSeconds(1);
        // A pause sets both the playback speed and the engine's time scale to 0, and the frame
        // number must not move during a full stepped second.
        Assert.Equal((paused, 0f, 0f), (replay.VerifiedFrame.Number, game.Context.ReplayPlaybackSpeed, run.Driver.Engine.Time.TimeScale));
        pause.OnClick();
        Assert.Equal((1f, 1f), (game.Context.ReplayPlaybackSpeed, run.Driver.Engine.Time.TimeScale));
        var speed = controls.Single(c => c.isSpeedToggle);
        // Three clicks from 1x pass 1.25x and 1.5x and stop at 2x.
        speed.OnClick();
        speed.OnClick();
        speed.OnClick();
        Assert.Equal(("2x", 2f), (speed.label!.Text, game.Context.ReplayPlaybackSpeed));
        int fast = replay.VerifiedFrame.Number;
        run.Driver.StepSeconds(1);
        // One second at 2x is about 120 ticks; the range allows 10 either way.
        Assert.InRange(replay.VerifiedFrame.Number - fast, 110, 130);

        run.RunUntilScene(MainUiManager.SceneName, 30);
        run.Driver.StepFrames(3);
        Assert.Null(replay.Mismatch);
        // With 12 seconds played this asks for at least 11 verified checksums. Without it, a null
        // Mismatch could also mean that nothing was compared.
        Assert.True(replay.ChecksumsVerified >= (int)(MatchSeconds * 60 / 60) - 1);
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
        Assert.Equal((history, trophies, games), (GameHost.Storage.GetString(MatchHistory.MATCH_HISTORY_PREF), PlayerJSON.Instance.GetTotalTrophies(), Stats.Instance.GetTotalGames()));
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("unreadable")]
    public void A_replay_that_leaves_its_match_or_cannot_be_read_goes_back_to_the_history_with_a_word(string damage)
    {
        using var run = PlayAndKeep();
        string file = Path.Combine(run.Folder, Newest().replayDir!, GameReplayManager.fileNameBson);
        if (damage == "unreadable")
        {
            File.WriteAllText(file, "{ not a replay");
        }
        else
        {
            // The file parses as JSON despite the constant's name. Raising the second checksum by
            // one leaves it readable, so the failure comes during playback, when the simulated
            // state no longer agrees with the record.
            var record = JsonNode.Parse(File.ReadAllText(file))!;
            var sums = record["Checksums"]!.AsArray();
            sums[1]!["Value"] = (ulong)sums[1]!["Value"]! + 1;
            File.WriteAllText(file, record.ToJsonString());
        }

        OpenHistoryRow(run).watchReplayButton!.OnClick();
        // Both kinds of damage still enter the game scene first and are sent back from there.
        run.RunUntilScene(Zozaz.Game.SceneName);
        run.RunUntilScene(MainUiManager.SceneName, 30);
        // The message is shown only after a delay, so the test steps 0.2 s past it.
        run.Driver.StepSeconds(MainUiManager.MessageDelaySeconds + 0.2);

        Assert.Equal(MainUiScreen.MatchHistory, MainUiManager.currentScreen);
        Assert.Contains("Replay could not be played", run.Driver.TextsShown());
        // The watch flag must be cleared after a failure too, not only after a replay that ran to
        // its end.
        Assert.False(GameWatchReplaySetup.Instance.WatchReplay);
    }

    [Fact]
    public void A_replay_of_another_multiplayer_version_has_no_button()
    {
        using var run = PlayAndKeep();
        var matches = MatchHistory.GetMatchesFromPlayerPrefs(MatchHistory.MATCH_HISTORY_PREF);
        matches[^1].ver = LoadApp.MULTIPLAYER_VERSION - 1;
        // Stored before the history screen opens, so that the row is built from the changed
        // version.
        GameHost.Storage.SetString(MatchHistory.MATCH_HISTORY_PREF, MatchHistory.ToJson(matches));

        Assert.False(OpenHistoryRow(run).watchReplayButton!.IsAlive);
    }
}
