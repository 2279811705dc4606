namespace Quillon.Services.Tournaments;

/// <summary>The hub's state for the signed-in user in one tournament.</summary>
public enum HubState
{
    SignUpClosed = 0,
    SignUpOpening = 1,
    SignUpOpen = 2,
    SignUpClosing = 3,
    AwaitingStart = 4,
    StartingUp = 5,
    Running = 6,
    ResolvingPartialMatch = 7,
    OverdueMatchClosing = 8,
    MatchOngoing = 9,
    RemovedByAdmin = 10,
    AwaitingReadyConfirmation = 11,
    AwaitingNextPhase = 12,
    AwaitingTournamentEnd = 13,
    Ending = 14,
    Ended = 15,
}
