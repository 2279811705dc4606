using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Signals;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Raised by <see cref="PhysicsSystem2D"/> once when a dynamic body begins touching a solid collider: not again
/// while the contact lasts (a ball resting against a wall raises it once), again after the body has left the
/// surface by more than the map's contact slop and come back.
/// </summary>
public interface ISignalOnCollision2D : ISignal
{
    void OnCollision2D(Frame frame, Collision2D collision);
}
