using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The match commentary by game moment. The announcer's lines come with the commentary work; it hears every call
/// and says nothing, keeping the names of the HUD's time and goal calls so they can be seen.
/// </summary>
public sealed class GameAnnouncerManager : Component
{
    private readonly List<string> _heard = new();

    public static GameAnnouncerManager? Instance { get; private set; }

    /// <summary>The HUD's calls heard so far, by name ("ThirtySecondsToPlay", "Scored" ...), oldest first.</summary>
    public IReadOnlyList<string> Heard => _heard;

    public int PlayToScore { get; set; }

    /// <summary>The tutorial's coach speaks instead: the commentary keeps quiet for the rest of the match.</summary>
    public void StartedTutorial() => _heard.Add(nameof(StartedTutorial));

    public void GameStarted()
    {
    }

    public void CollectedBall(string? playFabId, Vector3 position, bool isLocal, bool isTeammate, int teamId, bool isFemale)
    {
    }

    public void ReplayStarted(bool assist, int secondsRemaining)
    {
    }

    public void ReplayEnded(int secondsRemaining)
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

    public void Scored(bool opponent, int remainingTime, bool inOvertime) => _heard.Add(nameof(Scored));

    public void NextGoalWins() => _heard.Add(nameof(NextGoalWins));

    public void OutOfTime() => _heard.Add(nameof(OutOfTime));

    public void TwentySecondsToPlay() => _heard.Add(nameof(TwentySecondsToPlay));

    public void ThirtySecondsToPlay() => _heard.Add(nameof(ThirtySecondsToPlay));

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
