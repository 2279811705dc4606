/*
 * Turns a GameInfo into a running lockstep session and checks what that session was given and how
 * the game controller guards it. One test constructs GameContext directly and reads the session
 * parameters for each row of Runners; the others go through StartGame on the controller and step
 * frames with the driver. RecordOfAShortMatch plays a separate session to supply the replay row,
 * and SilentRelay stands at the other end of the room row. The match scene has to be loaded before
 * a context or a start, because both need the controller it returns.
 */
using Quillon.Engine.Objects;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Realtime;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The context of a match: the runner it starts, how it drives it, and the controller's one match at a time.</summary>
public sealed class GameContextTests
{
    /// <summary>
    /// The case name also selects the set-up branch in the test, which compares it with "room" and
    /// "replay"; a renamed row would silently run as a practice. Only the replay row expects all
    /// four players to be local.
    /// </summary>
    public static TheoryData<string, DeterministicGameMode, string, string, int, int, bool> Runners => new()
    {
        // case, game mode, runner id, client id, players, local players, replay provider
        { "practice", DeterministicGameMode.Local, "LocalGame", "LocalPlayer", 4, 1, false },
        { "room", DeterministicGameMode.Online, "Room-7", "realtime-user", 4, 1, false },
        { "replay", DeterministicGameMode.Replay, "LocalGame", "LocalPlayer", 4, 4, true },
    };

    [Theory]
    [MemberData(nameof(Runners))]
    public void The_runner_starts_from_the_info_and_the_room(string kind, DeterministicGameMode mode, string id, string client, int players, int locals, bool replayInputs)
    {
        // The room case runs without the basketball edition so that its settings ask for three a
        // side, which is six, while the room holds four. An expected count of 4 then shows which
        // of the two was used.
        using var match = new MatchDriver(basketball: kind != "room");
        var game = match.LoadWaitingMatchScene();
        var info = MatchDriver.PracticeInfo();
        if (kind == "room")
        {
            // A room of four for a three-a-side match: the room's count wins.
            var realtime = new SceneObject("Realtime", match.Driver.Engine).AddComponent<Darevev.Realtime>();
            realtime.Client = new FakeRealtimeClient(new RealtimeRoom { Name = "Room-7", Region = "eu", MaxPlayers = 4 });
            // The service has to be in place before the context is constructed below, since the
            // room is reached through it and not through the info.
            Darevev.Services.Realtime = realtime;
            info.GameMode = DeterministicGameMode.Online;
            info.GameID = "Room-7";
            info.PlayerConfig!.UserID = "realtime-user";
            info.NetworkClient = new SilentRelay();
        }
        else if (kind == "replay")
        {
            // The initializer is evaluated before the assignment, so both uses of info inside it
            // still mean the practice info. The record is therefore made with the same GameConfig
            // the replay starts from.
            info = new GameInfo
            {
                GameMode = DeterministicGameMode.Replay,
                GameConfig = info.GameConfig,
                PlayerConfig = new RuntimePlayer { UserID = GameInfo.LocalPlayerId, BackboneUserId = 1, BackboneTeamId = 0 },
                ReplayFile = RecordOfAShortMatch(match, info),
            };
        }

        var context = new GameContext(game, info);
        var runner = context.Runner!;
        var session = runner.Session;
        var parameters = session.Parameters;
        Assert.Equal((mode, id, client, players, locals), (session.GameMode, runner.Id, runner.ClientId, session.PlayerCount, session.LocalPlayers.Count));
        // The pattern gives false for a null provider as well as for one of another type, so the
        // practice and room rows need no separate null check.
        Assert.Equal(replayInputs, parameters.ReplayInputProvider is RecordedInputs { Capacity: >= GameContext.ReplayProviderCapacity });
        Assert.Equal((RecordingFlags.Input, 10, 3, 0), (parameters.RecordingFlags, parameters.InstantReplaySnapshotsPerSecond, session.MaxVerifiedTicksPerUpdate, parameters.InitialFrame));
        // The shift by 16 drops the fraction bits of the fixed-point value: 10 is stored as
        // 655360, and 655360 >> 16 is 10. A fraction of a second would go unnoticed here.
        Assert.Equal((10, 10), ((int)(parameters.InstantReplayLength.RawValue >> 16), (int)(parameters.StartTimeout.RawValue >> 16)));
        Assert.Same(info.GameConfig, parameters.RuntimeConfig);
        Assert.Equal(kind == "replay", context.Replays == null);
        Assert.Equal(kind == "replay", context.IsSpectating);
        // IsReplay is false even in the replay row; watching a record shows in IsSpectating and in
        // the missing Replays instead.
        Assert.False(context.IsReplay);
        Assert.Equal(EntityUpdater.ObjectName, context.EntityUpdater!.Name);
        Assert.Same(game.RunnerObject(runner).Transform, context.EntityUpdater.Transform.Parent);

        // Called by hand because this test steps no frames after the start. Player 0 becomes the
        // local player even where four players are local.
        context.OnGameStart(session);
        Assert.Equal(PlayerRef.FromIndex(0), context.LocalPlayer);
    }

    [Fact]
    public void Gameplay_settings_that_seat_nobody_start_nothing_and_say_so()
    {
        using var match = new MatchDriver();
        var game = match.LoadWaitingMatchScene();
        var assets = MatchServices.Of(match.Driver.Engine).Assets;
        // Two teams of zero players give 2 × 0 = 0 seats. The settings are added to the match's
        // own assets below, so the reference resolves and the seat count is what fails.
        var empty = new GameplaySettingsDuel { Teams = 2, TeamPlayers = 0 };
        var info = MatchDriver.PracticeInfo();
        info.GameConfig!.GameplaySettings = new AssetRefGameplaySettings(assets.Add("settings/test/NoSeats", empty));

        Assert.False(game.StartGame(info));

        Assert.Null(game.Context);
        Assert.Empty(game.Runners);
        Assert.Contains(match.Driver.LogMessages, line => line.StartsWith("Wrong player count in GameplaySettings ", StringComparison.Ordinal));
    }

    /// <summary>A second start while a match runs is refused and touches nothing: the first match plays on.</summary>
    [Fact]
    public void A_second_start_is_refused_and_the_running_match_goes_on()
    {
        using var match = new MatchDriver();
        var game = match.LoadWaitingMatchScene();
        Assert.True(game.StartGame(MatchDriver.PracticeInfo()));
        var first = game.Context!;
        // The ten frames before and after the refused start let the last assertion compare ticks:
        // the number must have grown, which a stopped or restarted session would not show.
        match.Driver.StepFrames(10);
        int tick = first.Runner!.Session.VerifiedFrame.Number;

        Assert.False(game.StartGame(MatchDriver.PracticeInfo()));

        Assert.Contains("Another match in progress!", match.Driver.LogMessages);
        Assert.Same(first, game.Context);
        Assert.True(first.Runner!.IsRunning);
        Assert.Single(game.Runners);
        match.Driver.StepFrames(10);
        Assert.True(first.Runner.Session.VerifiedFrame.Number > tick);
    }

    /// <summary>A playback speed of 0 stops the session, not the views: their timers run on.</summary>
    [Fact]
    public void Speed_zero_freezes_the_session_while_the_views_tick()
    {
        using var match = new MatchDriver();
        var game = match.LoadWaitingMatchScene();
        game.StartGame(MatchDriver.PracticeInfo());
        var context = game.Context!;
        // The orb is registered only some frames after the start, so the test waits for it before
        // freezing the session.
        match.Driver.StepUntil(() => context.Register?.Orb != null, 2000);
        context.ReplayPlaybackSpeed = 0f;
        var orb = context.Register!.Orb!;
        int tick = context.Runner!.Session.VerifiedFrame.Number;
        orb.KickedBallFar();

        // The trail has to end within these 130 frames although the verified tick stands still,
        // which shows that its timer runs on frames and not on session ticks.
        match.Driver.StepFrames(130);

        Assert.Equal(tick, context.Runner.Session.VerifiedFrame.Number);
        Assert.False(orb.IsPowerfulTrailOn);
        context.ReplayPlaybackSpeed = 1f;
        match.Driver.StepFrames(5);
        Assert.True(context.Runner.Session.VerifiedFrame.Number > tick);
    }

    /// <summary>
    /// Plays 120 ticks for four players with default input, without the controller or any views,
    /// and returns the record of it.
    /// </summary>
    private static ReplayRecord RecordOfAShortMatch(MatchDriver match, GameInfo info)
    {
        var services = MatchServices.Of(match.Driver.Engine);
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = services.Model,
            RuntimeConfig = info.GameConfig,
            Assets = services.Assets,
            PlayerCount = 4,
        }, GameInfo.LocalPlayerId).Session;
        session.PollInput += poll => poll.SetInput(default(Input));
        session.RunTicks(120);
        var record = ReplayRecord.FromSession(session);
        // The record goes through its JSON text and back, so the replay case starts from what a
        // reader would rebuild and not from live session objects.
        return ReplayRecord.FromJson(record.ToJson(services.Model.Commands), services.Model, services.Assets);
    }

    /// <summary>A relay link that never confirms a tick: the session waits for it.</summary>
    private sealed class SilentRelay : IOnlineInputSource
    {
        /// <summary>
        /// Inputs can be dropped because the room case only inspects the parameters and the local
        /// player.
        /// </summary>
        public void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData)
        {
        }

        public bool TryGetConfirmed(int tick, TickInput into) => false;
    }
}
