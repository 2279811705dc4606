/*
 * Plays two scripted matches in local sessions and measures the time and allocated bytes of their
 * ticks. Run loads the data once and calls Measure for each sport; Measure seats the players,
 * plays a warm-up, then measures the requested number of ticks. Before each tick Script refills
 * one input array in place, and the session's PollInput handler reads from that same array. Run
 * returns how many of the matches allocated during play, which Program passes on as the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Tools.Bench;

/// <summary>
/// One tick of a 2v2 basketball match and of a 3v3 soccer match with every figure running (turning circles,
/// chasing the ball, passing, sliding and jumping), on the authored pitches and champions. Reports the
/// bytes allocated in ticks of play (target: none), apart from the ticks in which the match changes state
/// (goals, replays, kick-offs), and the time per tick.
/// </summary>
public static class PlayTickBench
{
    /// <summary>
    /// Program reads this constant by reflection and matches it to the first argument, so it must
    /// stay a public const.
    /// </summary>
    public const string Name = "play-tick";

    public static int Run(int ticks = 6000)
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        SimulationModel model = MatchSimulation.CreateModel();
        int failures = 0;
        failures += Measure(assets, model, basketball: true, players: 4, ticks);
        failures += Measure(assets, model, basketball: false, players: 6, ticks);
        return failures;
    }

    private static int Measure(AssetDatabase assets, SimulationModel model, bool basketball, int players, int ticks)
    {
        var inputs = new Input[Input.MAX_COUNT];
        var session = new LocalSession(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = Config(assets, basketball),
            Assets = assets,
            PlayerCount = Input.MAX_COUNT,
            LocalPlayers = Enumerable.Range(0, players).ToArray(),

            // A recorded input history grows with the match; the tick itself is what is measured here.
            RecordingFlags = RecordingFlags.None,
        });
        session.PollInput += poll => poll.SetInput(inputs[poll.Player]);
        var catalogue = assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath)!;
        for (int i = 0; i < players; i++)
        {
            ChampionEntry entry = catalogue.Get((i * 5) % ChampionCatalogue.TotalChampions);
            var record = new RuntimePlayer
            {
                FigureSettings = new AssetRefFigureSettings(entry.FigureSettings),
                UserID = "bench-" + i,
                PlayerName = "bench-" + i,
                Stat_Attack = FP.FromInt(entry.BaseAttack),
                Stat_Recovery = FP.FromInt(entry.BaseRecovery),
                AutoSkipReplay = true,
            };
            byte[] bytes = RuntimePlayer.ToByteArray(record);
            // The session receives the serialised record followed by i + 1 as a four-byte integer
            // in the machine's byte order, so seat 0 carries 1.
            var message = new byte[bytes.Length + 4];
            bytes.CopyTo(message, 0);
            BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), i + 1);
            session.SetPlayerData(i, message);
        }

        int tick = 0;
        void Step()
        {
            // The script looks at the frame as it stands before the tick, and the inputs must be
            // written before RunTicks polls them.
            Script(session.Verified, inputs, players, tick++);
            session.RunTicks(1);
        }

        for (int i = 0; i < 2000 && session.Verified.GetGameplayFields().State != EGameplayState.Game; i++)
        {
            Step();
        }

        // Long enough for every kind of event to have been raised once: the event pool makes each kind's first instance.
        for (int i = 0; i < 3000; i++)
        {
            Step();
        }

        long inPlay = 0;
        long atChanges = 0;
        int changes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < ticks; i++)
        {
            long tickStart = GC.GetAllocatedBytesForCurrentThread();
            EGameplayState state = session.Verified.GetGameplayFields().State;
            Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - tickStart;
            // A tick counts as play only if the match is in Game both before and after it. Ticks
            // spent wholly in another state also go to atChanges, but only a tick that ends in a
            // different state adds to changes, so leaving Game for one other state and coming back
            // makes two.
            if (state == EGameplayState.Game && session.Verified.GetGameplayFields().State == EGameplayState.Game)
            {
                inPlay += bytes;
            }
            else
            {
                atChanges += bytes;
                changes += state == session.Verified.GetGameplayFields().State ? 0 : 1;
            }
        }

        watch.Stop();
        // Counts from before the stopwatch was made and across the whole loop, so it can exceed
        // the two sums together.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double microseconds = watch.Elapsed.TotalMilliseconds * 1000 / ticks;
        string edition = basketball ? "2v2 basketball" : "3v3 soccer";
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} ticks, {2:F1} µs per tick; {3} bytes allocated in ticks of play, {4} in the other ticks ({5} state changes); {6} in all; final checksum {7:X16}",
            edition, ticks, microseconds, inPlay, atChanges, changes, allocated, session.Verified.CalculateChecksum()));
        // Only bytes allocated in play decide between pass and fail; the time and the other ticks
        // are reported without being judged.
        return inPlay == 0 ? 0 : 1;
    }

    /// <summary>Every figure runs a turning circle, chases the ball now and then, and passes, slides and jumps on a rhythm.</summary>
    private static void Script(Frame f, Input[] inputs, int players, int tick)
    {
        EntityRef ball = f.GetBall();
        for (int p = 0; p < players; p++)
        {
            inputs[p] = default;
            // 411774 raw is about 2π, so the angle wraps after a full turn. At 1500 raw a tick a
            // turn takes about 275 ticks, and 70000 raw sets neighbouring players about 1.07
            // radians apart: tick 100 for player 1 gives 220000 raw, about 3.36 radians.
            FP angle = FP.FromRaw(((tick * 1500L) + (p * 70000L)) % 411774);
            FPVector2 direction = new(FPMath.Cos(angle), FPMath.Sin(angle));
            EntityRef seat = f.GetGhost(PlayerRef.FromIndex(p));
            // Time is cut into spells of 40 ticks, and a player chases in one spell out of three:
            // player 0 in ticks 0 to 39, player 2 in 40 to 79, player 1 in 80 to 119. Without a
            // valid ball, seat or figure the circling direction stands.
            if (ball.IsValid && seat.IsValid && (tick / 40 + p) % 3 == 0)
            {
                EntityRef figure = f.Get<GhostFields>(seat).Figure;
                if (f.Exists(figure))
                {
                    direction = (f.Get<Transform2D>(ball).Position - f.Get<Transform2D>(figure).Position).Normalized;
                }
            }

            inputs[p].Direction = direction;
            inputs[p].Dash = (tick + (p * 13)) % 70 == 0;
            inputs[p].Special = (tick + (p * 29)) % 97 == 0;
            if (seat.IsValid)
            {
                // Written into the frame itself before each tick, so the value can't build up over
                // the thousands of scripted ticks.
                f.Get<GhostFields>(seat).InactiveTime = FP.Zero;
            }
        }
    }

    /// <summary>
    /// The results of FindByPath are dereferenced at once, so a missing asset throws here, and
    /// MatchData.LoadAll has to run first. The seed is fixed and bots are off, which leaves the
    /// figures to Script.
    /// </summary>
    private static RuntimeConfig Config(AssetDatabase assets, bool basketball) => new()
    {
        Seed = 99,
        Map = assets.FindByPath<AssetObject>(basketball ? MatchData.CourtMapPath : MatchData.SoccerMapPath)!.Ref,
        GameSettings = new AssetRefGameSettings(assets.FindByPath<GameSettings>(MatchData.GameSettingsPath)!.Ref),
        GameplaySettings = new AssetRefGameplaySettings(assets.FindByPath<GameplaySettings>(basketball ? MatchData.DuelPath : MatchData.DuelSoccerPath)!.Ref),
        FieldSettings = new AssetRefFieldSettings(assets.FindByPath<FieldSettings>(basketball ? MatchData.CourtPath : MatchData.SoccerPath)!.Ref),
        BallSettings = new AssetRefBallSettings(assets.FindByPath<BallSettings>(basketball ? BallData.BasketballSettingsPath : BallData.SoccerSettingsPath)!.Ref),
        BallPrototype = assets.FindByPath<AssetObject>(basketball ? BallData.BasketballPrototypePath : BallData.SoccerPrototypePath)!.Ref,
        AIConfigs = new List<RuntimePlayer>(),
        UserConfigs = new List<UserConfig>(),
        DisableBots = true,
    };
}
