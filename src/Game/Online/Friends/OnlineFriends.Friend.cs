namespace Quillon.Game.Online.Friends;

public static partial class OnlineFriends
{
    /// <summary>
    /// Someone whose presence the player follows. Also the element of the stored "PastTeammates" list, whose keys
    /// are these field names.
    /// </summary>
    public sealed record Friend
    {
        public string userId { get; init; } = string.Empty;

        /// <summary>The display name, possibly with colour markup.</summary>
        public string username { get; init; } = string.Empty;

        public int status { get; init; }

        /// <summary>The last presence message: the member count of the friend's party, as decimal text, or none.</summary>
        public string? message { get; init; }

        public bool pastTeammate { get; init; }
    }
}
