using Quillon.Lockstep.Numerics;

namespace Zozaz;

/// <summary>The views' reading of the simulation's fixed-point numbers (16 fraction bits) as floats.</summary>
public static class FixedPoint
{
    public static float ToFloat(FP value) => value.RawValue / 65536f;

    /// <summary>A number of seconds rounded half to even to a whole number, as the clock and the announcer count them.</summary>
    public static int RoundToWhole(FP value) => (int)MathF.Round(ToFloat(value), MidpointRounding.ToEven);
}
