using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Network;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.Values;
using Quillon.Services.World.Chat;
using Quillon.Services.World.Realtime;

namespace Quillon.Server;

/// <summary>
/// One client's WebSocket. It reads one message at a time, in order: checks its size, form, kind, whether the
/// connection may make it yet (only logins, authentication and pings before it speaks for a player) and its rate,
/// then hands it to the host's handler. Everything it answers or notifies goes through one queue to the socket,
/// in the order the worlds produced it. The identity it speaks for comes only from a login made on it or an
/// accepted authentication, and every session it opens is that player's.
/// </summary>
internal sealed class ClientConnection : IRealtimeSessionSink, IChatSessionSink
{
    /// <summary>Messages waiting to be written; a client that reads slower than this is closed.</summary>
    public const int MaxQueued = 8192;

    private readonly ServiceHost _host;
    private readonly WebSocket _socket;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly RateLimiter _rates;
    private readonly Queue<long> _malformed = new();
    private Task _sending = Task.CompletedTask;
    private int _queued;
    private int _closedFromOutside;
    private volatile bool _closing;

    public ClientConnection(ServiceHost host, WebSocket socket, long id, string address)
    {
        _host = host;
        _socket = socket;
        Id = id;
        _rates = new RateLimiter(host.Settings);
        OpenedUtc = host.Clock.UtcNow;
        Origin = new LoginOrigin(id.ToString(System.Globalization.CultureInfo.InvariantCulture), address);
    }

    public long Id { get; }

    /// <summary>When the upgrade finished, on the host's clock: the login time counts from here.</summary>
    public DateTime OpenedUtc { get; }

    /// <summary>The connection and its peer's address, as the backend counts failed logins against them.</summary>
    public LoginOrigin Origin { get; }

    /// <summary>The backend player this connection speaks for; null until a login on it or an accepted authentication.</summary>
    public string? PlayerId { get; private set; }

    public string? SessionTicket { get; private set; }

    public RealtimeSession? Realtime { get; set; }

    public ChatSession? Chat { get; set; }

    public string? ClubsToken { get; set; }

    public IDisposable? ClubsListening { get; set; }

    public void SpeakFor(string playerId, string sessionTicket)
    {
        if (PlayerId is not null && PlayerId != playerId)
        {
            // Another player on the same socket: the older one's sessions are not his.
            EndSessions();
        }

        PlayerId = playerId;
        SessionTicket = sessionTicket;
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        var sending = _sending = SendAsync();
        try
        {
            await ReceiveAsync(stopping).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away or the host stops; nothing to answer.
        }
        finally
        {
            _closing = true;
            _outgoing.Writer.TryComplete();
            EndSessions();
            await sending.ConfigureAwait(false);
        }
    }

    // ---- answers and notices ----

    public void Reply<TResult>(uint requestId, ServiceOutcome<TResult> outcome)
    {
        if (outcome.IsSuccess)
        {
            Enqueue(new ServiceFrame(ServiceFrame.ResultKind, requestId, RecordValues.Write(outcome.Value, typeof(TResult))));
        }
        else
        {
            Error(requestId, outcome.Error!);
        }
    }

    public void Error(uint requestId, ServiceError error) =>
        Enqueue(new ServiceFrame(ServiceFrame.ErrorKind, requestId, RecordValues.Write(error)));

    public void Notice<T>(ServiceNotice<T> notice, T value) => Enqueue(new ServiceFrame(notice.Kind, 0, RecordValues.Write(value)));

    void IRealtimeSessionSink.RoomChanged(RealtimeRoomNotice notice) => Notice(ServiceNotices.RoomChanged, notice);

    void IRealtimeSessionSink.Disconnected(DisconnectCause cause)
    {
        Realtime = null;
        Notice(ServiceNotices.RealtimeDisconnected, new DisconnectNotice(cause));
    }

    void IChatSessionSink.ChannelMessages(ChatChannelMessages messages) => Notice(ServiceNotices.ChannelMessages, messages);

    void IChatSessionSink.PrivateMessage(ChatPrivateMessage message) => Notice(ServiceNotices.PrivateMessage, message);

    void IChatSessionSink.UserSubscribed(string channel, string userId) => Notice(ServiceNotices.UserSubscribed, new ChannelUser(channel, userId));

    void IChatSessionSink.UserUnsubscribed(string channel, string userId) => Notice(ServiceNotices.UserUnsubscribed, new ChannelUser(channel, userId));

    void IChatSessionSink.PropertiesChanged(ChatPropertiesChange change) => Notice(ServiceNotices.PropertiesChanged, change);

    void IChatSessionSink.StatusUpdated(ChatStatusUpdate update) => Notice(ServiceNotices.StatusUpdated, update);

    void IChatSessionSink.Disconnected(DisconnectCause cause)
    {
        Chat = null;
        Notice(ServiceNotices.ChatDisconnected, new DisconnectNotice(cause));
    }

    // ---- reading ----

    private async Task ReceiveAsync(CancellationToken stopping)
    {
        var limit = _host.Settings.MaxMessageBytes;
        var buffer = new byte[limit + 1];
        while (!_closing)
        {
            var length = 0;
            var allowed = limit;
            ValueWebSocketReceiveResult received;
            do
            {
                if (length == buffer.Length)
                {
                    // A logged-in player's game submission carries its replay: it may pass the message limit by the
                    // replay cap, and only the buffer of that one message grows.
                    if (allowed == limit && PlayerId is not null && length >= ServiceFrame.HeaderBytes
                        && BinaryPrimitives.ReadUInt16LittleEndian(buffer) == ServiceOperations.TournamentSubmitGameSession.Kind)
                    {
                        allowed = limit + _host.Tournaments.Settings.ReplayCapBytes;
                    }

                    if (buffer.Length > allowed)
                    {
                        await CloseAsync(WebSocketCloseStatus.MessageTooBig, $"a message passed {allowed} bytes").ConfigureAwait(false);
                        return;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(allowed + 1L, buffer.Length * 2L));
                }

                received = await _socket.ReceiveAsync(buffer.AsMemory(length), stopping).ConfigureAwait(false);
                length += received.Count;
            }
            while (!received.EndOfMessage && received.MessageType != WebSocketMessageType.Close);

            if (received.MessageType == WebSocketMessageType.Close)
            {
                await CloseAsync(WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
                return;
            }

            if (length > allowed)
            {
                await CloseAsync(WebSocketCloseStatus.MessageTooBig, $"a message passed {allowed} bytes").ConfigureAwait(false);
                return;
            }

            if (received.MessageType != WebSocketMessageType.Binary)
            {
                await MalformedAsync(0, "service messages are binary; a text message came").ConfigureAwait(false);
                continue;
            }

            await HandleAsync(buffer.AsMemory(0, length)).ConfigureAwait(false);
            if (buffer.Length > limit + 1)
            {
                buffer = new byte[limit + 1];
            }
        }
    }

    private async Task HandleAsync(ReadOnlyMemory<byte> bytes)
    {
        // A text may take the whole message: a player's stored record is longer than the codec's default 4 KiB, and
        // the message limit already bounds what one text can ask for.
        if (!ServiceFrame.TryDecode(bytes.Span, out var frame, out var problem, _host.TextLimits))
        {
            await MalformedAsync(frame.RequestId, problem!).ConfigureAwait(false);
            return;
        }

        if (!ServiceOperations.ByKind.TryGetValue(frame.Kind, out var operation) || !_host.Handlers.TryGetValue(frame.Kind, out var handler))
        {
            Error(frame.RequestId, ServiceError.Of(ServiceErrorCode.UnknownOperation, $"The host serves no message of kind {frame.Kind}"));
            return;
        }

        if (operation.Group != OperationGroup.Open && PlayerId is null)
        {
            Error(frame.RequestId, ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation.Name}: the connection speaks for no player yet; log in or authenticate first"));
            return;
        }

        if (!_rates.TryTake(operation.Rate, _host.Clock.UtcNow.Ticks, out var wait))
        {
            Error(frame.RequestId, ServiceError.Of(ServiceErrorCode.RateLimited, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{operation.Name}: over the rate of {_rates.Describe(operation.Rate)}; try again in {Math.Max(1, (int)Math.Ceiling(wait))} s")));
            return;
        }

        object? request;
        try
        {
            request = RecordValues.Read(frame.Body, operation.RequestType, operation.Name, nullable: true);
        }
        catch (WireFormatException exception)
        {
            await MalformedAsync(frame.RequestId, exception.Message).ConfigureAwait(false);
            return;
        }

        try
        {
            // A call that hashes a password is awaited: this connection's next message waits for it, no one else's does.
            if (handler(this, request, frame.RequestId) is { } pending)
            {
                await pending.ConfigureAwait(false);
            }
        }
        catch (Exception exception)
        {
            _host.Log.Write(ServiceLogLevel.Error, "Server", $"{operation.Name} failed on connection {Id}: {exception.GetType().Name}: {exception.Message}");
            Error(frame.RequestId, ServiceError.Of(ServiceErrorCode.InternalServerError, $"{operation.Name}: the host failed ({exception.GetType().Name})"));
        }
    }

    /// <summary>Answers a message that does not read; the third within the window closes the connection.</summary>
    private async Task MalformedAsync(uint requestId, string reason)
    {
        Error(requestId, ServiceError.Of(ServiceErrorCode.MalformedMessage, reason));
        var now = _host.Clock.UtcNow.Ticks;
        var window = _host.Settings.MalformedWindowSeconds * TimeSpan.TicksPerSecond;
        _malformed.Enqueue(now);
        while (_malformed.Count > 0 && now - _malformed.Peek() > window)
        {
            _malformed.Dequeue();
        }

        if (_malformed.Count >= _host.Settings.MalformedMessagesBeforeClose)
        {
            _host.Log.Write(ServiceLogLevel.Warning, "Server", $"Connection {Id} sent {_malformed.Count} malformed messages within {_host.Settings.MalformedWindowSeconds} s and is closed");
            await CloseAsync(WebSocketCloseStatus.PolicyViolation, "too many malformed messages").ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Closes the connection from outside its reading (the host's upkeep): what was answered goes out first, then the
    /// close; a client that does not answer it within 2 s is cut off. False when it was closing already.
    /// </summary>
    public bool CloseFromOutside(WebSocketCloseStatus status, string reason)
    {
        if (_closing || Interlocked.Exchange(ref _closedFromOutside, 1) != 0)
        {
            return false;
        }

        _ = CloseAndWaitAsync(status, reason);
        return true;
    }

    private async Task CloseAndWaitAsync(WebSocketCloseStatus status, string reason)
    {
        await CloseAsync(status, reason).ConfigureAwait(false);
        for (var waited = 0; waited < 40 && _socket.State != WebSocketState.Closed; waited++)
        {
            await Task.Delay(50).ConfigureAwait(false);
        }

        if (_socket.State != WebSocketState.Closed)
        {
            _socket.Abort();
        }
    }

    // ---- writing ----

    private void Enqueue(ServiceFrame frame)
    {
        if (_closing)
        {
            return;
        }

        if (Interlocked.Increment(ref _queued) > MaxQueued)
        {
            _closing = true;
            _host.Log.Write(ServiceLogLevel.Warning, "Server", $"Connection {Id} reads slower than the host writes and is closed");
            _socket.Abort();
            return;
        }

        _outgoing.Writer.TryWrite(frame.Encode());
    }

    private async Task SendAsync()
    {
        try
        {
            await foreach (var bytes in _outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                Interlocked.Decrement(ref _queued);
                if (_socket.State != WebSocketState.Open)
                {
                    continue;
                }

                await _socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception exception) when (exception is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            _socket.Abort();
        }
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        _closing = true;
        _outgoing.Writer.TryComplete();
        try
        {
            // What was answered before still goes out first.
            await _sending.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            if (_socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
            {
                // The close went both ways already (the host's came first) or the socket is gone.
                return;
            }

            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException or TimeoutException)
        {
            _socket.Abort();
        }
    }

    private void EndSessions()
    {
        if (Realtime is { } realtime)
        {
            Realtime = null;
            _host.World.Realtime.Disconnect(realtime);
        }

        if (Chat is { } chat)
        {
            Chat = null;
            _host.World.Chat.Disconnect(chat);
        }

        ClubsListening?.Dispose();
        ClubsListening = null;
        ClubsToken = null;
    }

    /// <summary>Whether a property write stays in the bounds: keys and each value's size.</summary>
    public ServiceError? CheckProperties(string operation, TypedValueMap? properties)
    {
        if (properties is null)
        {
            return null;
        }

        if (properties.Count > _host.Settings.MaxPropertyKeys)
        {
            return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"{operation}: {properties.Count} keys in one write; at most {_host.Settings.MaxPropertyKeys}");
        }

        foreach (var (key, value) in properties)
        {
            var size = TypedValueCodec.Encode(value).Length;
            if (size > _host.Settings.MaxPropertyValueBytes)
            {
                return ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation}: the value of \"{key}\" takes {size} bytes; at most {_host.Settings.MaxPropertyValueBytes}");
            }
        }

        return null;
    }

    public ServiceError? CheckPayload(string operation, TypedValue? payload)
    {
        var size = payload is null ? 0 : TypedValueCodec.Encode(payload).Length;
        return size > _host.Settings.MaxChatPayloadBytes
            ? ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation}: a payload of {size} bytes; at most {_host.Settings.MaxChatPayloadBytes}")
            : null;
    }
}
