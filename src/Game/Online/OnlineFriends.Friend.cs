using Quillon.Services.Values;

namespace Quillon.Game.Online;

public static partial class OnlineFriends
{
    /// <summary>
    /// One person whose presence the player follows: backend id, shown name, the last presence status (0 none or
    /// offline, 1 not in the menus or a match, 2 in the menus, 3 in a match) and its message.
    /// </summary>
    public sealed record Friend(string userId, string username, int status, TypedValue? message, bool pastTeammate);
}
