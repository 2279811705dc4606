namespace Quillon.Services.Tournaments;

/// <summary>A user's sign-up to one tournament.</summary>
public enum SignUpState
{
    Unknown = -1,
    NotSignedUp = 0,
    SignedUp = 1,
    SignedOut = 2,
    TeamNotFull = 3,
    SigningUp = 4,
    SignUpFailed = 5,
    SigningOut = 6,
    SignOutFailed = 7,
    RemovedByAdmin = 8,
}
