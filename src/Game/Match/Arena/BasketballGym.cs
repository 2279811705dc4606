using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The basketball gym of the match scene. Its hoop effects (the goal flash of the side that scored, the rim's
/// rattle) come with the arena's looks; for now it counts what it was asked to play, so the match view's calls
/// can be seen.
/// </summary>
public sealed class BasketballGym : Component
{
    public static BasketballGym? Instance { get; private set; }

    /// <summary>Goal effects asked for since the gym was made.</summary>
    public int GoalEffects { get; private set; }

    /// <summary>Plays the hoop's goal effect for a team; −1 replays it for the side that scored last.</summary>
    public void Goal(int team) => GoalEffects++;

    public void BallHitRim(System.Numerics.Vector3 position)
    {
    }

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
