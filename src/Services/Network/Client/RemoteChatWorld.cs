/*
 * Turns chat operations into calls on a shared ServiceConnection and keeps the one current
 * ChatSession whose sink receives the notices. The constructor registers the notice handlers, a
 * successful Connect stores the session, and Disconnect or End clears it. The handlers look the
 * session up through Current, so a notice that arrives while there is none is dropped. The lock on
 * _gate guards the session field, which callers and the connection's receive thread both touch;
 * sinks, answers and socket calls run outside it.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Network.Bodies;
using Quillon.Services.World;
using Quillon.Services.World.Chat;

namespace Quillon.Services.Network.Client;

/// <summary>A host's chat world as a client's connection sees it: each operation a call on the socket, each notice to the session's sink.</summary>
internal sealed class RemoteChatWorld : IChatWorld
{
    private readonly object _gate = new();
    private readonly ServiceConnection _connection;
    private ChatSession? _session;

    public RemoteChatWorld(ServiceConnection connection)
    {
        _connection = connection;
        // Listen keeps one handler per notice kind, so a second object listening for these kinds
        // on the same connection would replace these handlers.
        connection.Listen(ServiceNotices.ChannelMessages, messages => Current()?.Sink.ChannelMessages(messages));
        connection.Listen(ServiceNotices.PrivateMessage, message => Current()?.Sink.PrivateMessage(message));
        connection.Listen(ServiceNotices.UserSubscribed, user => Current()?.Sink.UserSubscribed(user.Channel, user.UserId));
        connection.Listen(ServiceNotices.UserUnsubscribed, user => Current()?.Sink.UserUnsubscribed(user.Channel, user.UserId));
        connection.Listen(ServiceNotices.PropertiesChanged, change => Current()?.Sink.PropertiesChanged(change));
        connection.Listen(ServiceNotices.StatusUpdated, update => Current()?.Sink.StatusUpdated(update));
        connection.Listen(ServiceNotices.ChatDisconnected, notice => End(notice.Cause));
        connection.Lost += () => End(DisconnectCause.ConnectionLost);
    }

    /// <summary>
    /// The answer runs on the receive thread, or before this method returns when the request cannot
    /// be sent. A refused connect leaves the stored session as it was.
    /// </summary>
    public void Connect(ChatConnectRequest? request, IChatSessionSink sink, Action<ServiceOutcome<ChatSession>> answer) =>
        _connection.Call(ServiceOperations.ChatConnect, request!, outcome =>
        {
            if (!outcome.IsSuccess)
            {
                answer(outcome.Error!);
                return;
            }

            var session = new ChatSession(new ServicePartition(request!.AppId, request.AppVersion), outcome.Value!.PlayerId, outcome.Value.Status, null, sink);
            // Stored before the answer runs, so a caller that disconnects from inside its answer
            // finds its session current, and notices read after this answer have a sink.
            lock (_gate)
            {
                _session = session;
            }

            answer(ServiceOutcome<ChatSession>.Success(session));
        });

    public void Disconnect(ChatSession session)
    {
        lock (_gate)
        {
            // A session that has already ended or been replaced is ignored, so a late Disconnect
            // cannot close its successor or send the host a second disconnect.
            if (_session != session)
            {
                return;
            }

            _session = null;
            session.IsOpen = false;
        }

        // The session is already cleared, so a ChatDisconnected notice that follows finds none and
        // the sink hears nothing of a disconnect its own side asked for.
        _connection.Call(ServiceOperations.ChatDisconnect, NoBody.Instance, _ => { });
    }

    public void Subscribe(ChatSession session, ChatSubscribeRequest? request, Action<ServiceOutcome<ChatSubscribeResult>> answer) =>
        _connection.Call(ServiceOperations.Subscribe, request!, answer);

    public void Unsubscribe(ChatSession session, ChatUnsubscribeRequest? request, Action<ServiceOutcome<ChatUnsubscribeResult>> answer) =>
        _connection.Call(ServiceOperations.Unsubscribe, request!, answer);

    public void Publish(ChatSession session, ChatPublishRequest? request, Action<ServiceOutcome<ChatPublishResult>> answer) =>
        _connection.Call(ServiceOperations.Publish, request!, answer);

    public void SendPrivateMessage(ChatSession session, ChatPrivateMessageRequest? request, Action<ServiceOutcome<ChatPrivateMessageResult>> answer) =>
        _connection.Call(ServiceOperations.SendPrivateMessage, request!, answer);

    public void SetChannelProperties(ChatSession session, ChatSetPropertiesRequest? request, Action<ServiceOutcome<ChatPropertiesResult>> answer) =>
        _connection.Call(ServiceOperations.SetChannelProperties, request!, answer);

    public void AddFriends(ChatSession session, ChatFriendsRequest? request, Action<ServiceOutcome<ChatFriendsResult>> answer) =>
        _connection.Call(ServiceOperations.AddFriends, request!, answer);

    public void RemoveFriends(ChatSession session, ChatFriendsRequest? request, Action<ServiceOutcome<ChatFriendsResult>> answer) =>
        _connection.Call(ServiceOperations.RemoveFriends, request!, answer);

    public void SetOnlineStatus(ChatSession session, ChatStatusRequest? request, Action<ServiceOutcome<ChatStatusResult>> answer) =>
        _connection.Call(ServiceOperations.SetOnlineStatus, request!, answer);

    private ChatSession? Current()
    {
        lock (_gate)
        {
            return _session;
        }
    }

    private void End(DisconnectCause cause)
    {
        ChatSession? session;
        // Taking and clearing in one step lets a session end once: if a ChatDisconnected notice is
        // followed by the loss of the socket, the second call finds null and the sink keeps the
        // first cause.
        lock (_gate)
        {
            session = _session;
            _session = null;
        }

        if (session is not null)
        {
            session.IsOpen = false;
            session.Sink.Disconnected(cause);
        }
    }
}
