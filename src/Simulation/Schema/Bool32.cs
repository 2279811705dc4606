/*
 * Wraps an int so that a flag has a fixed four-byte size and converts implicitly to and from bool.
 */
using System.Runtime.InteropServices;

namespace Quillon.Simulation.Schema;

/// <summary>A boolean stored as a 32-bit word (0 false, 1 true), the width the match records use.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct Bool32 : IEquatable<Bool32>
{
    public static readonly Bool32 False = default;
    public static readonly Bool32 True = new(1);

    public readonly int Value;

    /// <summary>
    /// Private, so conversions from bool yield only 0 or 1.
    /// </summary>
    private Bool32(int value)
    {
        Value = value;
    }

    /// <summary>
    /// Tests for nonzero, whereas Equals compares whole words: 2 would be true yet unequal to True.
    /// </summary>
    public static implicit operator bool(Bool32 value) => value.Value != 0;

    public static implicit operator Bool32(bool value) => value ? True : False;

    public bool Equals(Bool32 other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is Bool32 other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => Value != 0 ? "true" : "false";
}
