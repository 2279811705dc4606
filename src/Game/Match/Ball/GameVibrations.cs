using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The match's haptic feedback by game moment. A desktop has nothing to shake, so it keeps the last calls it was
/// given, in order, for whoever wants to see them; a muted one, while a stored replay is watched, keeps nothing.
/// Keeping a call allocates nothing, so a match in play stays free of garbage.
/// </summary>
public sealed class GameVibrations : Component
{
    /// <summary>Calls kept; older ones give way.</summary>
    public const int KeptCalls = 64;

    private readonly (GameVibrationMoment Moment, bool IsLocal)[] _calls = new (GameVibrationMoment, bool)[KeptCalls];
    private int _count;
    private bool _wasMutedBeforePause;

    public static GameVibrations? Instance { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>The calls kept, oldest first, as "CollectedBall:True" (moment and whether it was the local player's).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var texts = new List<string>();
            for (int i = Math.Max(0, _count - KeptCalls); i < _count; i++)
            {
                var (moment, isLocal) = _calls[i % KeptCalls];
                texts.Add(moment == GameVibrationMoment.BallHitWall ? moment.ToString() : moment + ":" + isLocal);
            }

            return texts;
        }
    }

    public void Mute() => Muted = true;

    /// <summary>Keeps nothing while an instant replay shows; one level deep, so a second pause keeps the first one's state.</summary>
    public void Pause()
    {
        _wasMutedBeforePause = Muted;
        Muted = true;
    }

    public void Unpause() => Muted = _wasMutedBeforePause;

    public void CollectedBall(bool isLocal) => Record(GameVibrationMoment.CollectedBall, isLocal);

    public void BallHitWall() => Record(GameVibrationMoment.BallHitWall, false);

    public void Tackled(bool isLocal) => Record(GameVibrationMoment.Tackled, isLocal);

    public void SlideKickedBall(bool isLocal) => Record(GameVibrationMoment.SlideKickedBall, isLocal);

    public void SlideKickedBallLowPower(bool isLocal) => Record(GameVibrationMoment.SlideKickedBallLowPower, isLocal);

    public void PassedBall(bool isLocal) => Record(GameVibrationMoment.PassedBall, isLocal);

    public void AimerShowed() => Record(GameVibrationMoment.AimerShowed, true);

    public void AimerCancelled() => Record(GameVibrationMoment.AimerCancelled, true);

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Record(GameVibrationMoment moment, bool isLocal)
    {
        if (Muted) return;
        _calls[_count % KeptCalls] = (moment, isLocal);
        _count++;
    }
}
