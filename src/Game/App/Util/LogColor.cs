namespace Darevev;

/// <summary>A line colour: red, green, blue and alpha in 0..1.</summary>
public readonly record struct LogColor(float R, float G, float B, float A)
{
    public float SquaredDistance(LogColor other)
    {
        float r = R - other.R, g = G - other.G, b = B - other.B, a = A - other.A;
        return r * r + g * g + b * b + a * a;
    }
}
