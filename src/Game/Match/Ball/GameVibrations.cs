using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The match's haptic feedback by game moment: this component alone decides whether a moment is felt and which
/// kind of feedback the engine's haptics service is asked for; only the local player's own moments are felt. It
/// is muted while the vibration setting is off, paused around instant replays (one level deep) and muted for
/// watching a stored replay. It keeps the last moments it heard while not muted, in order, for whoever wants to
/// see them; keeping one allocates nothing, so a match in play stays free of garbage. On the desktop the haptics
/// service does nothing: a keyboard-and-mouse player holds nothing that shakes.
/// </summary>
public class GameVibrations : Component
{
    /// <summary>Moments kept; older ones give way.</summary>
    public const int KeptCalls = 64;

    private static ref GameVibrations? instance => ref instanceRun.Value;
    private static readonly RunLocal<GameVibrations?> instanceRun = new();

    private readonly (GameVibrationMoment Moment, bool IsLocal)[] _calls = new (GameVibrationMoment, bool)[KeptCalls];
    private int _count;
    private bool isMuted;
    private bool wasMutedBeforePause;

    public static GameVibrations? Instance => instance is { IsAlive: true } ? instance : null;

    public bool Muted => isMuted;

    /// <summary>The moments kept, oldest first, as "CollectedBall:True" (moment and whether it was the local player's).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var texts = new List<string>();
            for (int i = Math.Max(0, _count - KeptCalls); i < _count; i++)
            {
                var (moment, isLocal) = _calls[i % KeptCalls];
                texts.Add(HasSide(moment) ? moment + ":" + isLocal : moment.ToString());
            }

            return texts;
        }
    }

    public virtual void Mute() => isMuted = true;

    /// <summary>Feedback off for an instant replay; <see cref="Unpause"/> brings back what was before (one level only).</summary>
    public virtual void Pause()
    {
        wasMutedBeforePause = isMuted;
        isMuted = true;
    }

    public virtual void Unpause() => isMuted = wasMutedBeforePause;

    public virtual void UnMute() => isMuted = PlayerSettingsJSON.Instance.vibrationsOff;

    public virtual void SlideKickedBall(bool isLocal) => Feel(GameVibrationMoment.SlideKickedBall, isLocal, HapticKind.ImpactHeavy);

    public virtual void SlideKickedBallLowPower(bool isLocal) => Feel(GameVibrationMoment.SlideKickedBallLowPower, isLocal, HapticKind.ImpactMedium);

    public virtual void PassedBall(bool isLocal) => Feel(GameVibrationMoment.PassedBall, isLocal, HapticKind.ImpactLight);

    public virtual void Tackled(bool isLocal) => Feel(GameVibrationMoment.Tackled, isLocal, HapticKind.DeviceVibration);

    public virtual void GoalScored() => Feel(GameVibrationMoment.GoalScored, true, null);

    public void BallHitWall() => Feel(GameVibrationMoment.BallHitWall, true, null);

    public void CollectedBall(bool isLocal) => Feel(GameVibrationMoment.CollectedBall, isLocal, HapticKind.SelectionChange);

    public void AimerShowed() => Feel(GameVibrationMoment.AimerShowed, true, null);

    /// <summary>Only the local player has an aimer, so any cancelled aim is felt.</summary>
    public void AimerCancelled() => Feel(GameVibrationMoment.AimerCancelled, true, HapticKind.SelectionChange);

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (PlayerSettingsJSON.Instance.vibrationsOff) isMuted = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static bool HasSide(GameVibrationMoment moment) => moment is not (GameVibrationMoment.BallHitWall or GameVibrationMoment.AimerShowed
        or GameVibrationMoment.AimerCancelled or GameVibrationMoment.GoalScored);

    private void Feel(GameVibrationMoment moment, bool isLocal, HapticKind? kind)
    {
        if (isMuted) return;
        _calls[_count % KeptCalls] = (moment, isLocal);
        _count++;
        if (kind is { } felt && isLocal) Engine.Haptics.Play(felt);
    }
}
