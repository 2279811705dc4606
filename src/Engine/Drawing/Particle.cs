/*
 * Holds one piece's motion and age; the remaining share of life is derived.
 */
using System.Numerics;

namespace Quillon.Engine.Drawing;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>
    /// Age 0.5 of Lifetime 2 gives 0.75.
    /// </summary>
    public readonly float Remaining => Lifetime <= 0f ? 0f : Math.Clamp(1f - Age / Lifetime, 0f, 1f);
}
