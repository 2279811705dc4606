namespace Darevev;

/// <summary>The shared instances of the matchmaking messages, for their senders.</summary>
public static class MatchmakingMessages
{
    public static MatchmakingMessage.Join Join => ChatMessage.Get<MatchmakingMessage.Join>();

    public static MatchmakingMessage.Invite Invite => ChatMessage.Get<MatchmakingMessage.Invite>();

    public static MatchmakingMessage.Decline Decline => ChatMessage.Get<MatchmakingMessage.Decline>();
}
