namespace Quillon.Game.Backend.Friends;

public static partial class FriendRequests
{
    /// <summary>One waiting request: the sender's name as his invitation carried it, his backend id (the chat's stamped sender), and whether it is hidden.</summary>
    public sealed class FriendRequest
    {
        public string? username;
        public string? playFabId;
        public bool hidden;
    }
}
