using System;
using System.Collections.Immutable;

namespace Quillon.Analyzers;

/// <summary>
/// The exceptions the determinism analyzer grants, each in this one place: the files that may hold unsafe code and
/// the one conversion from a non-fixed number into fixed point.
/// </summary>
public static class DeterministicRooms
{
    /// <summary>
    /// The Lockstep files that own the frame block or walk it in place: the frame and its bookkeeping, the component
    /// filters, the record visit by address, the bit-set records with their fixed buffers, and the physics step and
    /// queries that read the collider storage where it lies.
    /// </summary>
    public static readonly ImmutableArray<string> UnsafeFiles = ImmutableArray.Create(
        "src/Lockstep/Frames/Frame.cs",
        "src/Lockstep/Frames/Frame.Checksum.cs",
        "src/Lockstep/Frames/Frame.Validation.cs",
        "src/Lockstep/Frames/ComponentFilterT1.cs",
        "src/Lockstep/Frames/ComponentFilterT1T2.cs",
        "src/Lockstep/Frames/ComponentFilterT1T2T3.cs",
        "src/Lockstep/Schema/RecordType.cs",
        "src/Lockstep/Collections/BitSet9.cs",
        "src/Lockstep/Collections/BitSet1024.cs",
        "src/Lockstep/Collections/BitSet2048.cs",
        "src/Lockstep/Collections/BitSet4096.cs",
        "src/Lockstep/Physics/Physics2D.cs",
        "src/Lockstep/Physics/PhysicsSystem2D.cs");

    /// <summary>
    /// The sanctioned conversion: an authored decimal into fixed point, at load time only. Inside it a decimal is
    /// allowed; everywhere else the analyzer refuses every non-fixed number. (Authored text goes through FP.Parse,
    /// which reads the digits exactly and needs no exception.)
    /// </summary>
    public const string SanctionedConversion = "M:Quillon.Lockstep.Numerics.FP.FromDecimal(System.Decimal)";

    public static bool MayHoldUnsafeCode(string path)
    {
        var normalised = "/" + path.Replace('\\', '/');
        foreach (var file in UnsafeFiles)
        {
            if (normalised.EndsWith("/" + file, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
