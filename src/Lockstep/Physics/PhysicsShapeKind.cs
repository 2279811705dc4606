/*
 * Tags a shape as circle or box; the default is None.
 */
namespace Quillon.Lockstep.Physics;

public enum PhysicsShapeKind : byte
{
    None = 0,
    Circle = 1,
    Box = 2,
}
