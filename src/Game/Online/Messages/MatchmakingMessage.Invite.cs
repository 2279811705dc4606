namespace Darevev;

public static partial class MatchmakingMessage
{
    /// <summary>Id 2: the same call once the start parameters are published.</summary>
    public sealed class Invite : RoomCall
    {
        public static Invite Get(string? userId, EMatchType type, string? region, string? room, int players)
        {
            var message = Get<Invite>();
            message.Fill(userId, type, region, room, players);
            return message;
        }
    }
}
