/*
 * Turns calls on a chat world into answers and events that reach the game only when it pumps. A
 * request goes to the world at once through Call, and its outcome is posted to the callback queue;
 * the world's own notices take the same road through the nested Sink. Connect must succeed, and
 * its answer be pumped, before other requests are accepted. The current session ties answers to a
 * connection: one that arrives after its session ended is reported as an error instead of a
 * result.
 */
using System.Diagnostics.CodeAnalysis;
using Quillon.Services.Calls;
using Quillon.Services.Values;
using Quillon.Services.World;
using Quillon.Services.World.Chat;

namespace Quillon.Services.Chat;

/// <summary>
/// One game's chat client of a chat world, in this process (<see cref="InProcess.LocalChatClient"/>) or behind a host
/// (the network client). The world may answer at once or from another thread; the client queues each answer and
/// notice and takes it up on the pump, where its channel records change too.
/// </summary>
public class ChatClient : IChatClient
{
    /// <summary>Messages a channel record keeps on the client.</summary>
    public const int MessagesKept = 100;

    private readonly IChatWorld _world;
    private readonly CallbackQueue _queue;
    private readonly Sink _sink;
    /// <summary>
    /// Ordinal keys make names that differ only in case separate channels. Entries change only in
    /// callbacks run by the pump.
    /// </summary>
    private readonly Dictionary<string, ChatChannel> _channels = new(StringComparer.Ordinal);
    /// <summary>
    /// Set as soon as the world accepts and cleared as soon as the connection ends, both ahead of
    /// the pump, so queued callbacks can compare against it and notice that their connection is
    /// gone.
    /// </summary>
    private ChatSession? _session;

    /// <summary>
    /// The log is used only when no queue is passed; a given queue keeps its own.
    /// </summary>
    protected ChatClient(IChatWorld world, CallbackQueue? queue, ILogSink? log)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _queue = queue ?? new CallbackQueue(log);
        _sink = new Sink(this);
    }

    /// <summary>
    /// Connecting and Disconnecting are set inside the call itself, while Connected and
    /// Disconnected are set only on the pump.
    /// </summary>
    public ChatClientState State { get; private set; } = ChatClientState.Uninitialized;

    public bool CanChat => State == ChatClientState.Connected;

    /// <summary>
    /// Keeps its last value after a disconnect; only the next accepted connection replaces it.
    /// </summary>
    public string? UserId { get; private set; }

    public string? Region { get; private set; }

    public event Action<ChatConnectResult>? Connected;

    public event Action<DisconnectCause>? Disconnected;

    public event Action<ChatChannelMessages>? ChannelMessagesReceived;

    public event Action<ChatPrivateMessage>? PrivateMessageReceived;

    public event Action<string, string>? UserSubscribed;

    public event Action<string, string>? UserUnsubscribed;

    public event Action<ChatPropertiesChange>? ChannelPropertiesChanged;

    public event Action<ChatStatusUpdate>? StatusUpdated;

    /// <summary>Settles what the world's side needs (time-outs in process), then delivers what is waiting.</summary>
    public int Pump()
    {
        // Settling comes first so that answers it queues can go out in this same pump.
        Settle();
        return _queue.Pump();
    }

    protected virtual void Settle()
    {
    }

    public void Connect(ChatConnectRequest request, Action<ChatConnectResult>? onResult, Action<ServiceError>? onError)
    {
        // While Disconnecting a new connection is still refused; the pump must run Ended first.
        if (State is not (ChatClientState.Uninitialized or ChatClientState.Disconnected))
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.AlreadyConnected, $"Connect: the chat client is {State}; disconnect first"));
            return;
        }

        // Set before the world is called, because the queued answer is accepted only while the
        // state is still Connecting.
        State = ChatClientState.Connecting;
        _world.Connect(request, _sink, outcome =>
        {
            if (outcome.IsSuccess)
            {
                var session = outcome.Value!;
                // Stored before the pump runs, so a Disconnect made in between can find the
                // session and end it at the world.
                _session = session;
                var result = new ChatConnectResult(session.PlayerId, Quillon.Services.Realtime.RealtimeRegions.None);
                _queue.Post(() =>
                {
                    // A disconnect between the world's answer and this pump clears the session, so
                    // the caller gets an error and Connected is not raised.
                    if (_session != session || State != ChatClientState.Connecting)
                    {
                        onError?.Invoke(Interrupted(nameof(Connect)));
                        return;
                    }

                    // State, user id and region are in place before the callbacks, so onResult can
                    // already subscribe.
                    State = ChatClientState.Connected;
                    UserId = session.PlayerId;
                    Region = result.Region;
                    onResult?.Invoke(result);
                    Connected?.Invoke(result);
                });
            }
            else
            {
                var error = outcome.Error!;
                _queue.Post(() =>
                {
                    // A refused connection leaves the client ready for another Connect and does
                    // not raise the Disconnected event.
                    State = ChatClientState.Disconnected;
                    onError?.Invoke(error);
                });
            }
        });
    }

    public void Disconnect()
    {
        // Repeated calls stop here, so one disconnect does not queue Ended twice.
        if (State is ChatClientState.Uninitialized or ChatClientState.Disconnected or ChatClientState.Disconnecting)
        {
            return;
        }

        State = ChatClientState.Disconnecting;
        if (_session is { } session)
        {
            _world.Disconnect(session);
        }

        // Answers still waiting in the queue no longer match the session and turn into errors.
        _session = null;
        _queue.Post(() => Ended(DisconnectCause.ClientLogic));
    }

    /// <summary>
    /// The record is stored before onResult runs, so the callback can already read the channel;
    /// subscribing again replaces the earlier record.
    /// </summary>
    public void Subscribe(ChatSubscribeRequest request, Action<ChatSubscribeResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(Subscribe), onResult, onError, (session, answer) => _world.Subscribe(session, request, answer),
            result => _channels[result.Channel.Name] = result.Channel);

    /// <summary>
    /// Once the record is gone, late notices for the channel still raise their events but change no
    /// record.
    /// </summary>
    public void Unsubscribe(ChatUnsubscribeRequest request, Action<ChatUnsubscribeResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(Unsubscribe), onResult, onError, (session, answer) => _world.Unsubscribe(session, request, answer),
            result => _channels.Remove(result.Channel));

    public void Publish(ChatPublishRequest request, Action<ChatPublishResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(Publish), onResult, onError, (session, answer) => _world.Publish(session, request, answer));

    public void SendPrivateMessage(ChatPrivateMessageRequest request, Action<ChatPrivateMessageResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(SendPrivateMessage), onResult, onError, (session, answer) => _world.SendPrivateMessage(session, request, answer));

    public void SetChannelProperties(ChatSetPropertiesRequest request, Action<ChatPropertiesResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(SetChannelProperties), onResult, onError, (session, answer) => _world.SetChannelProperties(session, request, answer));

    public void AddFriends(ChatFriendsRequest request, Action<ChatFriendsResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(AddFriends), onResult, onError, (session, answer) => _world.AddFriends(session, request, answer));

    public void RemoveFriends(ChatFriendsRequest request, Action<ChatFriendsResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(RemoveFriends), onResult, onError, (session, answer) => _world.RemoveFriends(session, request, answer));

    public void SetOnlineStatus(ChatStatusRequest request, Action<ChatStatusResult>? onResult, Action<ServiceError>? onError) =>
        Call(nameof(SetOnlineStatus), onResult, onError, (session, answer) => _world.SetOnlineStatus(session, request, answer));

    public bool CanChatInChannel(string channel) => CanChat && channel is not null && _channels.ContainsKey(channel);

    public bool TryGetChannel(string channel, [NotNullWhen(true)] out ChatChannel? record)
    {
        // The out value must be assigned here because a null channel skips the lookup.
        record = null;
        return channel is not null && _channels.TryGetValue(channel, out record);
    }

    /// <summary>Every request went to the world, or to the host's socket, when it was made.</summary>
    public void Flush()
    {
    }

    /// <summary>
    /// Shared path of the requests made while connected: it checks the connection, hands the
    /// session to the world and queues the outcome. The optional take step updates the client's own
    /// records from a successful result.
    /// </summary>
    private void Call<T>(string operation, Action<T>? onResult, Action<ServiceError>? onError, Action<ChatSession, Action<ServiceOutcome<T>>> call, Action<T>? take = null)
    {
        // Both are checked because a connection ended by the world clears the session at once,
        // while State still reads Connected until the pump runs Ended.
        if (State != ChatClientState.Connected || _session is not { } session)
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.NotConnected, $"{operation}: the chat client is {State}, not connected"));
            return;
        }

        call(session, outcome => _queue.Post(() =>
        {
            // Even a successful outcome is reported as interrupted once its session is no longer
            // current, so a subscription answered late creates no record.
            if (_session != session)
            {
                onError?.Invoke(Interrupted(operation));
            }
            else if (outcome.IsSuccess)
            {
                take?.Invoke(outcome.Value!);
                onResult?.Invoke(outcome.Value!);
            }
            else
            {
                onError?.Invoke(outcome.Error!);
            }
        }));
    }

    /// <summary>
    /// Runs on the pump for both a local disconnect and one from the world. Records are cleared
    /// before the event, so its handlers find no channels and may connect again.
    /// </summary>
    private void Ended(DisconnectCause cause)
    {
        State = ChatClientState.Disconnected;
        _channels.Clear();
        Disconnected?.Invoke(cause);
    }

    /// <summary>
    /// Swaps in a changed copy and does nothing for a channel without a record. Records obtained
    /// earlier from TryGetChannel stay as they were.
    /// </summary>
    private void Update(string channel, Func<ChatChannel, ChatChannel> change)
    {
        if (_channels.TryGetValue(channel, out var record))
        {
            _channels[channel] = change(record);
        }
    }

    /// <summary>
    /// Uses the same code as a call refused for lack of a connection; only the text shows that the
    /// request had already been sent.
    /// </summary>
    private static ServiceError Interrupted(string operation) => ServiceError.Of(ServiceErrorCode.NotConnected, $"{operation}: the connection ended before the answer came");

    /// <summary>The world's notices for this client's session, taken into the channel records on the pump.</summary>
    private sealed class Sink(ChatClient client) : IChatSessionSink
    {
        public void ChannelMessages(ChatChannelMessages messages) => client._queue.Post(() =>
        {
            // Keeps the newest messages: 98 kept plus 5 new make 103, so the oldest 3 are dropped.
            client.Update(messages.Channel, record => record with { Messages = [.. record.Messages.Concat(messages.Messages).TakeLast(MessagesKept)] });
            client.ChannelMessagesReceived?.Invoke(messages);
        });

        public void PrivateMessage(ChatPrivateMessage message) => client._queue.Post(() => client.PrivateMessageReceived?.Invoke(message));

        public void UserSubscribed(string channel, string userId) => client._queue.Post(() =>
        {
            // A user already listed, for example by the subscribe answer, is not added twice.
            client.Update(channel, record => record.Subscribers.Contains(userId) ? record : record with { Subscribers = [.. record.Subscribers, userId] });
            client.UserSubscribed?.Invoke(channel, userId);
        });

        public void UserUnsubscribed(string channel, string userId) => client._queue.Post(() =>
        {
            client.Update(channel, record => record with { Subscribers = record.Subscribers.Where(user => user != userId).ToArray() });
            client.UserUnsubscribed?.Invoke(channel, userId);
        });

        public void PropertiesChanged(ChatPropertiesChange change) => client._queue.Post(() =>
        {
            client.Update(change.Channel, record =>
            {
                // Works on a copy, so the property map of a record already handed out does not
                // change.
                var properties = new OrderedDictionary<string, TypedValue>(record.Properties, StringComparer.Ordinal);
                PropertyWrites.Apply(properties, change.Changed);
                return record with { Properties = new TypedValueMap(properties) };
            });
            client.ChannelPropertiesChanged?.Invoke(change);
        });

        public void StatusUpdated(ChatStatusUpdate update) => client._queue.Post(() => client.StatusUpdated?.Invoke(update));

        public void Disconnected(DisconnectCause cause)
        {
            // Cleared at once rather than on the pump, so new calls are refused and queued answers
            // fail even before Ended runs.
            client._session = null;
            client._queue.Post(() => client.Ended(cause));
        }
    }
}
