using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Ball;

/// <summary>
/// Area tests against the map's static colliders and triggers of one layer, within a vertical band
/// (any height when the height is 0). The hit order is the map's index order, so the first match is
/// the same on every participant.
/// </summary>
public static class VxHelper
{
    public static bool InArea(Frame f, in Transform2D transform, FP radius, EGameLayer layer, FP verticalPosition, FP height) =>
        Physics2D.InStaticArea(f, transform.Position, radius, (int)layer, verticalPosition, height);

    /// <summary>A copy of the first matching collider; <see cref="StaticCollider2D.None"/> (height −99) when none matches.</summary>
    public static StaticCollider2D GetOverlappingCollider(Frame f, in Transform2D transform, FP radius, EGameLayer layer, FP verticalPosition, FP height) =>
        Physics2D.GetOverlappingStaticCollider(f, transform.Position, radius, (int)layer, verticalPosition, height);
}
