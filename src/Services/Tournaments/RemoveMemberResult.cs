namespace Quillon.Services.Tournaments;

/// <summary>The answer to removing a member from a tournament party (or leaving it).</summary>
public enum RemoveMemberResult
{
    Unknown = -1,
    NotAttempted = 0,
    Removed = 1,
    NotLeader = 2,
    SignUpClosed = 3,
    NotSignedUp = 4,
}
