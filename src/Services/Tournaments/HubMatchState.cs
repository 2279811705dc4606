namespace Quillon.Services.Tournaments;

/// <summary>The state of the user's current match as the hub drives it.</summary>
public enum HubMatchState
{
    Idle = 0,
    ConnectingToNetwork = 1,
    JoiningMatch = 2,
    AwaitingTeamCheckIn = 3,
    AwaitingOpponents = 4,
    AwaitingStart = 5,
    StartingGame = 6,
    GameOngoing = 7,
    MatchEnded = 8,
    NotReadyInTime = 9,
}
