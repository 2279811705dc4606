using System.Numerics;

namespace Zozaz;

/// <summary>Fans seated on a stand: the first seat, the step to the next seat and to the next row up, how many, and which way they face.</summary>
public sealed class FanStand
{
    public Vector3 First { get; set; }

    public Vector3 Along { get; set; } = new(0f, 0f, 0.9f);

    public Vector3 RowStep { get; set; } = new(1.1f, 0.6f, 0f);

    public int Rows { get; set; } = 3;

    public int PerRow { get; set; } = 13;

    /// <summary>Turn about the vertical, in degrees (0 faces +z).</summary>
    public float Yaw { get; set; }

    /// <summary>Seats (counted over the whole stand) that hold a referee or steward, who always stays.</summary>
    public List<int> Refs { get; set; } = new();
}
