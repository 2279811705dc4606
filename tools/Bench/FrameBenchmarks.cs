/*
 * Times the lockstep simulation with a small fixture of nine bodies, one per player, that are
 * pushed by input and put back at the centre when they pass a wall. Run warms up a session, times
 * copying, checksums and ticks on it, times rollback on a second session and counts allocations on
 * a third. The three schema structs expose their fields through Visit, and BodySystem creates the
 * entities and moves them on each tick.
 */
using static Quillon.Tools.Bench.HarnessTiming;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Systems;

namespace Quillon.Tools.Bench;

/// <summary>
/// Frame copy, checksum, one fixture tick with 9 entities, a rollback of 8 ticks and the bytes
/// allocated per tick in steady state. A plain harness: best of several timed batches.
/// </summary>
public static unsafe class FrameBenchmarks
{
    public const string Name = "frame";

    public static int Run()
    {
        // The sessions and the spare frames are all built from this one model, so their state
        // shares a layout and can be copied from one to another.
        var model = BuildModel();
        var session = new LocalSession(new SessionStartParameters
        {
            Model = model,
            SessionConfig = new SessionConfig { PlayerCount = 9 },
            LocalPlayerCount = 9,
            RecordingFlags = RecordingFlags.Input,
        });
        // X cycles through -2 to 2 and sums to zero over five ticks, while Y stays 1. For tick 7
        // and player 4, 11 % 5 - 2 gives -1.
        session.PollInput += poll => poll.SetInput(new BenchInput { X = (sbyte)((poll.Tick + poll.Player) % 5 - 2), Y = 1 });
        // Runs ahead so the measured frame holds bodies already in motion, not their initial
        // state.
        session.RunTicks(120);
        var frame = session.Verified;
        var copy = new Frame(model);

        Console.WriteLine($"frame block: {model.Layout.BlockSize} bytes, {frame.EntityCount} entities");
        Report("frame copy", Time(100_000, () => copy.CopyFrom(frame)));
        Report("checksum", Time(20_000, () => frame.CalculateChecksum()));
        // Input recording is on and the PollInput handler runs, so both are part of this figure.
        // With the warm-up, the session advances 102,000 ticks here.
        Report("fixture tick (9 entities)", Time(20_000, () => session.RunTicks(1)));
        // Has recording off and no PollInput handler, so neither weighs on the rollback figure.
        var replayed = new LocalSession(new SessionStartParameters
        {
            Model = model,
            SessionConfig = new SessionConfig { PlayerCount = 9 },
            LocalPlayerCount = 9,
            RecordingFlags = RecordingFlags.None,
        });
        replayed.RunTicks(120);
        var saved = new Frame(model);
        // Keeps the state in a separate frame, because the ticks below change the session's own.
        saved.CopyFrom(replayed.Verified);
        // Each call restores the saved state and then simulates eight ticks, so every call starts
        // from the same point and the figure is one copy plus eight ticks.
        Report("rollback of 8 ticks", Time(2_000, () =>
        {
            replayed.Verified.CopyFrom(saved);
            replayed.RunTicks(8);
        }));

        session = new LocalSession(new SessionStartParameters
        {
            Model = model,
            SessionConfig = new SessionConfig { PlayerCount = 9 },
            LocalPlayerCount = 9,
            RecordingFlags = RecordingFlags.Input,
        });
        // Lets start-up allocations pass before counting begins.
        session.RunTicks(100);
        // This counter covers the current thread only, so allocations made on other threads would
        // not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        session.RunTicks(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"bytes allocated per tick: {allocated / 1000.0:F1}");
        return 0;
    }

    private static SimulationModel BuildModel()
    {
        // The nine players here must agree with PlayerCount in Run and with the loop in OnInit,
        // since Update looks up input by owner index.
        var setup = new SimulationSetup { EntityCapacity = 64 }
            .AddComponent<Body>(16)
            .AddSingleton<Tally>()
            .UseInput<BenchInput>(9)
            .UseSystems(_ => new SystemBase[] { new BodySystem() });
        return setup.Build();
    }

    private struct BenchInput : ISchemaType<BenchInput>
    {
        public sbyte X;
        public sbyte Y;
        public byte Buttons;

        /// <summary>
        /// A field added to the struct has to be visited here as well, or code working through a
        /// visitor will not see it.
        /// </summary>
        public static void Visit<TVisitor>(ref BenchInput value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
        {
            visitor.SByte("X", ref value.X);
            visitor.SByte("Y", ref value.Y);
            visitor.Byte("Buttons", ref value.Buttons);
        }
    }

    private struct Body : ISchemaType<Body>
    {
        public FPVector2 Position;
        public FPVector2 Velocity;
        public PlayerRef Owner;
        public int Bounces;

        public static void Visit<TVisitor>(ref Body value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
        {
            visitor.Vector2("Position", ref value.Position);
            visitor.Vector2("Velocity", ref value.Velocity);
            visitor.Player("Owner", ref value.Owner);
            visitor.Int("Bounces", ref value.Bounces);
        }
    }

    private struct Tally : ISchemaType<Tally>
    {
        public int Total;

        public static void Visit<TVisitor>(ref Tally value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor =>
            visitor.Int("Total", ref value.Total);
    }

    private sealed class BodySystem : SystemBase
    {
        public override void OnInit(Frame frame)
        {
            // Must exist before the first Update, which takes a pointer to it.
            frame.CreateSingleton(new Tally());
            // Body i belongs to player i, which ties each body to one player's input.
            for (var i = 0; i < 9; i++)
                frame.Add(frame.Create(), new Body { Owner = PlayerRef.FromIndex(i) });
        }

        public override void Update(Frame frame)
        {
            var dt = frame.FrameworkGlobals.DeltaTime;
            var wall = FP.FromInt(10);
            var tally = frame.GetSingletonPointer<Tally>();
            var filter = frame.Filter<Body>();
            // The pointer leads into the frame's own storage, so changes to the body need no write
            // back.
            while (filter.NextUnsafe(out _, out Body* b))
            {
                var input = frame.GetPlayerInput<BenchInput>(b->Owner.Index);
                // One unit of input adds 1/16 to the velocity per tick, so a steady 1 reaches a
                // speed of 1 after 16 ticks.
                b->Velocity += new FPVector2(FP.FromInt(input.X), FP.FromInt(input.Y)) / 16;
                // Uses the velocity just updated, so input already moves the body in the tick it
                // arrives.
                b->Position += b->Velocity * dt;
                // The comparisons are strict, so a body at exactly 10 stays where it is.
                if (b->Position.X > wall || b->Position.X < -wall || b->Position.Y > wall)
                {
                    b->Position = FPVector2.Zero;
                    b->Velocity = FPVector2.Zero;
                    b->Bounces++;
                    tally->Total++;
                }
            }
        }
    }
}
