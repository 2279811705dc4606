using Quillon.Services.Calls;
using Quillon.Services.Chat;

namespace Quillon.Services.World.Chat;

/// <summary>
/// Where the world sends one chat connection's notices: the in-process client queues them for its pump, a network
/// host writes them to the socket. Called under the world's lock, so it must only queue.
/// </summary>
public interface IChatSessionSink
{
    void ChannelMessages(ChatChannelMessages messages);

    void PrivateMessage(ChatPrivateMessage message);

    void UserSubscribed(string channel, string userId);

    void UserUnsubscribed(string channel, string userId);

    void PropertiesChanged(ChatPropertiesChange change);

    void StatusUpdated(ChatStatusUpdate update);

    /// <summary>The world ended the session (the player connected again elsewhere, or the world stopped).</summary>
    void Disconnected(DisconnectCause cause);
}
