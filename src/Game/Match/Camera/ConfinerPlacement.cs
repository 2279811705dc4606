using System.Numerics;

namespace Zozaz;

/// <summary>The box a following camera is kept inside.</summary>
public sealed class ConfinerPlacement
{
    public Vector3 Position { get; set; }

    public Vector3 Size { get; set; } = new(10, 10, 10);
}
