namespace Quillon.Game.Online.Friends;

public static partial class OnlineFriends
{
    /// <summary>A followed player's presence as the chat reports it.</summary>
    public enum Status
    {
        zero = 0,
        notInMatch = 1,
        inMenus = 2,
        inMatch = 3,
    }
}
