/*
 * Packs one player's tick input into three bytes that can be compared, hashed, streamed and
 * visited. The bool properties go through IsSet and Set to single bits of Action, and Direction
 * goes through Encode and Decode, so a direction is kept as a one-byte code and loses its length
 * and finer angle. Write and Read must keep the same field order, because the stream carries no
 * field names.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

using Quillon.Lockstep.Serialization;

namespace Quillon.Simulation.Schema;

/// <summary>One player's input of one tick: action bits, a direction code and the special's aim offset.</summary>
[StructLayout(LayoutKind.Sequential, Size = 4)]
public struct Input : ISchemaType<Input>, IEquatable<Input>
{
    public byte Action;
    public byte EncodedDirection;
    public sbyte SpecialOffset;

    public const int MAX_COUNT = 9;

    // 180/π and 2° as the raws the direction codes were defined with.
    private static readonly FP DegreesPerRadian = FP.FromRaw(3754936);
    private const long RadiansPerCode = 2286;
    private static readonly FP FullTurnDegrees = FP.FromInt(360);


    public bool Dash
    {
        readonly get => IsSet(EInputAction.Dash);
        set => Set(EInputAction.Dash, value);
    }

    public bool Special
    {
        readonly get => IsSet(EInputAction.Special);
        set => Set(EInputAction.Special, value);
    }

    public bool SkipReplay
    {
        readonly get => IsSet(EInputAction.SkipReplay);
        set => Set(EInputAction.SkipReplay, value);
    }

    public bool FinishGame
    {
        readonly get => IsSet(EInputAction.FinishGame);
        set => Set(EInputAction.FinishGame, value);
    }

    public FPVector2 Direction
    {
        readonly get => Decode(EncodedDirection);
        set => EncodedDirection = Encode(value);
    }

    /// <summary>
    /// InputButtons has no members, so no button can be down; game actions are read through the
    /// bool properties instead.
    /// </summary>
    public readonly bool IsDown(InputButtons button) => false;

    public readonly bool WasPressed(InputButtons button) => false;

    /// <summary>Code 0 is no direction; code k is k−1 steps of 2° counter-clockwise from up, rounded down.</summary>
    public static byte Encode(FPVector2 direction)
    {
        // A zero vector has no angle, so it gets its own code; straight up is code 1.
        if (direction.X.RawValue == 0 && direction.Y.RawValue == 0)
        {
            return 0;
        }

        // The angle is turned into degrees and moved into [0, 360) before halving; adding 360
        // first keeps the remainder from going negative. For −90° this gives 270, then 135, then
        // code 136. The highest result is 179 + 1 = 180, which fits the byte.
        FP angle = FPVector2.SignedAngle(FPVector2.Up, direction);
        FP degrees = angle * DegreesPerRadian;
        FP wrapped = (degrees + FullTurnDegrees) % FullTurnDegrees;
        long halved = wrapped.RawValue / 2;
        return (byte)((halved >> FP.FractionBits) + 1);
    }

    public static FPVector2 Decode(byte code)
    {
        if (code == 0)
        {
            return FPVector2.Zero;
        }

        // Code 1 turns by nothing and gives up; code 46 turns by 45 steps, 45 * 2286 = 102870 raw,
        // which is about 90°.
        return FPVector2.Rotate(FPVector2.Up, FP.FromRaw((code - 1) * RadiansPerCode));
    }

    public void Write(BitStream stream)
    {
        stream.WriteByte(Action);
        stream.WriteByte(EncodedDirection);
        stream.WriteSByte(SpecialOffset);
    }

    public void Read(BitStream stream)
    {
        Action = stream.ReadByte();
        EncodedDirection = stream.ReadByte();
        SpecialOffset = stream.ReadSByte();
    }

    public readonly bool Equals(Input other) =>
        Action == other.Action && EncodedDirection == other.EncodedDirection && SpecialOffset == other.SpecialOffset;

    public override readonly bool Equals(object? obj) => obj is Input other && Equals(other);

    public override readonly string ToString() => $"Input(Action={Action}, EncodedDirection={EncodedDirection}, SpecialOffset={SpecialOffset})";

    private readonly bool IsSet(EInputAction bit) => (Action & (byte)bit) != 0;

    private void Set(EInputAction bit, bool on)
    {
        // Only the given bit changes: with Action 5, clearing mask 4 gives 5 & ~4 = 1. The casts
        // are needed because byte operands widen to int.
        Action = on ? (byte)(Action | (byte)bit) : (byte)(Action & ~(byte)bit);
    }

    public static void Visit<TVisitor>(ref Input value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Byte("Action", ref value.Action);
        visitor.Byte("EncodedDirection", ref value.EncodedDirection);
        visitor.SByte("SpecialOffset", ref value.SpecialOffset);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 241;
            hash = hash * 31 + Action;
            hash = hash * 31 + EncodedDirection;
            hash = hash * 31 + SpecialOffset.GetHashCode();
            return hash;
        }
    }
}
