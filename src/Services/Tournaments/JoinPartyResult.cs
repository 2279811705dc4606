namespace Quillon.Services.Tournaments;

/// <summary>The answer to joining a tournament party by code or invitation.</summary>
public enum JoinPartyResult
{
    Unknown = -1,
    NotAttempted = 0,
    Joined = 1,
    InviteNotFound = 2,
    InviteMalformed = 3,
    PartyFull = 4,
    PartyGone = 5,
    SignUpClosed = 6,
    NotSignedUp = 7,
}
