using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine;

namespace Zozaz;

/// <summary>The basketball gym: its hoops by team, the rim hits it passes on, and the basket effect of the side that scored.</summary>
public sealed class BasketballGym : Component
{
    public const float RimReach = 2.5f;

    public static BasketballGym? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<BasketballGym?> InstanceRun = new();

    public Hoop?[] hoops = Array.Empty<Hoop?>();

    public int teamLastGoal;

    /// <summary>Basket effects played since the gym was made.</summary>
    public int GoalEffects { get; private set; }

    /// <summary>Plays the hoop's basket for a team's goal; −1 plays it again for the team of the last goal.</summary>
    public void Goal(int team)
    {
        if (team == -1) team = teamLastGoal;
        else teamLastGoal = team;
        if (team >= 0 && team < hoops.Length) hoops[team]?.Goal();
        GoalEffects++;
        MatchSounds.Play(MatchClips.Swoosh, 0.5f);
    }

    public void BallHitRim(Vector3 position)
    {
        foreach (var hoop in hoops)
        {
            if (hoop?.Rim is { } rim && Vector3.Distance(rim.Position, position) < RimReach) hoop.BallHitRim();
        }
    }

    // Only the switched-on pitch's gym answers; the others are built and kept off.
    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
