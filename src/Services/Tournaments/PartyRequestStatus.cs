namespace Quillon.Services.Tournaments;

/// <summary>The answer to asking for a party code.</summary>
public enum PartyRequestStatus
{
    Unknown = -1,
    NotAttempted = 0,
    Done = 1,
    InvalidTournament = 2,
}
