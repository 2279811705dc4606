namespace Darevev;

public static class TeamExtensions
{
    /// <summary>Every member's user id in member order, the local player included; none without a valid party (there is none yet).</summary>
    public static string[]? GetTeamUserIDs(this Team? team) => null;
}
