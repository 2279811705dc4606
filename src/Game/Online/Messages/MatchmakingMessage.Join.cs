namespace Darevev;

public static partial class MatchmakingMessage
{
    /// <summary>Id 1: come into my room; sent each second to every expected user still missing before the start.</summary>
    public sealed class Join : RoomCall
    {
        public static Join Get(string? userId, EMatchType type, string? region, string? room, int players)
        {
            var message = Get<Join>();
            message.Fill(userId, type, region, room, players);
            return message;
        }
    }
}
