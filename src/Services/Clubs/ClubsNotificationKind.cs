namespace Quillon.Services.Clubs;

public enum ClubsNotificationKind
{
    /// <summary>A club invited the player.</summary>
    Invitation = 0,

    /// <summary>A player applied to the club this player is an admin of.</summary>
    Application = 1,
}
