namespace Zozaz;

/// <summary>The game moments the match's haptic feedback answers.</summary>
public enum GameVibrationMoment
{
    CollectedBall,
    BallHitWall,
    Tackled,
    SlideKickedBall,
    SlideKickedBallLowPower,
    PassedBall,
    AimerShowed,
    AimerCancelled,
    GoalScored,
}
