using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Match;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using Quillon.Services.Realtime;

namespace Quillon.Game.Tests.Match;

/// <summary>The online parts of the match scene's boxes: the counts on success and finish, the emergency exit, the map vote and its highlight, the connection monitor.</summary>
public sealed class MatchmakingBoxOnlineTests
{
    private static RealtimeRoom Room(int max) => new() { Name = "R", Region = "eu", MaxPlayers = max };

    /// <summary>A custom game counts its room's seats, a normal match the edition's: one short on success, all on finish.</summary>
    [Theory]
    [InlineData(true, 6, "5 of 6", "6 of 6")]
    [InlineData(false, 6, "3 of 4", "4 of 4")]
    public void Success_shows_one_short_and_finish_shows_every_player(bool custom, int roomSize, string onSuccess, string onFinish)
    {
        using var match = new MatchDriver();
        match.LoadWaitingMatchScene();
        if (custom) GamePlaySetup.Instance.SetToCustomGame();
        var holder = new SceneObject("Realtime", match.Driver.Engine);
        Darevev.Services.Realtime = holder.AddComponent<Darevev.Realtime>();
        Darevev.Services.Realtime.Client = new FakeRealtimeClient(Room(roomSize));
        var box = MatchmakingBox.Instance!;
        var icons = box.playerFoundIcons!.playerFoundIcons;
        string Shown() => icons.Count(i => i!.IsFound) + " of " + icons.Count(i => i!.SceneObject.ActiveSelf);

        box.MatchmakingSuccess("R");
        string success = Shown();
        box.MatchmakingFinished();

        Assert.Equal((onSuccess, onFinish), (success, Shown()));
    }

    [Fact]
    public void The_emergency_exit_runs_once_when_connected_too_long_and_leaves_a_message()
    {
        using var match = new MatchDriver();
        match.LoadWaitingMatchScene();
        var holder = new SceneObject("Realtime", match.Driver.Engine);
        holder.SurviveSceneLoads();
        Darevev.Services.Realtime = holder.AddComponent<Darevev.Realtime>();
        Darevev.Services.Realtime.Client = new FakeRealtimeClient(null);
        var box = MatchmakingBox.Instance!;
        box.maxSecondsBeforeEmergencyCancel = 0.5f;

        match.Driver.StepFrames(60);

        Assert.True(box.CalledEmergencyExit);
        Assert.Single(Quillon.Game.Backend.AnalyticsManager.Instance.Events, e => e.Name == "Match_emergencyCancel_pvp");
        Assert.Equal(GameHost.Localization.Translate(MatchmakingBox.UnexpectedErrorTerm), Quillon.Game.App.UI.MainUiManager.currentMessage);
    }

    /// <summary>Voting the voted map takes the vote back; another map becomes the vote; the local key holds the vote plus one.</summary>
    [Theory]
    [InlineData(new[] { 3, 3 }, -1, 0)]
    [InlineData(new[] { 3, 1 }, 1, 2)]
    [InlineData(new[] { 2 }, 2, 3)]
    public void Voting_a_map_twice_takes_the_vote_back(int[] votes, int voted, int stored)
    {
        var host = new AppTestHost(basketball: false);
        MapSelectingBox.ResetForNewRun();
        var box = new SceneObject("Maps", host.Engine).AddComponent<MapSelectingBox>();

        foreach (var map in votes) box.Vote(map);

        Assert.Equal((voted, stored), (MapSelectingBox.VotedNum, host.Storage.GetInt(MapSelectingBox.VOTED_NUM_PREF)));
        Assert.Equal(voted, MapSelectingBox.GetVotedPref());
    }

    /// <summary>From map 4 towards a finalized map 2 the highlight steps 0, 1, 2 at 0.2 s intervals, stops, and hides the exit button.</summary>
    [Fact]
    public void The_highlight_runs_to_this_matchs_map_and_then_hides_the_exit_button()
    {
        var host = new AppTestHost(basketball: false);
        MapSelectingBox.ResetForNewRun();
        var box = new SceneObject("Maps", host.Engine).AddComponent<MapSelectingBox>();
        box.exitButton = new SceneObject("Exit", host.Engine);
        MapSelectingBox.CurrentSelection = 4;
        MapSelectingBox.FinalizedSelection = 2;
        var seen = new List<string>();

        for (double t = 0.05; t < 1.2; t += 0.05)
        {
            box.Highlight(t);
            string state = MapSelectingBox.CurrentSelection + (box.exitButton.ActiveSelf ? "" : " stopped");
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
        }

        Assert.Equal(["4", "0", "1", "2", "2 stopped"], seen);
    }

    /// <summary>Samples every 10 s: 120, 400 and 200 ms show the box after the second and hide it after the third; the text keeps the match's highest and average.</summary>
    [Theory]
    // The round-trip line is a developer's: only a "--debug" run writes it.
    [InlineData(new[] { 120, 400, 200 }, new[] { false, true, false }, true, "eu ping:200 high:400 avg:240 connection:")]
    [InlineData(new[] { 350 }, new[] { true }, true, "eu ping:350 high:350 avg:350 connection:")]
    [InlineData(new[] { 120, 400, 200 }, new[] { false, true, false }, false, "")]
    [InlineData(new int[0], new bool[0], true, "")]
    public void The_connection_monitor_shows_the_poor_connection_box_from_350_ms(int[] samples, bool[] boxShown, bool debug, string text)
    {
        var host = debug ? new AppTestHost(true, null, "--debug") : new AppTestHost();
        var client = new FakeRealtimeClient(null);
        var holder = new SceneObject("Realtime", host.Engine);
        Darevev.Services.Realtime = holder.AddComponent<Darevev.Realtime>();
        Darevev.Services.Realtime.Client = client;
        var monitor = new SceneObject("Monitor", host.Engine).AddComponent<OtherUsersDebug>();
        monitor.displayText = new SceneObject("Text", host.Engine).AddComponent<Quillon.Engine.Widgets.Label>();
        monitor.poorConnectionBox = new SceneObject("Box", host.Engine);
        monitor.pingText = new SceneObject("Ping", host.Engine).AddComponent<Quillon.Engine.Widgets.Label>();
        host.Frame();
        var shown = new List<bool>();

        foreach (var sample in samples)
        {
            client.RoundTrip = sample;
            for (int step = 0; step < 520; step++) monitor.Step(0.02f);
            shown.Add(monitor.poorConnectionBox.ActiveSelf);
        }

        Assert.Equal(boxShown, shown);
        if (text.Length == 0) Assert.Equal(string.Empty, monitor.displayText.Text);
        else Assert.StartsWith(text, monitor.displayText.Text, StringComparison.Ordinal);
        Assert.Equal(samples.Length == 0 ? 0 : (int)samples.Average(), monitor.GetAvgPing());
        if (boxShown.LastOrDefault()) Assert.Equal(samples[^1].ToString(System.Globalization.CultureInfo.InvariantCulture), monitor.pingText.Text);
    }
}
