using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The match's haptic feedback by game moment. A desktop has nothing to shake, so it keeps the calls it was given,
/// in order ("CollectedBall:True" for the local player's collection), for whoever wants to see them; a muted one,
/// while a stored replay is watched, keeps nothing.
/// </summary>
public sealed class GameVibrations : Component
{
    private readonly List<string> _calls = new();

    public static GameVibrations? Instance { get; private set; }

    public IReadOnlyList<string> Calls => _calls;

    public bool Muted { get; private set; }

    public void Mute() => Muted = true;

    public void CollectedBall(bool isLocal) => Record("CollectedBall:" + isLocal);

    public void BallHitWall() => Record("BallHitWall");

    public void Tackled(bool isLocal) => Record("Tackled:" + isLocal);

    public void SlideKickedBall(bool isLocal) => Record("SlideKickedBall:" + isLocal);

    public void SlideKickedBallLowPower(bool isLocal) => Record("SlideKickedBallLowPower:" + isLocal);

    public void PassedBall(bool isLocal) => Record("PassedBall:" + isLocal);

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Record(string call)
    {
        if (!Muted) _calls.Add(call);
    }
}
