using System.Numerics;

namespace Quillon.Engine.Randomness;

/// <summary>
/// Randomness for looks and feel outside the match (fan animations, shakes, bot names in the
/// menus). Seedable so a test can fix it; never used by the simulation, which has its own.
/// </summary>
public sealed class EngineRandom
{
    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    public EngineRandom(long seed)
    {
        Reseed(seed);
    }

    /// <summary>A generator seeded from the system's entropy, for a run that need not repeat.</summary>
    public static EngineRandom Unseeded() => new(System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    public void Reseed(long seed)
    {
        var state = unchecked((ulong)seed);
        _s0 = SplitMix(ref state);
        _s1 = SplitMix(ref state);
        _s2 = SplitMix(ref state);
        _s3 = SplitMix(ref state);
    }

    /// <summary>A whole number from min up to but not including max; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)NextBelow(span));
    }

    /// <summary>A number from min to max, both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>A number from 0 to 1, both ends included.</summary>
    public float Value => (NextUInt64() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A point inside or on the unit sphere, evenly spread over its volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                {
                    return point;
                }
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                {
                    return point;
                }
            }
        }
    }

    public ulong NextUInt64()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    private ulong NextBelow(ulong bound)
    {
        // Rejection keeps every value of the range equally likely.
        var limit = ulong.MaxValue - ulong.MaxValue % bound;
        ulong draw;
        do
        {
            draw = NextUInt64();
        }
        while (draw >= limit);

        return draw % bound;
    }

    private static ulong SplitMix(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
