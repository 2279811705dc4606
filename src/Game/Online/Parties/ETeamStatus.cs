namespace Darevev;

/// <summary>Whether a member is among the party channel's subscribers.</summary>
public enum ETeamStatus
{
    None = 0,
    Online = 1,
    Offline = 2,
}
