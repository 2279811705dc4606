using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// The height test of queries and contacts. A band runs from its bottom to bottom + height, bounds included.
/// A query band meets a collider band when the query's bottom or top lies inside the collider's band, or the
/// query's band covers it. The three cases are kept apart, rather than folded into one interval test, so that
/// an authored negative height behaves the same way everywhere.
/// </summary>
public static class VerticalBand
{
    public static bool Overlaps(FP queryBottom, FP queryHeight, FP colliderBottom, FP colliderHeight) =>
        Overlaps(queryBottom.RawValue, queryHeight.RawValue, colliderBottom.RawValue, colliderHeight.RawValue);

    internal static bool Overlaps(long queryBottom, long queryHeight, long colliderBottom, long colliderHeight)
    {
        long queryTop = queryBottom + queryHeight;
        long colliderTop = colliderBottom + colliderHeight;
        bool bottomInside = queryBottom >= colliderBottom && queryBottom <= colliderTop;
        bool topInside = queryTop >= colliderBottom && queryTop <= colliderTop;
        bool covers = queryBottom <= colliderBottom && queryTop >= colliderTop;
        return bottomInside || topInside || covers;
    }
}
