/*
 * Shows that code outside the simulation can read a match through FrameView but not change it.
 * Most cases are proved by the compiler: Probe puts lines of C# into the sample view ViewCode,
 * ProbeCompiler compiles the result, and the test looks at the errors. Reads must give none, and
 * each write must give one on the line where it was inserted. The last test runs a real session
 * instead, for calls that do compile but must act on a copy.
 */
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Tests.Build;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests;

public class FrameViewTests
{
    // A view's code: it holds a session and reads the match through the session's frames.
    private const string ViewCode = """
        using Quillon.Lockstep.Entities;
        using Quillon.Lockstep.Frames;
        using Quillon.Lockstep.Sessions;
        using Quillon.Lockstep.Snapshots;
        using Quillon.Lockstep.Tests.Fixture;

        public static class View
        {
            public static long Look(SessionBase session, EntityRef e)
            {
                FrameView view = session.VerifiedFrame;
                long sum = 0;
                // probe
                return sum;
            }
        }
        """;

    // The one-based line the probe lines start on.
    private static readonly int ProbeLine = ViewCode.Split('\n').ToList().FindIndex(l => l.Contains("// probe")) + 1;

    /// <summary>
    /// Each entry is compiled alone, so one rejected write cannot hide another that gets through.
    /// They cover assignments through returned references, calls that change the frame, pointers,
    /// and ways to get hold of the Frame itself. A new member that could change a frame needs an
    /// entry here.
    /// </summary>
    public static TheoryData<string> Writes() => new()
    {
        "view.Get<Mover>(e).Bounces = 1;",
        "view.Get<Mover>(e).Position.X += default(Quillon.Lockstep.Numerics.FP);",
        "ref Mover m = ref view.Get<Mover>(e);",
        "view.GetSingleton<Score>().Total++;",
        "view.GetGlobals<FixtureGlobals>().Ticks = 3;",
        "view.GetPlayerInput<FixtureInput>(0) = default;",
        "view.FrameworkGlobals.DeltaTime = default;",
        "ref var rng = ref view.FrameworkGlobals.RngSession;",
        "view.Add(e, new Mover());",
        "view.Set(e, new Mover());",
        "view.Remove<Mover>(e);",
        "view.Destroy(e);",
        "view.Create();",
        "view.CreateSingleton<Score>();",
        "view.SetPlayerInput(0, new FixtureInput());",
        "view.SetSystemEnabled(null!, false);",
        "view.Events.Clear();",
        "sum = view.Signals.GetHashCode();",
        "unsafe { Mover* p = view.GetPointer<Mover>(e); }",
        "unsafe { var f = view.Filter<Mover>(); f.NextUnsafe(out var x, out Mover* p); }",
        "view.CopyFrom(null!);",
        "Frame f = view;",
        "Frame f = (Frame)view;",
        "Frame f = session.VerifiedFrame;",
        "Frame f = session.PredictedFrame;",
        "Frame f = session.Verified;",
        "Frame f = view.Frame;",
        "Frame? f = session.GetInstantReplaySnapshot(0);",
        "session.GetInstantReplaySnapshot(0)!.Value.Get<Mover>(e).Bounces = 2;",
        "FrameSnapshot.Restore(new byte[1], view);",
    };

    [Fact]
    public void A_view_reads_everything_it_needs_through_the_read_only_face()
    {
        // The counterpart of Writes: if the view loses one of these members, or a return type no
        // longer fits, the error appears here. The lines are compiled and not run, so indices and
        // null results play no part.
        var errors = ProbeCompiler.Compile(Probe("""
            ref readonly Mover m = ref view.Get<Mover>(e);
            sum += m.Bounces + view.Number + view.EntityCount + view.EntityCapacity + view.EntityHighWater + view.PlayerCount;
            sum += view.Has<Mover>(e) && view.Exists(e) && view.IsRegistered<Tag>() && view.IsVerified && !view.IsPredicted ? 1 : 0;
            sum += view.TryGet(e, out Mover copy) ? copy.Bounces : 0;
            sum += view.GetSingleton<Score>().Total + view.GetGlobals<FixtureGlobals>().Ticks;
            sum += view.HasSingleton<Score>() && view.TryGetSingleton(out Score score) ? score.Chats : view.GetSingletonEntity<Score>().Index;
            sum += view.GetPlayerInput<FixtureInput>(0).X + (int)view.GetPlayerInputFlags(0) + (view.IsPlayerPresent(1) ? 1 : 0);
            sum += view.FrameworkGlobals.DeltaTime.RawValue + view.FrameworkGlobals.MetaData.PlayerCount;
            sum += view.Count<Mover>() + view.EntityOf<Mover>(0).Index + view.EntityAt(0).Index;
            var all = view.Filter<Mover>();
            while (all.Next(out EntityRef a)) sum += view.Get<Mover>(a).Bounces;
            var pairs = view.Filter<Mover, Tag>();
            while (pairs.Next(out EntityRef b)) sum += b.Index;
            var triples = view.Filter<Mover, Tag, Score>();
            while (triples.Next(out EntityRef c)) sum += c.Index;
            sum += view.PlayerData.GetActor(0) + (view.Assets == null ? 0 : 1) + (long)view.CalculateChecksum();
            sum += session.PredictedFrame.Number + (session.GetInstantReplaySnapshot(0)?.Number ?? 0);
            sum += FrameSnapshot.Serialize(view).Length + (view.IsSystemEnabled<MoverSystem>() ? 1 : 0);
            """), allowUnsafe: true).Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error);

        // Warnings were filtered out above, so an unused variable in the probe does not fail the
        // test.
        Assert.Empty(errors);
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_through_the_view_does_not_compile(string write)
    {
        // Unsafe code is allowed here so that the pointer entries are rejected for what the view
        // offers and not merely for using the unsafe keyword.
        var errors = ProbeCompiler.Compile(Probe(write), allowUnsafe: true)
            .Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error)
            .ToList();

        // The error must sit on the probe's own line; a mistake elsewhere in ViewCode would
        // otherwise make each write look rejected.
        Assert.Contains(errors, d => ProbeCompiler.LineOf(d) == ProbeLine);
    }

    [Fact]
    public void Pinning_a_record_to_write_through_a_pointer_does_not_compile_in_a_project_without_unsafe_code()
    {
        // A pointer is the one way around a read-only reference, so the view's projects allow no unsafe code.
        var errors = ProbeCompiler.Compile(Probe("unsafe { fixed (Mover* p = &view.Get<Mover>(e)) p->Bounces = 1; }"), allowUnsafe: false)
            .Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error)
            .ToList();

        // CS0227 is the compiler's error for unsafe code in a project that does not allow it.
        // Checking the id shows that this setting stops the write, and not some other mistake in
        // the probe.
        Assert.Contains(errors, d => ProbeCompiler.LineOf(d) == ProbeLine && d.Id == "CS0227");
    }

    /// <summary>
    /// Unlike the entries in Writes, these calls compile, because they invoke methods on a value
    /// and assign nothing. Only running them can show that the frame keeps its state.
    /// </summary>
    [Fact]
    public void A_draw_or_a_bit_flipped_through_the_view_works_on_a_copy_and_leaves_the_frame_as_it_was()
    {
        var session = new Sessions.LocalSession(FixtureSimulation.Parameters(FixtureSimulation.Build(), players: 2));
        // The inputs must be hooked up before RunTicks, which polls for them as it advances.
        FixtureSimulation.Script(session);
        session.RunTicks(30);
        var view = session.VerifiedFrame;
        var before = view.CalculateChecksum();
        // Taken before the draw, to be compared with the frame's generator afterwards.
        var rng = view.FrameworkGlobals.RngSession;

        view.FrameworkGlobals.RngSession.Next(0, 1000);
        view.FrameworkGlobals.EnabledSystems.Clear(0);
        view.FrameworkGlobals.PlayerConnections.ClearAll();

        Assert.Equal(rng, view.FrameworkGlobals.RngSession);
        Assert.Equal(before, view.CalculateChecksum());
        // Reads the session's own frame as well, so the result does not rest on the view alone.
        Assert.Equal(before, session.Verified.CalculateChecksum());
    }

    /// <summary>
    /// The searched text includes the eight spaces that remain once the raw string's own
    /// indentation is removed. It must match ViewCode exactly, since Replace changes nothing when
    /// it finds no match and the probe would then never be compiled. The first inserted line takes
    /// the marker's place, which is why ProbeLine points at it.
    /// </summary>
    private static string Probe(string lines) => ViewCode.Replace("        // probe", string.Join("\n", lines.Split('\n').Select(l => "        " + l)));
}
