using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

/// <summary>A pitch: the goals each team defends with their aim corners, the teams' and the ball's spawn points.</summary>
public sealed class FieldSettings : AssetObject
{
    public Team[] Teams = [];
    public SpawnPoint Ball = new();
    public bool IsTutorial;

    public sealed class Team
    {
        /// <summary>The goals this team defends: a goal in team t's list is scored against team t.</summary>
        public Goal[] Goals = [];
        public SpawnPoint[] SpawnPoints = [];
    }

    public sealed class Goal
    {
        /// <summary>The goal collider's index among the map's static colliders, plus 1.</summary>
        public int ID;
        public FPVector2[] AimCorners = [];
    }

    public sealed class SpawnPoint
    {
        public EEntity Entity;
        public FPVector2 Position;
        public FP Rotation;
    }
}
