namespace Quillon.Game.Online.Parties;

public static partial class ChatControl
{
    /// <summary>The lines of one party's chat, named by its team id.</summary>
    public sealed class ChatRoom(string channelName, List<ChatLine> messages)
    {
        public string channelName { get; } = channelName;

        public List<ChatLine> messages { get; } = messages;
    }
}
