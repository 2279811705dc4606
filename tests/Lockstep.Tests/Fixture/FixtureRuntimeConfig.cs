/*
 * Packs the fixture's seed and map into bytes and reads them back; ToByteArray and Parse must
 * agree on the offsets.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Sessions;

namespace Quillon.Lockstep.Tests.Fixture;

public sealed class FixtureRuntimeConfig : IRuntimeConfig
{
    public int Seed { get; init; }

    public AssetRef Map { get; init; }

    public AssetRef SimulationConfig => default;

    public byte[] ToByteArray()
    {
        // Four bytes of seed at offset 0, then the eight-byte map id at offset 4.
        var b = new byte[12];
        BitConverter.TryWriteBytes(b.AsSpan(0), Seed);
        BitConverter.TryWriteBytes(b.AsSpan(4), Map.Id);
        return b;
    }

    public static FixtureRuntimeConfig Parse(byte[] bytes) => new()
    {
        Seed = BitConverter.ToInt32(bytes, 0),
        Map = new AssetRef(BitConverter.ToInt64(bytes, 4)),
    };
}
