using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quillon.Lockstep.Tests.Build;

/// <summary>Compiles a probe source in memory against the running framework, the Lockstep assembly and this one.</summary>
public static class ProbeCompiler
{
    private static readonly Lazy<ImmutableArray<MetadataReference>> References = new(() =>
    {
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToList();
        paths.Add(typeof(Frames.Frame).Assembly.Location);
        paths.Add(typeof(ProbeCompiler).Assembly.Location);
        return paths.Distinct(StringComparer.Ordinal).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToImmutableArray();
    });

    /// <summary>The errors and warnings of the compile (and of the analyzers, when given), in source order.</summary>
    public static IReadOnlyList<Diagnostic> Compile(string source, bool allowUnsafe = false, string path = "Probe.cs", params DiagnosticAnalyzer[] analyzers)
    {
        var tree = CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path);
        var compilation = CSharpCompilation.Create("Probe", [tree], References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: allowUnsafe, nullableContextOptions: NullableContextOptions.Enable));
        IEnumerable<Diagnostic> found = compilation.GetDiagnostics();
        if (analyzers.Length > 0)
        {
            found = found.Concat(compilation.WithAnalyzers([.. analyzers]).GetAnalyzerDiagnosticsAsync().Result);
        }

        return found.Where(d => d.Severity >= DiagnosticSeverity.Warning)
            .OrderBy(d => d.Location.SourceSpan.Start)
            .ToList();
    }

    /// <summary>The one-based line a diagnostic points at.</summary>
    public static int LineOf(Diagnostic d) => d.Location.GetLineSpan().StartLinePosition.Line + 1;
}
