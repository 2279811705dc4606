/*
 * Defines the eight errors the determinism analyzer can report and gathers them in All, which it
 * hands to Roslyn as its supported diagnostics. HazardCatalogue ties types and members to the
 * first six, while the analyzer raises UnsafeCode and EnumWidth itself. Message placeholders are
 * filled by position where a diagnostic is created, so a changed message needs its reporting call
 * changed too.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Quillon.Analyzers;

/// <summary>The determinism analyzer's diagnostics, one per kind of hazard; every one is an error.</summary>
public static class DeterminismRules
{
    private const string Category = "Determinism";

    /// <summary>
    /// Covers decimal and System.Half as well as float and double, and is the one rule dropped
    /// inside the sanctioned conversion.
    /// </summary>
    public static readonly DiagnosticDescriptor FloatingPoint = Rule("QD0001", "Floating point in the simulation",
        "'{0}' is {1}: floating-point values differ between machines (use FP)");

    public static readonly DiagnosticDescriptor NumericsVector = Rule("QD0002", "System.Numerics vector maths in the simulation",
        "'{0}' uses {1}, which computes in floating point (use FPVector2 or FPVector3)");

    public static readonly DiagnosticDescriptor PerProcessHash = Rule("QD0003", "A per-process hash in the simulation",
        "'{0}' uses {1}, whose hashes differ between processes");

    public static readonly DiagnosticDescriptor Randomness = Rule("QD0004", "Randomness not seeded by the match",
        "'{0}' uses {1}, which the match does not seed (use the frame's RNG)");

    public static readonly DiagnosticDescriptor Clock = Rule("QD0005", "A clock in the simulation",
        "'{0}' uses {1}: the simulation has no wall clock (count ticks)");

    public static readonly DiagnosticDescriptor Threading = Rule("QD0006", "Threads in the simulation",
        "'{0}' uses {1}: the simulation runs on one thread");

    public static readonly DiagnosticDescriptor UnsafeCode = Rule("QD0007", "Unsafe code outside the frame's own files",
        "unsafe code is allowed only in the Lockstep files that own the frame block ({0})");

    /// <summary>
    /// Takes the visit's name, its expected width, the enum and the real width: Enum32 on a
    /// byte-backed enum shows 4 against 1.
    /// </summary>
    public static readonly DiagnosticDescriptor EnumWidth = Rule("QD0008", "An enum visited with the wrong width",
        "SchemaVisit.{0} visits enums of {1} byte(s), but {2} is {3} byte(s) wide (use the visit of its width)");

    /// <summary>
    /// Must stay below the fields: static initialisers run in textual order, so a descriptor
    /// declared after it would enter as null.
    /// </summary>
    public static ImmutableArray<DiagnosticDescriptor> All { get; } =
        ImmutableArray.Create(FloatingPoint, NumericsVector, PerProcessHash, Randomness, Clock, Threading, UnsafeCode, EnumWidth);

    private static DiagnosticDescriptor Rule(string id, string title, string message) =>
        new(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
