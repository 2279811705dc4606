namespace Quillon.Game.Progression;

/// <summary>
/// A screen that waits for the end of a rewarded video (the results' bonus tokens, the mystery item after a bag).
/// The mediator tells every live one, once per video: completed only when the backend accepted the video's receipt.
/// </summary>
public interface IAdvertRewardTarget
{
    void AdCompleted(bool isCompleted);
}
