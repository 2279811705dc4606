using Quillon.Game.Online;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Relay;
using Quillon.Services.Relay.InProcess;
using Quillon.Services.Time;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Online.Support;

/// <summary>
/// A basketball match over the relay in one process, with the room owner played by the rig: one room,
/// members joined under the ids it stamps, the master's "RuntimeConfig" published, and a manual clock the
/// relay ticks on every 1/240 s while each program updates every fourth step (60 frames a second).
/// </summary>
public sealed class RelayMatchRig
{
    public const string Room = "7A0C2F4E-1B3D-4C5E-8F60-718293A4B5C6";
    public const long FrameMicroseconds = 16_667;
    private const int StepsPerFrame = 4;

    public static readonly AssetDatabase Assets = LoadAssets();
    public static readonly SimulationModel Model = MatchSimulation.CreateModel();

    private static readonly TimeSpan StepLength = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / (60 * StepsPerFrame));
    private int _actors;
    private int _steps;

    public RelayMatchRig(int slots, int seed, params string[] users)
    {
        Relay = new LockstepRelay(RelaySettings.Default, Clock, Log);
        Relay.RoomCreated(Room, slots);
        Config = BotMatch.Configure(Assets, basketball: true, seed);
        Config.UserConfigs = users.Select(u => new UserConfig { UserID = u, LeaderID = u }).ToList();
    }

    public ManualServiceClock Clock { get; } = new(new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Utc));

    public Quillon.Services.Calls.ILogSink Log { get; } = new ServiceLines();

    public LockstepRelay Relay { get; }

    public RelayRoom Session => Relay.FindRoom(Room)!;

    public RuntimeConfig Config { get; }

    public List<RelayPeer> Peers { get; } = new();

    public int RecordsSent { get; set; }

    public IReadOnlyList<string> RelayLines => ((ServiceLines)Log).Lines;

    /// <summary>Joins a member (the room stamps his id) and connects his program's runner.</summary>
    public RelayPeer Add(string user, LinkConditions? toRelay = null, LinkConditions? toClient = null, bool spectator = false)
    {
        Relay.MemberJoined(Room, user, ++_actors, spectator);
        return Connect(user, toRelay, toClient);
    }

    /// <summary>A fresh program of a member already in the room (a rejoin, after he came back).</summary>
    public RelayPeer Connect(string user, LinkConditions? toRelay = null, LinkConditions? toClient = null)
    {
        var link = new InProcessRelayLink(Clock, toRelay, toClient);
        if (!Relay.Attach(Room, user, link.Relay))
        {
            throw new InvalidOperationException($"the relay gave {user} no link");
        }

        var peer = new RelayPeer(this, user, link, new RelayInputSource(link.Client, Model, Clock));
        Peers.Add(peer);
        return peer;
    }

    public void Publish() => Relay.PropertyPublished(Room, LockstepRelay.RuntimeConfigKey, RuntimeConfig.ToByteArray(Config));

    public void Step()
    {
        Clock.Advance(StepLength);
        Relay.Tick();
        if (++_steps % StepsPerFrame == 0)
        {
            foreach (var peer in Peers)
            {
                peer.Frame();
            }
        }
    }

    /// <summary>Steps until every given peer has verified the tick.</summary>
    public void RunUntilVerified(int tick, params RelayPeer[] peers)
    {
        for (var i = 0; i < 40 * StepsPerFrame * tick && !peers.All(p => p.Session?.VerifiedFrame.Number >= tick); i++)
        {
            Step();
        }

        Assert.All(peers, p => Assert.True(p.Session?.VerifiedFrame.Number >= tick, $"{p.UserId} stopped at {p.Session?.VerifiedFrame.Number}"));
    }

    /// <summary>
    /// Every tick's checksum of a local run: a replay of the peer's recorded confirmed ticks, each present
    /// input replaced by the script's (so the relay's copy of it is checked too). Absent ones stay absent
    /// and are listed in <paramref name="absences"/>.
    /// </summary>
    public static List<ulong> LocalRun(RelayPeer recorder, int ticks, out List<(int Player, int Tick)> absences)
    {
        var recorded = recorder.Session!.RecordedInputs!;
        var players = recorded.PlayerCount;
        var scripted = new RecordedInputs(players, recorded.InputSize);
        var set = new TickInput(players, recorded.InputSize);
        absences = new List<(int, int)>();
        for (var t = 1; t <= ticks; t++)
        {
            Assert.True(recorded.TryGetInput(t, set));
            for (var p = 0; p < players; p++)
            {
                if ((set.Flags[p] & InputFlags.Absent) != 0)
                {
                    absences.Add((p, t));
                    continue;
                }

                var input = RelayPeer.Scripted(p, t);
                System.Runtime.InteropServices.MemoryMarshal.Write(set.InputOf(p), in input);
                set.Flags[p] = (set.Flags[p] & InputFlags.Command) | InputFlags.Repeatable;
            }

            scripted.Record(set);
        }

        var replay = new ReplaySession(new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = recorder.Session.Parameters.RuntimeConfig,
            SessionConfig = recorder.Session.Config,
            Assets = Assets,
            GameMode = DeterministicGameMode.Replay,
            ReplayInputProvider = scripted,
            LocalPlayerCount = 0,
        });
        var sums = new List<ulong>();
        replay.UpdateView += s => sums.Add(s.VerifiedFrame.CalculateChecksum());
        for (var t = 0; t < ticks; t++)
        {
            replay.RunTicks(1);
        }

        return sums;
    }

    /// <summary>Each checksum a peer saw after an update equals the local run's of that tick.</summary>
    public static void AssertAgree(List<ulong> local, params RelayPeer[] peers)
    {
        foreach (var peer in peers)
        {
            var compared = 0;
            foreach (var (tick, sum) in peer.Verified)
            {
                if (tick >= 1 && tick <= local.Count)
                {
                    Assert.True(local[tick - 1] == sum, $"{peer.UserId} parts from the local run at tick {tick}");
                    compared++;
                }
            }

            Assert.True(compared > 0, $"{peer.UserId} verified nothing the local run holds");
        }
    }

    public static Frame FrameOf(RelayPeer peer) => peer.Session!.Verified;

    private static AssetDatabase LoadAssets()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        return assets;
    }

    private sealed class ServiceLines : Quillon.Services.Calls.ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(Quillon.Services.Calls.ServiceLogLevel level, string source, string message)
        {
            lock (Lines)
            {
                Lines.Add($"{level} {source} {message}");
            }
        }
    }
}
