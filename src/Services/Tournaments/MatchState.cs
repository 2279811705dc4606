namespace Quillon.Services.Tournaments;

/// <summary>A tournament match's state; 6 and 7 are not used.</summary>
public enum MatchState
{
    Unknown = -1,
    New = 0,
    AwaitingOpponent = 1,
    ReadyForGame = 2,
    GameOngoing = 3,
    GameOver = 4,
    MatchOver = 5,
    ClosedOut = 8,
}
