namespace Darevev;

public static class TeamExtensions
{
    /// <summary>Every member's user id in member order, the local player included; none (not an empty array) without a party.</summary>
    public static string[]? GetTeamUserIDs(this Team? team)
    {
        if (team is null || !team.IsValid)
        {
            return null;
        }

        var members = team.Players.All;
        var ids = new string[members.Count];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = members[i].UserID;
        }

        return ids;
    }
}
