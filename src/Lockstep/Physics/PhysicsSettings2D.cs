using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// The stepping rules of a map, authored with it.
/// <see cref="MaxSpeed"/>: no dynamic body moves faster (units per second); the tunnelling guarantee is made for it.
/// <see cref="SubStepTravel"/>: the longest move of one sub-step as a share of the body's radius; at 0.5 a body
/// is always caught by a wall of any thickness, since it cannot jump more than half its radius between two tests.
/// <see cref="MaxSubSteps"/>: the sub-step budget of one body per tick.
/// <see cref="ContactSlop"/>: how far a body may drift off a surface before its contact ends, so a ball resting
/// against a wall keeps one contact instead of beginning a new one every tick.
/// </summary>
public readonly struct PhysicsSettings2D
{
    public PhysicsSettings2D(FP maxSpeed, FP subStepTravel, int maxSubSteps, FP contactSlop)
    {
        MaxSpeed = maxSpeed;
        SubStepTravel = subStepTravel;
        MaxSubSteps = maxSubSteps;
        ContactSlop = contactSlop;
    }

    public FP MaxSpeed { get; }

    public FP SubStepTravel { get; }

    public int MaxSubSteps { get; }

    public FP ContactSlop { get; }
}
