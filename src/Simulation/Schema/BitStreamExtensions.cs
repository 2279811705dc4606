/*
 * Passes asset references through a BitStream in either direction, the overload being picked by
 * the argument's static type. Data must be read in the order in which it was written.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Serialization;

namespace Quillon.Simulation.Schema;

/// <summary>Typed asset references in the start parameters: the 64-bit identifier alone.</summary>
public static class BitStreamExtensions
{
    /// <summary>
    /// The identifier travels through a local, and the reference is rebuilt only on reading, so
    /// writing leaves the caller's value alone.
    /// </summary>
    public static void Serialize(this BitStream stream, ref AssetRef reference)
    {
        long id = reference.Id;
        stream.Serialize(ref id);
        if (stream.IsReading)
        {
            reference = new AssetRef(id);
        }
    }

    /// <summary>
    /// Id itself goes by ref, so no rebuild step is needed.
    /// </summary>
    public static void Serialize(this BitStream stream, ref AssetRefBallSettings reference) => stream.Serialize(ref reference.Id);

    public static void Serialize(this BitStream stream, ref AssetRefFieldSettings reference) => stream.Serialize(ref reference.Id);

    public static void Serialize(this BitStream stream, ref AssetRefFigureSettings reference) => stream.Serialize(ref reference.Id);

    public static void Serialize(this BitStream stream, ref AssetRefGameSettings reference) => stream.Serialize(ref reference.Id);

    public static void Serialize(this BitStream stream, ref AssetRefGameplaySettings reference) => stream.Serialize(ref reference.Id);
}
