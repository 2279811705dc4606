using System.Globalization;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Game.Tests.Online.Support;
using Quillon.Game.Tests.Support;
using Quillon.Services.Realtime;

namespace Quillon.Game.Tests.Online;

/// <summary>Rejoining an interrupted match: which records count, how often, what a failed rejoin undoes, and the way back into the room.</summary>
public sealed class TrophyMatchHandlerTests
{
    private static string Record(DateTimeOffset date, bool endless = false, string region = RealtimeRegions.None, string? party = null, string name = "Former") =>
        new TrophyMatchHandler.Room { name = name, date = date, region = region, isEndless = endless, formerRoomCode = party }.ToJson();

    /// <summary>Ages from the current time; an endless party's record is good at any age; a record written without an offset reads as local time.</summary>
    [Theory]
    [InlineData(179, false, "offset", true)]
    [InlineData(181, false, "offset", false)]
    [InlineData(600, true, "offset", true)]
    [InlineData(179, false, "local", true)]
    [InlineData(181, false, "local", false)]
    [InlineData(0, false, "unreadable", false)]
    public void A_record_is_good_for_three_minutes_unless_endless(int secondsAgo, bool endless, string form, bool valid)
    {
        var host = new AppTestHost();
        var written = GameHost.Clock.GetUtcNow().AddSeconds(-secondsAgo).ToOffset(TimeSpan.FromHours(2));
        string text = form switch
        {
            "offset" => Record(written, endless),
            "local" => "{\"name\":\"Former\",\"date\":\"" + TimeZoneInfo.ConvertTime(written, GameHost.Clock.LocalTimeZone).DateTime.ToString("s", CultureInfo.InvariantCulture) + "\",\"region\":\"none\",\"isCustom\":false,\"isEndless\":false,\"formerRoomCode\":null}",
            _ => "{\"name\":",
        };
        host.Storage.SetString(TrophyMatchHandler.ROOM_KEY, text);

        var record = TrophyMatchHandler.GetValidRoom();

        Assert.Equal(valid, record?.name == "Former");
        Assert.Equal(valid ? text : string.Empty, host.Storage.GetString(TrophyMatchHandler.ROOM_KEY));
        Assert.Equal(1, host.Storage.GetInt(TrophyMatchHandler.ROOM_RECONNECT_TRIES_KEY));
    }

    /// <summary>
    /// At the first menus of a run: a record is tried at most 4 times, a player with 2 wins never tries and the check
    /// does not run again; without a usable record a match left while losing is booked as a loss.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 4, true, 0)]
    [InlineData(10, 4, 4, false, 1)]
    [InlineData(2, 0, 0, false, 0)]
    public void The_check_runs_once_per_run_and_a_record_takes_at_most_four_tries(int wins, int triesBefore, int triesAfter, bool modal, int lossesBooked)
    {
        using var rig = new MenuRig(wins: wins);
        var storage = rig.Run.Storage;
        storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, 1);
        storage.SetInt(TrophyMatchHandler.ROOM_RECONNECT_TRIES_KEY, triesBefore);
        storage.SetInt(TrophyMatchHandler.QUIT_WHEN_LOSING_GAME, 1);
        storage.SetString(TrophyMatchHandler.ROOM_KEY, Record(GameHost.Clock.GetUtcNow(), name: "Missing"));
        int losses = PlayerJSON.Instance.totalLosses;

        TrophyMatchHandler.Initialize(rig.Menus);
        rig.Step(0.1);
        bool shown = MainUiManager.currentModal == MainUiModal.Reconnect;
        TrophyMatchHandler.Initialize(rig.Menus);
        rig.Step(0.1);

        Assert.True(TrophyMatchHandler.HasRun);
        Assert.Equal((triesAfter, modal), (storage.GetInt(TrophyMatchHandler.ROOM_RECONNECT_TRIES_KEY), shown));
        Assert.Equal(lossesBooked, PlayerJSON.Instance.totalLosses - losses);
    }

    /// <summary>
    /// A rejoin that fails (no such room, or no connection within 30 s) books the pending loss, clears the record and
    /// puts the client back into the region it was in, but only when the rejoin switched it.
    /// </summary>
    [Theory]
    [InlineData(RealtimeRegions.None, false)]
    [InlineData("eu", false)]
    [InlineData("mars", true)]
    public void A_failed_rejoin_restores_the_region_it_switched_from_and_books_the_loss(string recordRegion, bool neverConnects)
    {
        using var rig = new MenuRig(wins: 10);
        var storage = rig.Run.Storage;
        storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, 1);
        storage.SetInt(TrophyMatchHandler.QUIT_WHEN_LOSING_GAME, 1);
        storage.SetString(TrophyMatchHandler.ROOM_KEY, Record(GameHost.Clock.GetUtcNow(), region: recordRegion, name: "Missing"));
        var realtime = Darevev.Services.Realtime!;
        int connections = 0;
        realtime.Client!.Connected += _ => connections++;
        int losses = PlayerJSON.Instance.totalLosses;

        TrophyMatchHandler.Initialize(rig.Menus);
        double took = rig.RunUntil(() => storage.GetString(TrophyMatchHandler.ROOM_KEY).Length == 0, 40);
        rig.RunUntil(() => realtime.Client.IsConnectedAndReady && !realtime.IsConnecting, 10);

        Assert.Equal(RealtimeRegions.None, realtime.Region);
        Assert.Equal(recordRegion == RealtimeRegions.None ? 0 : neverConnects ? 1 : 2, connections);
        Assert.Equal(1, PlayerJSON.Instance.totalLosses - losses);
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        if (neverConnects) Assert.InRange(took, TrophyMatchHandler.ConnectionLimitSeconds, TrophyMatchHandler.ConnectionLimitSeconds + 1);
        else Assert.True(took < 5, "the rejoin took " + took + " s to give up");
    }

    /// <summary>A good record takes the player back into the room and the match scene, with his former party when the record names one.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("PRTY2")]
    public void A_fresh_record_takes_the_player_back_into_the_room_and_the_former_party(string? party)
    {
        using var rig = new MenuRig(wins: 10);
        var host = new RoomPeer("host");
        rig.RunUntil(() => host.Ready, 10);
        host.Matchmaking.Run(Darevev.Match.Create(Darevev.EMatchType.Quick, "Former", "GamePlay", "Level", "g", Darevev.EDifficulty.Normal, 0,
            new Quillon.Simulation.Schema.RuntimeConfig(), 4, 0, null, 60, true));
        rig.RunUntil(() => host.Client.CurrentRoom != null, 4);
        rig.Run.Storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, 1);
        rig.Run.Storage.SetString(TrophyMatchHandler.ROOM_KEY, Record(GameHost.Clock.GetUtcNow(), party: party));

        TrophyMatchHandler.Initialize(rig.Menus);
        rig.RunUntil(() => rig.Run.Scene == Zozaz.Game.SceneName, 6);

        Assert.Equal("Former", Darevev.Services.Realtime!.Client!.CurrentRoom?.Name);
        Assert.Contains(rig.Run.Driver.LogMessages, line => line.Contains("Loading trophy GamePlay scene...", StringComparison.Ordinal));
        Assert.True(ClientSnapshot.Instance?.SnapshotJoin ?? true);
        rig.Step(0.5);
        Assert.Equal(party, rig.Team.IsValid ? rig.Team.ID : null);
        Assert.Equal(("Former", Darevev.EMatchmakingMode.Join), (GameMatchmaking.WaitedRequest?.Room, GameMatchmaking.WaitedRequest?.Mode));
        Assert.Equal("Former", Darevev.Services.Realtime.Client.CurrentRoom?.Name);
        Assert.DoesNotContain(rig.Run.Driver.LogMessages, line => line.Contains("Matchmaking.LeaveRoom() Room: Former", StringComparison.Ordinal));
    }

    /// <summary>The quit-while-losing mark reaches the backend for e-mail accounts and players past 1000 wins only.</summary>
    [Theory]
    [InlineData(1000, PlayerJSON.LoginMethod.Custom, false)]
    [InlineData(1001, PlayerJSON.LoginMethod.Custom, true)]
    [InlineData(3, PlayerJSON.LoginMethod.Email, true)]
    public void The_quit_while_losing_mark_is_mirrored_for_email_accounts_and_past_1000_wins(int wins, PlayerJSON.LoginMethod method, bool mirrored)
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        PlayerJSON.Instance.totalWins = wins;
        PlayerJSON.Instance.loginMethod = method;

        TrophyMatchHandler.SetQuitWhenLosingGame(true);

        Assert.True(TrophyMatchHandler.QuitWhenLosingGame());
        Assert.Equal(mirrored, backend.UserData.Any(entry => entry.Key == TrophyMatchHandler.QUIT_WHEN_LOSING_GAME));
    }
}
