namespace Quillon.Services.Tournaments;

/// <summary>A tournament's state as the service reports it.</summary>
public enum TournamentState
{
    Unknown = -1,
    Upcoming = 0,
    SignUpOpen = 1,
    SignUpClosed = 2,
    Ended = 3,
    Cancelled = 4,
    InProgress = 5,
}
