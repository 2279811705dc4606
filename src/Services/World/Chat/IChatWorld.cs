using Quillon.Services.Calls;
using Quillon.Services.Chat;

namespace Quillon.Services.World.Chat;

/// <summary>
/// The chat operations a client's connection is served by: the world itself in process, or a host's world behind
/// a socket. Answers and notices may come from any thread, in the order the world produced them.
/// </summary>
public interface IChatWorld
{
    void Connect(ChatConnectRequest? request, IChatSessionSink sink, Action<ServiceOutcome<ChatSession>> answer);

    void Disconnect(ChatSession session);

    void Subscribe(ChatSession session, ChatSubscribeRequest? request, Action<ServiceOutcome<ChatSubscribeResult>> answer);

    void Unsubscribe(ChatSession session, ChatUnsubscribeRequest? request, Action<ServiceOutcome<ChatUnsubscribeResult>> answer);

    void Publish(ChatSession session, ChatPublishRequest? request, Action<ServiceOutcome<ChatPublishResult>> answer);

    void SendPrivateMessage(ChatSession session, ChatPrivateMessageRequest? request, Action<ServiceOutcome<ChatPrivateMessageResult>> answer);

    void SetChannelProperties(ChatSession session, ChatSetPropertiesRequest? request, Action<ServiceOutcome<ChatPropertiesResult>> answer);

    void AddFriends(ChatSession session, ChatFriendsRequest? request, Action<ServiceOutcome<ChatFriendsResult>> answer);

    void RemoveFriends(ChatSession session, ChatFriendsRequest? request, Action<ServiceOutcome<ChatFriendsResult>> answer);

    void SetOnlineStatus(ChatSession session, ChatStatusRequest? request, Action<ServiceOutcome<ChatStatusResult>> answer);
}
