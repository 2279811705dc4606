/*
 * Keeps one chat client connected for the current user id and passes its notices on as events.
 * Connect stores the id and starts ConnectRoutine; OnUpdate pumps the client each frame and starts
 * the routine again whenever an id is set, the client cannot chat and no attempt is running.
 * Requests go straight to the client, and their bool result only says whether there is a client
 * that can chat at that moment; refusals arrive later through callbacks. Incoming notices pass
 * through the handlers hooked up in Attach, and messages are decoded in Deliver before they are
 * raised. Initialize or the Client setter has to supply a client first, since without one requests
 * do nothing.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Quillon.Engine.Routines;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Online.Friends;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Darevev;

/// <summary>
/// The game's one connection to the chat service: it turns what the chat client reports into the game's events,
/// every payload through the chat message protocol. It connects when asked, with the backend player id and that
/// player's session ticket, and from then on reconnects by itself in the very next frame.
/// Events are raised inside a guard: a subscriber that throws is logged in group Chat and ends that delivery.
/// </summary>
public class Chat : CoreBehaviour, IService
{
    /// <summary>
    /// Seconds of unscaled time for one whole attempt, shared by both waits in ConnectRoutine: if
    /// the old connection takes 2 seconds to end, 3 remain for the new one.
    /// </summary>
    public const float TIMEOUT_CONNECT = 5.0f;

    /// <summary>The presence status of a player in the menus, published with every connection.</summary>
    public const int STATUS_IN_MENUS = 2;

    private IChatClient? _chat;
    /// <summary>
    /// Doubles as the wish to be online: while it has a value OnUpdate keeps reconnecting, and
    /// clearing it ends that.
    /// </summary>
    private string? _userID;
    /// <summary>
    /// The running attempt. ConnectRoutine clears it at its end, which lets OnUpdate start the next
    /// one.
    /// </summary>
    private Routine? _connection;
    private Logger? _log;
    /// <summary>
    /// Channels whose latest successful subscription reported Created. Emptied on disconnection,
    /// because the marks hold for standing subscriptions only.
    /// </summary>
    private readonly HashSet<string> _createdChannels = new(StringComparer.Ordinal);

    public event Action? OnConnected;

    public event Action? OnDisconnected;

    /// <summary>
    /// Raised for live and history messages alike. Private messages sent by this user are left out,
    /// channel messages are not filtered by sender.
    /// </summary>
    public event Action<ChatMessage>? OnMessageReceived;

    /// <summary>
    /// Carries the channel and whether the subscription succeeded; a refusal raises it with false.
    /// </summary>
    public event Action<string, bool>? OnSubscribed;

    public event Action<string>? OnUnsubscribed;

    public event Action<string, string>? OnUserSubscribed;

    public event Action<string, string>? OnUserUnsubscribed;

    public event Action<string, TypedValueMap>? OnPropertiesChanged;

    /// <summary>The chat client; taken from the running services by <see cref="Initialize"/> unless set before.</summary>
    public IChatClient? Client
    {
        get => _chat;
        set
        {
            // The old client is unhooked before the field changes, because Detach works on _chat.
            // Setting the same client again therefore leaves each handler hooked once, and setting
            // null only unhooks.
            Detach();
            _chat = value;
            Attach();
        }
    }

    /// <summary>The backend ticket that proves the user id; the logged-in backend client's unless set otherwise.</summary>
    public Func<string?> SessionTicket { get; set; } = () => PlayFabManager.Instance?.PlayFabSessionTicket;

    public string? UserID => _userID;

    public bool IsConnected => _chat is { CanChat: true };

    /// <summary>
    /// Checks IsFinished as well as null, so a handle that is still stored after its routine ended
    /// does not count as an attempt.
    /// </summary>
    public bool IsConnecting => _connection is { IsFinished: false };

    private Logger Logger => _log ?? Darevev.Log.Instance;

    public void SetServices(Logger? log) => _log = log;

    public void Connect(string? userId)
    {
        // A repeated call for the user who is already online must not drop the working connection.
        // Another id, or a client that cannot chat, goes on to a fresh connection.
        if (_chat is { CanChat: true } && userId == _userID)
        {
            return;
        }

        _chat?.Disconnect();
        _userID = userId;
        // Only one attempt runs at a time. The id is stored before this check, and ConnectRoutine
        // reads it only when it calls the client, so an attempt still waiting for the old
        // connection to end picks up the new id.
        if (!IsConnecting)
        {
            _connection = StartRoutine(ConnectRoutine());
        }
    }

    public void Disconnect()
    {
        _chat?.Disconnect();
        // Without this, OnUpdate would connect again as soon as the client can no longer chat.
        _userID = null;
    }

    /// <summary>
    /// Ends the attempt only. Client and id stay, so while an id is set OnUpdate may start another;
    /// Deinitialize clears the id for that reason.
    /// </summary>
    public void Stop()
    {
        StopRoutine(_connection);
        _connection = null;
    }

    public void Initialize()
    {
        // A client set beforehand is kept. When no backend services are running the client stays
        // null and requests go on returning false.
        if (_chat is null)
        {
            Client = BackendServices.Current?.Chat;
        }
    }

    public void Deinitialize()
    {
        Stop();
        _userID = null;
        // Goes through the setter, which unhooks the handlers from the old client.
        Client = null;
        _log = null;
    }

    /// <summary>Subscribes; a join-only subscription makes no channel, and its refusal also reaches <paramref name="refused"/>.</summary>
    public bool Subscribe(string channel, long lastMessageId, int historyCount, ChatChannelOptions options, bool joinOnly = false, Action<ServiceError>? refused = null)
    {
        if (_chat is not { } client)
        {
            return false;
        }

        client.Subscribe(new ChatSubscribeRequest { Channel = channel, LastMessageId = lastMessageId, HistoryCount = historyCount, Options = options, JoinOnly = joinOnly },
            result =>
            {
                // The mark follows the latest answer: subscribing again to a channel that already
                // existed removes a mark left from an earlier subscription.
                if (result.Created)
                {
                    _createdChannels.Add(result.Channel.Name);
                }
                else
                {
                    _createdChannels.Remove(result.Channel.Name);
                }

                Subscribed(result.Channel.Name, true);
            },
            error =>
            {
                Logger.Warning(ELogGroup.Chat, "Subscribe to channel {0} refused: {1}", channel, error);
                // The caller's own callback runs before OnSubscribed is raised with false.
                refused?.Invoke(error);
                Subscribed(channel, false);
            });
        // Tells whether the client can chat now, not whether the subscription succeeded; that
        // comes with OnSubscribed.
        return client.CanChat;
    }

    public bool Unsubscribe(string channel)
    {
        if (_chat is not { } client)
        {
            return false;
        }

        // The created mark goes before the event, so subscribers already see CreatedChannel answer
        // false. A refusal is only logged: the mark stays and no event is raised.
        client.Unsubscribe(new ChatUnsubscribeRequest { Channel = channel }, result =>
        {
            _createdChannels.Remove(result.Channel);
            Logger.Info(ELogGroup.Chat, "Unubscribe from channel {0}", result.Channel);
            Raise(() => OnUnsubscribed?.Invoke(result.Channel));
        }, error => Logger.Warning(ELogGroup.Chat, "Unsubscribe from channel {0} refused: {1}", channel, error));
        return client.CanChat;
    }

    /// <summary>Writes channel properties, compared against the expected values when some are given.</summary>
    public bool SetProperties(string channel, TypedValueMap properties, TypedValueMap? expected = null)
    {
        if (_chat is not { } client)
        {
            return false;
        }

        // An empty map of expected values is sent as null, the same as giving none, so the write
        // is then not compared.
        client.SetChannelProperties(new ChatSetPropertiesRequest { Channel = channel, Properties = properties, ExpectedProperties = expected is { Count: > 0 } ? expected : null },
            null, error => Logger.Warning(ELogGroup.Chat, "Setting properties of channel {0} refused: {1}", channel, error));
        return client.CanChat;
    }

    public bool AddFriends(IReadOnlyList<string> userIds) => Friends(userIds, add: true);

    public bool RemoveFriends(IReadOnlyList<string> userIds) => Friends(userIds, add: false);

    /// <summary>
    /// Leaves the request's Message unset, whereas the overload below always fills it, even when
    /// the text is null.
    /// </summary>
    public bool SetOnlineStatus(int status) => Status(new ChatStatusRequest { Status = status });

    public bool SetOnlineStatus(int status, string? message) => Status(new ChatStatusRequest { Status = status, Message = TypedValue.Text(message) });

    public bool CanChatInChannel(string channel) => _chat?.CanChatInChannel(channel) ?? false;

    /// <summary>Whether this client's standing subscription to the channel made it: nobody had it before.</summary>
    public bool CreatedChannel(string? channel) => channel is not null && _createdChannels.Contains(channel);

    public bool TryGetChannel(string channel, [NotNullWhen(true)] out ChatChannel? record)
    {
        record = null;
        return _chat is { } client && client.TryGetChannel(channel, out record);
    }

    /// <summary>Sends the message's payload to the user named by its channel.</summary>
    public void SendMessage(PrivateMessage message)
    {
        // A null message or one without a payload is dropped without a log entry.
        if (_chat is not { } client || message?.Data is not { } payload)
        {
            return;
        }

        client.SendPrivateMessage(new ChatPrivateMessageRequest { Target = message.Channel ?? "", Payload = payload },
            null, error => Logger.Warning(ELogGroup.Chat, "Sending {0} to user {1} refused: {2}", message.GetType().FullName, message.Channel, error));
        // Logged once the request is handed to the client; a refusal may still follow as a
        // separate warning.
        Logger.Info(ELogGroup.Chat, "Sent {0} message to user {1}", message.GetType().FullName, message.Channel);
    }

    /// <summary>Publishes the message's payload on the channel it names.</summary>
    public void SendMessage(ChannelMessage message)
    {
        if (_chat is not { } client || message?.Data is not { } payload)
        {
            return;
        }

        client.Publish(new ChatPublishRequest { Channel = message.Channel ?? "", Payload = payload },
            null, error => Logger.Warning(ELogGroup.Chat, "Publishing {0} on channel {1} refused: {2}", message.GetType().FullName, message.Channel, error));
        Logger.Info(ELogGroup.Chat, "Sent {0} message to channel {1}", message.GetType().FullName, message.Channel);
    }

    public void Flush() => _chat?.Flush();

    protected override void OnUpdate()
    {
        if (_chat is not { } client)
        {
            return;
        }

        // Pumped before the check below, so a change in CanChat made by the pump is acted on in
        // the same frame. It runs even without a user id, which lets a requested disconnection
        // finish.
        client.Pump();
        if (!_userID.HasValue() || client.CanChat || IsConnecting)
        {
            return;
        }

        _connection = StartRoutine(ConnectRoutine());
    }

    /// <summary>
    /// The client can outlive this component, so its events must stop calling into it.
    /// </summary>
    protected override void OnDestroy() => Detach();

    private IEnumerator ConnectRoutine()
    {
        if (_chat is not { } client)
        {
            _connection = null;
            yield break;
        }

        // Unscaled time keeps the limit independent of the game's time scale.
        var deadline = Time.UnscaledElapsed + TIMEOUT_CONNECT;

        // A disconnection asked for a moment ago ends on the client's next pump; the new connection follows it.
        while (client.State == ChatClientState.Disconnecting && Time.UnscaledElapsed < deadline)
        {
            yield return null;
        }

        Logger.Milestone(ELogGroup.Chat, "Connecting to Chat. UserID: {0}", _userID);
        // Id and ticket are read here, after the wait, so each attempt uses the current ones.
        // Success is noticed through CanChat below. A refusal is only logged, and the routine then
        // waits out the rest of its 5 seconds, which spaces the retries.
        client.Connect(new ChatConnectRequest
        {
            AppId = Configuration.ChatAppID,
            AppVersion = Configuration.ChatVersion,
            PlayerId = _userID ?? "",
            SessionTicket = SessionTicket() ?? "",
            Status = STATUS_IN_MENUS,
        }, null, error => Logger.Warning(ELogGroup.Chat, "Chat refused the connection: {0}", error));
        // Also ends when another client is set, since waiting for the old one would hold up the
        // new one's connection.
        while (_chat == client && !client.CanChat && Time.UnscaledElapsed < deadline)
        {
            yield return null;
        }

        // Cleared after success and timeout alike; after a timeout the next OnUpdate sees no
        // attempt running and starts over.
        _connection = null;
    }

    // ---- the client's notices ----

    private void Attach()
    {
        if (_chat is not { } client)
        {
            return;
        }

        // Each handler added here needs its counterpart in Detach, or a replaced client would go
        // on reporting.
        client.Connected += ClientConnected;
        client.Disconnected += ClientDisconnected;
        client.ChannelMessagesReceived += ChannelMessagesReceived;
        client.PrivateMessageReceived += PrivateMessageReceived;
        client.UserSubscribed += UserSubscribed;
        client.UserUnsubscribed += UserUnsubscribed;
        client.ChannelPropertiesChanged += PropertiesChanged;
        client.StatusUpdated += StatusUpdated;
    }

    private void Detach()
    {
        if (_chat is not { } client)
        {
            return;
        }

        client.Connected -= ClientConnected;
        client.Disconnected -= ClientDisconnected;
        client.ChannelMessagesReceived -= ChannelMessagesReceived;
        client.PrivateMessageReceived -= PrivateMessageReceived;
        client.UserSubscribed -= UserSubscribed;
        client.UserUnsubscribed -= UserUnsubscribed;
        client.ChannelPropertiesChanged -= PropertiesChanged;
        client.StatusUpdated -= StatusUpdated;
    }

    private void ClientConnected(ChatConnectResult result)
    {
        Logger.Milestone(ELogGroup.Chat, "Connected to Chat. Version: {0}, Region: {1}", Configuration.ChatVersion, result.Region);
        // Called on every connection, reconnections included, and before the OnConnected
        // subscribers run.
        OnlineFriends.AddFriends();
        Raise(() => OnConnected?.Invoke());
    }

    private void ClientDisconnected(DisconnectCause cause)
    {
        Logger.Warning(ELogGroup.Chat, "Disconnected from Chat");
        // Cleared before the event, so subscribers find no channel marked as created.
        _createdChannels.Clear();
        Raise(() => OnDisconnected?.Invoke());
    }

    private void ChannelMessagesReceived(ChatChannelMessages messages)
    {
        foreach (var message in messages.Messages)
        {
            Deliver(message.Sender, messages.Channel, message.Payload, message.FromHistory);
        }
    }

    private void PrivateMessageReceived(ChatPrivateMessage message)
    {
        // Drops private messages whose sender is this user, so a player's own message is not
        // raised as a received one.
        if (message.Sender != _userID)
        {
            Deliver(message.Sender, message.Channel, message.Payload, fromHistory: false);
        }
    }

    /// <summary>Each message on its own: one that cannot be read is logged and the next still comes.</summary>
    private void Deliver(string sender, string channel, TypedValue payload, bool fromHistory)
    {
        ChatMessage decoded;
        try
        {
            decoded = ChatMessage.Get(sender, channel, payload, fromHistory);
        }
        catch (Exception error)
        {
            Logger.Exception(ELogGroup.Chat, error);
            return;
        }

        Logger.Info(ELogGroup.Chat, "Received {0} message from {1}, channel {2}", decoded.GetType().FullName, sender, channel);
        Raise(() => OnMessageReceived?.Invoke(decoded));
    }

    private void Subscribed(string channel, bool success)
    {
        Logger.Info(ELogGroup.Chat, "Subscribe to channel {0}. Result: {1}", channel, success);
        Raise(() => OnSubscribed?.Invoke(channel, success));
    }

    private void UserSubscribed(string channel, string user)
    {
        Logger.Info(ELogGroup.Chat, "User {0} subscribed to channel {1}", user, channel);
        Raise(() => OnUserSubscribed?.Invoke(channel, user));
    }

    private void UserUnsubscribed(string channel, string user)
    {
        Logger.Info(ELogGroup.Chat, "User {0} unsubscribed from channel {1}", user, channel);
        Raise(() => OnUserUnsubscribed?.Invoke(channel, user));
    }

    /// <summary>
    /// Passes on only the changed properties; the channel's record is available through
    /// TryGetChannel.
    /// </summary>
    private void PropertiesChanged(ChatPropertiesChange change) => Raise(() => OnPropertiesChanged?.Invoke(change.Channel, change.Changed));

    /// <summary>
    /// Goes directly to OnlineFriends; this class has no event for presence.
    /// </summary>
    private void StatusUpdated(ChatStatusUpdate update) => OnlineFriends.OnStatusUpdate(update.UserId, update.Status, update.GotMessage, update.Message);

    private bool Friends(IReadOnlyList<string> userIds, bool add)
    {
        if (_chat is not { } client)
        {
            return false;
        }

        var request = new ChatFriendsRequest { UserIds = userIds };
        // One refusal handler serves both directions, so the log does not tell adding from
        // removing.
        Action<ServiceError> refused = error => Logger.Warning(ELogGroup.Chat, "Changing the presence list refused: {0}", error);
        if (add)
        {
            client.AddFriends(request, null, refused);
        }
        else
        {
            client.RemoveFriends(request, null, refused);
        }

        return client.CanChat;
    }

    private bool Status(ChatStatusRequest request)
    {
        if (_chat is not { } client)
        {
            return false;
        }

        client.SetOnlineStatus(request, null, error => Logger.Warning(ELogGroup.Chat, "Setting the presence status refused: {0}", error));
        return client.CanChat;
    }

    private void Raise(Action raise)
    {
        // An exception from a subscriber would otherwise travel back into the chat client that
        // called the handler. The guard surrounds the whole event call: if the second of three
        // subscribers throws, the first has run and the third is not called for this event.
        try
        {
            raise();
        }
        catch (Exception error)
        {
            Logger.Exception(ELogGroup.Chat, error);
        }
    }
}
