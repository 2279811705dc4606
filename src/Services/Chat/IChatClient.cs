using System.Diagnostics.CodeAnalysis;
using Quillon.Services.Calls;

namespace Quillon.Services.Chat;

/// <summary>
/// One game's connection to the chat service: channels with properties and history, private messages and presence.
/// Every call takes a request, a result callback and an error callback (either may be null); neither runs inside
/// the call: answers and the events below wait for the pump, in the order the service produced them. No call
/// throws; a call in the wrong state answers an error. Senders and user ids are always the service's stamp.
/// </summary>
public interface IChatClient : IPumpedService
{
    ChatClientState State { get; }

    /// <summary>Connected and able to chat.</summary>
    bool CanChat { get; }

    /// <summary>The user id the service stamped on this connection; null before the first connection.</summary>
    string? UserId { get; }

    string? Region { get; }

    event Action<ChatConnectResult>? Connected;

    event Action<DisconnectCause>? Disconnected;

    event Action<ChatChannelMessages>? ChannelMessagesReceived;

    event Action<ChatPrivateMessage>? PrivateMessageReceived;

    /// <summary>Another user subscribed to a channel that publishes its subscribers: (channel, user).</summary>
    event Action<string, string>? UserSubscribed;

    event Action<string, string>? UserUnsubscribed;

    event Action<ChatPropertiesChange>? ChannelPropertiesChanged;

    event Action<ChatStatusUpdate>? StatusUpdated;

    void Connect(ChatConnectRequest request, Action<ChatConnectResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Ends the connection (cause: client logic): every subscription goes and followers see the user offline.</summary>
    void Disconnect();

    void Subscribe(ChatSubscribeRequest request, Action<ChatSubscribeResult>? onResult, Action<ServiceError>? onError);

    void Unsubscribe(ChatUnsubscribeRequest request, Action<ChatUnsubscribeResult>? onResult, Action<ServiceError>? onError);

    void Publish(ChatPublishRequest request, Action<ChatPublishResult>? onResult, Action<ServiceError>? onError);

    void SendPrivateMessage(ChatPrivateMessageRequest request, Action<ChatPrivateMessageResult>? onResult, Action<ServiceError>? onError);

    void SetChannelProperties(ChatSetPropertiesRequest request, Action<ChatPropertiesResult>? onResult, Action<ServiceError>? onError);

    void AddFriends(ChatFriendsRequest request, Action<ChatFriendsResult>? onResult, Action<ServiceError>? onError);

    void RemoveFriends(ChatFriendsRequest request, Action<ChatFriendsResult>? onResult, Action<ServiceError>? onError);

    void SetOnlineStatus(ChatStatusRequest request, Action<ChatStatusResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Whether the client is connected and subscribed to the channel.</summary>
    bool CanChatInChannel(string channel);

    /// <summary>The client's record of a subscribed channel.</summary>
    bool TryGetChannel(string channel, [NotNullWhen(true)] out ChatChannel? record);

    /// <summary>Sends what the client has queued at once; a client that sends every request at once does nothing.</summary>
    void Flush();
}
