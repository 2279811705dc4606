using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>The match commentary by game moment. The announcer's lines come with the commentary work; it hears every call and says nothing.</summary>
public sealed class GameAnnouncerManager : Component
{
    public static GameAnnouncerManager? Instance { get; private set; }

    public int PlayToScore { get; set; }

    public void GameStarted()
    {
    }

    /// <summary>The intro's match-up: the tip-off line.</summary>
    public void Tipoff()
    {
    }

    public void CollectedBall(string? playFabId, Vector3 position, bool isLocal, bool isTeammate, int teamId, bool isFemale)
    {
    }

    public void BallHitWall(Vector3 position)
    {
    }

    public void PlayerTackled(string? playFabId, Vector3 position, bool isLocal, bool isTeammate, bool isFemale, bool tacklerIsFemale)
    {
    }

    public void Kick(bool isSlideKick, string? playFabId, Vector3 position, bool isLocal, bool isTeammate, int teamId, bool isFemale)
    {
    }

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
