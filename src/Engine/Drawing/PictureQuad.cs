using System.Numerics;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Where a picture is drawn: its centre and the half-width and half-height vectors along its right and top
/// edges. The picture's top-left pixel is at <see cref="TopLeft"/>.
/// </summary>
public readonly record struct PictureQuad(Vector3 Centre, Vector3 HalfRight, Vector3 HalfUp)
{
    public Vector3 TopLeft => Centre - HalfRight + HalfUp;

    public Vector3 TopRight => Centre + HalfRight + HalfUp;

    public Vector3 BottomRight => Centre + HalfRight - HalfUp;

    public Vector3 BottomLeft => Centre - HalfRight - HalfUp;

    /// <summary>The side the picture reads from: toward a viewer who sees it the right way round.</summary>
    public Vector3 Facing => Vector3.Normalize(Vector3.Cross(HalfUp, HalfRight));
}
