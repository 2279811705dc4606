using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Circle against circle or (rotated) box, in raw 16.16 values: products are shifted right by 16 like every
/// product of the simulation. Touching shapes do not overlap; only a real intersection counts.
/// </summary>
public static class Overlap2D
{
    private const int FractionBits = 16;
    private const long One = 1L << FractionBits;

    /// <summary>True when the circle (centre, radius) intersects the shape placed at position with the given rotation cosine and sine.</summary>
    public static bool CircleOverlapsShape(FPVector2 centre, FP radius, FPVector2 position, FP cos, FP sin, in Shape2D shape) =>
        CircleOverlapsShape(centre.X.RawValue, centre.Y.RawValue, radius.RawValue, position.X.RawValue, position.Y.RawValue,
            cos.RawValue, sin.RawValue, in shape);

    internal static bool CircleOverlapsShape(long cx, long cy, long r, long px, long py, long cos, long sin, in Shape2D shape)
    {
        long dx = cx - px;
        long dy = cy - py;
        if (shape.Kind == PhysicsShapeKind.Circle)
        {
            long sum = r + shape.Radius.RawValue;
            return Mul(dx, dx) + Mul(dy, dy) < Mul(sum, sum);
        }

        if (shape.Kind != PhysicsShapeKind.Box)
        {
            return false;
        }

        ToLocal(dx, dy, cos, sin, out long lx, out long ly);
        long ex = shape.Extents.X.RawValue;
        long ey = shape.Extents.Y.RawValue;
        OffsetFromBox(lx, ly, ex, ey, out long ox, out long oy);
        if (ox == 0 && oy == 0)
        {
            return true;
        }

        return Mul(ox, ox) + Mul(oy, oy) < Mul(r, r);
    }

    /// <summary>
    /// The contact of a circle with a shape: <paramref name="normal"/> is the unit direction that pushes the circle
    /// out of the shape and <paramref name="depth"/> how far it must go. False when they do not intersect.
    /// A circle whose centre lies inside a box leaves through the nearest face.
    /// </summary>
    public static bool CircleContact(FPVector2 centre, FP radius, FPVector2 position, FP cos, FP sin, in Shape2D shape,
        out FPVector2 normal, out FP depth)
    {
        bool hit = CircleContact(centre.X.RawValue, centre.Y.RawValue, radius.RawValue, position.X.RawValue, position.Y.RawValue,
            cos.RawValue, sin.RawValue, in shape, 0, out long nx, out long ny, out long d);
        normal = new FPVector2(FP.FromRaw(nx), FP.FromRaw(ny));
        depth = FP.FromRaw(d);
        return hit;
    }

    /// <summary>
    /// As <see cref="CircleContact(FPVector2, FP, FPVector2, FP, FP, in Shape2D, out FPVector2, out FP)"/>, with the
    /// circle grown by <paramref name="margin"/>; the depth is then measured against the grown circle.
    /// </summary>
    internal static bool CircleContact(long cx, long cy, long r, long px, long py, long cos, long sin, in Shape2D shape, long margin,
        out long nx, out long ny, out long depth)
    {
        long dx = cx - px;
        long dy = cy - py;
        long reach = r + margin;
        nx = 0;
        ny = 0;
        depth = 0;
        if (shape.Kind == PhysicsShapeKind.Circle)
        {
            long sum = reach + shape.Radius.RawValue;
            long distanceSquared = Mul(dx, dx) + Mul(dy, dy);
            if (distanceSquared >= Mul(sum, sum))
            {
                return false;
            }

            long distance = Sqrt(distanceSquared);
            if (distance == 0)
            {
                // Concentric: any way out is as good as another, so take a fixed one.
                ny = One;
            }
            else
            {
                nx = Div(dx, distance);
                ny = Div(dy, distance);
            }

            depth = sum - distance;
            return true;
        }

        if (shape.Kind != PhysicsShapeKind.Box)
        {
            return false;
        }

        ToLocal(dx, dy, cos, sin, out long lx, out long ly);
        long ex = shape.Extents.X.RawValue;
        long ey = shape.Extents.Y.RawValue;
        OffsetFromBox(lx, ly, ex, ey, out long ox, out long oy);
        long lnx;
        long lny;
        if (ox == 0 && oy == 0)
        {
            long penetrationX = ex - Abs(lx);
            long penetrationY = ey - Abs(ly);
            if (penetrationX < penetrationY)
            {
                lnx = lx < 0 ? -One : One;
                lny = 0;
                depth = penetrationX + reach;
            }
            else
            {
                lnx = 0;
                lny = ly < 0 ? -One : One;
                depth = penetrationY + reach;
            }
        }
        else
        {
            long distanceSquared = Mul(ox, ox) + Mul(oy, oy);
            if (distanceSquared >= Mul(reach, reach))
            {
                return false;
            }

            long distance;
            if (ox == 0 || oy == 0 || Mul(ox, ox) + Mul(oy, oy) == 0)
            {
                // Off a face (or closer to an edge than the raw resolution): straight out, with an exact unit
                // normal, so a ball bouncing square off a wall keeps its line.
                bool alongX = Abs(ox) >= Abs(oy);
                lnx = alongX ? (ox < 0 ? -One : One) : 0;
                lny = alongX ? 0 : (oy < 0 ? -One : One);
                distance = alongX ? Abs(ox) : Abs(oy);
            }
            else
            {
                distance = Sqrt(distanceSquared);
                lnx = Div(ox, distance);
                lny = Div(oy, distance);
            }

            depth = reach - distance;
        }

        nx = Mul(lnx, cos) - Mul(lny, sin);
        ny = Mul(lnx, sin) + Mul(lny, cos);
        return true;
    }

    /// <summary>Half sizes of the axis-aligned box that holds the shape at the given rotation.</summary>
    internal static void Bounds(in Shape2D shape, long cos, long sin, out long halfWidth, out long halfHeight)
    {
        if (shape.Kind == PhysicsShapeKind.Box)
        {
            long ex = shape.Extents.X.RawValue;
            long ey = shape.Extents.Y.RawValue;
            long ac = Abs(cos);
            long @as = Abs(sin);
            // One raw unit of slack per axis keeps the rounded-down products from cutting a corner off.
            halfWidth = Mul(ex, ac) + Mul(ey, @as) + 1;
            halfHeight = Mul(ex, @as) + Mul(ey, ac) + 1;
            return;
        }

        halfWidth = shape.Radius.RawValue;
        halfHeight = shape.Radius.RawValue;
    }

    /// <summary>How far a local point lies outside a box of half extents (ex, ey) on each axis; zero inside.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void OffsetFromBox(long lx, long ly, long ex, long ey, out long ox, out long oy)
    {
        ox = lx - (lx < -ex ? -ex : (lx > ex ? ex : lx));
        oy = ly - (ly < -ey ? -ey : (ly > ey ? ey : ly));
    }

    private static void ToLocal(long dx, long dy, long cos, long sin, out long lx, out long ly)
    {
        if (sin == 0 && cos == One)
        {
            lx = dx;
            ly = dy;
            return;
        }

        lx = Mul(dx, cos) + Mul(dy, sin);
        ly = Mul(dy, cos) - Mul(dx, sin);
    }

    internal static long Mul(long a, long b) => (a * b) >> FractionBits;

    internal static long Div(long a, long b) => (a << FractionBits) / b;

    internal static long Abs(long a) => a < 0 ? -a : a;

    internal static long Sqrt(long raw) => FPMath.Sqrt(FP.FromRaw(raw)).RawValue;
}
