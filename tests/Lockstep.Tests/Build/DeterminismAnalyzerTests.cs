/*
 * Runs DeterminismAnalyzer over small pieces of C# and checks what it reports and on which line.
 * Analyze puts a probe into Template in place of the marker comment and has ProbeCompiler compile
 * the result under a chosen path, on which the unsafe code rule depends. Reports then picks out
 * the analyzer's QD findings, and CompileErrors the compiler's own errors. The two theories pin
 * the rules from both sides, with hazards that must be found and lookalikes that must not, and two
 * further tests cover the exceptions for unsafe files and for one decimal conversion.
 */
using Microsoft.CodeAnalysis;
using Quillon.Analyzers;

namespace Quillon.Lockstep.Tests.Build;

/// <summary>
/// Probe sources compiled in memory with the determinism analyzer, as a file of src/Simulation unless a probe
/// names another: every hazard is reported on the probe's line, and harmless code that merely looks like one is not.
/// </summary>
public class DeterminismAnalyzerTests
{
    /// <summary>
    /// Opens the namespaces that the probes draw on, and must itself give no QD finding, or the
    /// harmless cases would fail. The SchemaVisit at the end gives the QD0008 probes something to
    /// bind to. Its constraints accept an enum of any width, so the compiler lets a long enum
    /// through Enum8 and only the analyzer can object.
    /// </summary>
    private const string Template = """
        using System;
        using System.Collections.Generic;
        using System.Diagnostics;
        using System.Linq;
        using System.Numerics;
        using System.Security.Cryptography;
        using System.Threading;
        using System.Threading.Tasks;
        using Quillon.Lockstep.Numerics;

        namespace Probe
        {
            public static class Snippet
            {
                // probe
            }
        }

        namespace Quillon.Simulation.Schema
        {
            public static class SchemaVisit
            {
                public static void Enum32<TVisitor, TEnum>(ref TVisitor visitor, string name, ref TEnum value) where TEnum : unmanaged, Enum { }

                public static void Enum8<TVisitor, TEnum>(ref TVisitor visitor, string name, ref TEnum value) where TEnum : unmanaged, Enum { }
            }
        }
        """;

    /// <summary>
    /// Serves only as the path of the syntax tree; nothing is read from disk, so the file need not
    /// exist.
    /// </summary>
    private const string SimulationFile = "/repo/src/Simulation/Match/Probe.cs";

    /// <summary>
    /// Counts from one, as LineOf does: the marker has index 14 in Template, so this is 15. It is
    /// worked out from the text so that adding a using above the marker does not break the tests.
    /// </summary>
    private static readonly int ProbeLine = Template.Split('\n').ToList().FindIndex(l => l.Contains("// probe")) + 1;

    /// <summary>Each probe and the rule it must be reported for on its line.</summary>
    public static TheoryData<string, string> Hazards() => new()
    {
        // Floating point: literals in every spelling, hidden values, declarations, conversions.
        { "QD0001", "static object P() => .5;" },
        { "QD0001", "static object P() => 1_000.5;" },
        { "QD0001", "static object P() => 2e3;" },
        { "QD0001", "static object P() => 1f;" },
        { "QD0001", "static object P() => 1.5m;" },
        { "QD0001", "static string P(int i) => $\"{i / 2.0}\";" },
        { "QD0001", "static string P(int i) => $\"score {i * 1.25:F2}\";" },
        { "QD0001", "static long P() { var t = TimeSpan.FromTicks(10).TotalSeconds; return (long)t; }" },
        { "QD0001", "static long P(string s) { var d = Convert.ToDouble(s); return (long)d; }" },
        { "QD0001", "static long P(int[] a) { var m = a.Average(); return (long)m; }" },
        { "QD0001", "static long P() { var d = BitConverter.Int64BitsToDouble(1); return (long)d; }" },
        { "QD0001", "static int P(int i) => (int)Math.Sqrt(i);" },
        { "QD0001", "static int P(int i) => (int)(float)i;" },
        { "QD0001", "static float F;" },
        { "QD0001", "static Half H;" },
        { "QD0001", "static System.Double D;" },
        { "QD0001", "static void P(double d) { }" },
        { "QD0001", "static double P() => 0;" },
        { "QD0001", "static int P(object o) => o is double ? 1 : 0;" },
        { "QD0001", "static Type P() => typeof(float);" },
        { "QD0001", "static object P() => new List<double>();" },
        { "QD0001", "static int P(int[] a) => a.Select(x => x * 0.5).Count();" },
        // System.Numerics vectors.
        { "QD0002", "static object P() => Vector2.One * 3;" },
        { "QD0002", "static object P() => new Vector3(1, 2, 3);" },
        { "QD0002", "static object P() => Quaternion.Identity;" },
        { "QD0002", "static object P() => Matrix4x4.Identity;" },
        { "QD0002", "static Plane P;" },
        // Per-process hashes.
        { "QD0003", "static int P(int i, int j) => HashCode.Combine(i, j);" },
        { "QD0003", "static int P(object o) => o.GetHashCode();" },
        { "QD0003", "static int P(string s) => s.GetHashCode();" },
        { "QD0003", "static int P(string s) => EqualityComparer<string>.Default.GetHashCode(s);" },
        { "QD0003", "static int P(string s) => StringComparer.Ordinal.GetHashCode(s);" },
        { "QD0003", "static int P(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);" },
        { "QD0003", "struct Pair { public int A; } static int P(Pair p) => p.GetHashCode();" },
        // Randomness the match does not seed.
        { "QD0004", "static Guid P() => Guid.NewGuid();" },
        { "QD0004", "static int P() => RandomNumberGenerator.GetInt32(10);" },
        { "QD0004", "static int P() => new Random(1).Next();" },
        { "QD0004", "static int P() => Random.Shared.Next();" },
        // Clocks.
        { "QD0005", "static long P() => TimeProvider.System.GetTimestamp();" },
        { "QD0005", "static long P() => DateTime.UtcNow.Ticks;" },
        { "QD0005", "static long P() => DateTimeOffset.Now.Ticks;" },
        { "QD0005", "static long P() => Stopwatch.GetTimestamp();" },
        { "QD0005", "static long P() => Environment.TickCount64;" },
        { "QD0005", "static int P() => Environment.TickCount;" },
        // Threads.
        { "QD0006", "static int P() => Environment.ProcessorCount;" },
        { "QD0006", "static void P() => Parallel.For(0, 2, _ => { });" },
        { "QD0006", "static bool P() => ThreadPool.QueueUserWorkItem(_ => { });" },
        { "QD0006", "static Task P() => Task.Run(() => { });" },
        { "QD0006", "static void P() => new Thread(() => { }).Start();" },
        { "QD0006", "static void P() => Thread.Sleep(1);" },
        // Unsafe code in the rules.
        { "QD0007", "static unsafe int P(int* p) => *p;" },
        { "QD0007", "static int P(int[] a) { unsafe { fixed (int* p = a) return *p; } }" },
        // An enum visited with the wrong width.
        { "QD0008", "enum Small : byte { A } static void P(ref Small s) { int v = 0; Quillon.Simulation.Schema.SchemaVisit.Enum32(ref v, \"S\", ref s); }" },
        { "QD0008", "enum Wide : long { A } static void P(ref Wide w) { int v = 0; Quillon.Simulation.Schema.SchemaVisit.Enum8(ref v, \"W\", ref w); }" },
    };

    /// <summary>Code that names things like hazards, or uses their harmless relatives.</summary>
    public static TheoryData<string> Harmless() => new()
    {
        "static int Half() => 2; static int P() => Half() + 1;",
        "enum Jump { Single, Double } static int P() => (int)Jump.Double + (int)Jump.Single;",
        "static int Single = 1, Double = 2; static int P() => Single + Double;",
        "static FP P() => FP.Half + FP.FromInt(3) / 2;",
        "static string P() => \"1.5 double DateTime Random\"; // 2.5f, float, Stopwatch",
        "static int P(int i, long l) => i.GetHashCode() ^ l.GetHashCode() ^ new FPVector2().GetHashCode();",
        "static bool P(string a, string b) => EqualityComparer<string>.Default.Equals(a, b);",
        "static int P(ulong u) => BitOperations.PopCount(u) + (int)BigInteger.One;",
        "static TimeSpan P() => TimeSpan.FromTicks(5);",
        "static Guid P(string s) => Guid.Parse(s);",
        "static int P(Span<int> s) { Span<int> t = stackalloc int[4]; return t.Length + s.Length; }",
        "enum Whole : int { A } static void P(ref Whole w) { int v = 0; Quillon.Simulation.Schema.SchemaVisit.Enum32(ref v, \"W\", ref w); }",
        "enum Tiny : byte { A } static void P(ref Tiny t) { int v = 0; Quillon.Simulation.Schema.SchemaVisit.Enum8(ref v, \"T\", ref t); }",
        "/// <summary>Not a <see cref=\"double\"/> nor a <see cref=\"DateTime\"/>.</summary> static int P() => 1;",
    };

    /// <summary>
    /// Some rows never spell out the hazard: 'var t = TimeSpan.FromTicks(10).TotalSeconds' holds a
    /// double without naming one, so the analyzer has to look at types and not at words. A probe
    /// must stay on a single line, because its reports are all held to ProbeLine.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_hazard_is_reported_on_its_line(string rule, string probe)
    {
        var found = Analyze(probe, SimulationFile);

        // Code that does not bind gives the analyzer no reliable types, so a mistyped probe must
        // fail here and not be taken for a result.
        Assert.Empty(CompileErrors(found));
        Assert.Contains(found, d => d.Id == rule && ProbeCompiler.LineOf(d) == ProbeLine);
        // Other QD rules may fire beside the expected one, but only on the probe's line, which
        // also shows that the rest of Template stays quiet.
        Assert.All(Reports(found), d => Assert.Equal(ProbeLine, ProbeCompiler.LineOf(d)));
    }

    /// <summary>
    /// The rows use hazard words as method names, enum members, strings and comments, or call a
    /// harmless neighbour, such as Guid.Parse beside Guid.NewGuid. A rule that is widened too far
    /// fails here, while one that is narrowed too far fails in the hazard theory.
    /// </summary>
    [Theory]
    [MemberData(nameof(Harmless))]
    public void Harmless_code_is_not_reported(string probe)
    {
        var found = Analyze(probe, SimulationFile);

        // Without this check a probe that does not compile could pass merely because the analyzer
        // had nothing to judge.
        Assert.Empty(CompileErrors(found));
        Assert.Empty(Reports(found));
    }

    /// <summary>
    /// The probe stays the same throughout and only the path changes, so the path alone decides
    /// whether QD0007 is reported.
    /// </summary>
    [Fact]
    public void Unsafe_code_is_allowed_in_the_files_that_own_the_frame_block_and_nowhere_else()
    {
        const string probe = "static unsafe int P(int* p) => *p;";
        foreach (var file in DeterministicRooms.UnsafeFiles)
        {
            // UnsafeFiles holds paths relative to the repository, so the prefix gives them the
            // same form as SimulationFile.
            Assert.Empty(Reports(Analyze(probe, "/repo/" + file)));
        }

        Assert.Contains(Analyze(probe, "/repo/src/Lockstep/Bots/HFSMManager.cs"), d => d.Id == "QD0007");
        Assert.Contains(Analyze(probe, "/repo/src/Simulation/Frames/Frame.cs"), d => d.Id == "QD0007");
    }

    [Fact]
    public void Only_the_sanctioned_conversion_may_hold_a_decimal()
    {
        const string conversion = """
            namespace Quillon.Lockstep.Numerics
            {
                public readonly struct FP
                {
                    public static FP FromDecimal(decimal value) => decimal.Round(value * 65536m) > 0 ? default : default;

                    public static FP FromOther(decimal value) => decimal.Round(value * 65536m) > 0 ? default : default;
                }
            }
            """;
        var found = ProbeCompiler.Compile(conversion, allowUnsafe: false, "/repo/src/Lockstep/Numerics/FP.cs", new DeterminismAnalyzer());

        // One line can give several reports, for instance for the parameter and for the literal,
        // so repeated line numbers are folded before the comparison.
        var lines = Reports(found).Select(ProbeCompiler.LineOf).Distinct().ToList();
        Assert.Equal([7], lines);
        // The constant has the form of a documentation comment id: M for a method, then its full
        // name and parameter types. Renaming FromDecimal or changing its parameter means changing
        // the constant too.
        Assert.Equal("M:Quillon.Lockstep.Numerics.FP.FromDecimal(System.Decimal)", DeterministicRooms.SanctionedConversion);
    }

    /// <summary>
    /// The eight spaces before the marker match its indentation once the raw string has been
    /// trimmed; if they differ, Replace finds nothing and the probe is never compiled. Unsafe code
    /// is allowed so that the compiler accepts the pointer probes and QD0007 is left to the
    /// analyzer.
    /// </summary>
    private static IReadOnlyList<Diagnostic> Analyze(string probe, string path) =>
        ProbeCompiler.Compile(Template.Replace("        // probe", "        " + probe), allowUnsafe: true, path, new DeterminismAnalyzer());

    /// <summary>
    /// Goes by id and not by severity, so a rule counts whether it is reported as a warning or as
    /// an error.
    /// </summary>
    private static IEnumerable<Diagnostic> Reports(IEnumerable<Diagnostic> found) => found.Where(d => d.Id.StartsWith("QD", StringComparison.Ordinal));

    /// <summary>
    /// Compiler warnings are tolerated, since a probe such as 'static float F;' declares a field
    /// that nothing uses.
    /// </summary>
    private static IEnumerable<Diagnostic> CompileErrors(IEnumerable<Diagnostic> found) =>
        found.Where(d => d.Severity == DiagnosticSeverity.Error && !d.Id.StartsWith("QD", StringComparison.Ordinal));
}
