using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Tests.Physics;

/// <summary>A system that keeps every collision signal it receives.</summary>
internal sealed class CollisionRecorder : SystemBase, ISignalOnCollision2D
{
    public List<(int Tick, Collision2D Collision)> Collisions { get; } = [];

    public void OnCollision2D(Frame frame, Collision2D collision) => Collisions.Add((frame.Number, collision));
}
