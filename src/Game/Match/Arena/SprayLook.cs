namespace Zozaz;

/// <summary>The spray template: how high above the floor it lies and how big it is.</summary>
public sealed class SprayLook
{
    public float Height { get; set; } = 0.025f;

    public float Size { get; set; } = 2.2f;
}
