using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Quillon.Services.Calls;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Values;

namespace Quillon.Services.Network.Client;

/// <summary>
/// One game program's socket to a standalone host: every network client of the program (backend, realtime, chat,
/// clubs) sends its calls through it and hears its notices from it. It connects when the first call is made and
/// again after a loss; on a new socket it first says who it speaks for (the player id and ticket of the last
/// login), as its first service message. Answers and notices arrive on its receive thread: the clients only queue
/// them for their pumps. A call on a socket that cannot be reached, or that is lost before its answer, is answered
/// <see cref="ServiceErrorCode.ServiceUnavailable"/>.
/// </summary>
public sealed class ServiceConnection : IDisposable
{
    /// <summary>The largest service message the host takes.</summary>
    public const int MaxRequestBytes = 64 * 1024;

    /// <summary>A game submission carries its replay record beside its lines, up to the shared replay cap.</summary>
    public const int MaxSubmissionBytes = MaxRequestBytes + Tournaments.ReplayShape.DefaultCapBytes;

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(2);

    /// <summary>What the host sends is trusted further than what it takes: a notice nests a client's value one level deeper.</summary>
    private static readonly TypedValueLimits HostLimits = new() { MaxDepth = 32, MaxElements = 1 << 20, MaxTextBytes = 1 << 20 };

    private const int MaxAnswerBytes = 16 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly ConcurrentDictionary<uint, Action<ServiceFrame?, ServiceError?>> _pending = new();
    private readonly ConcurrentDictionary<ushort, Action<TypedValue>> _listeners = new();
    private readonly ILogSink _log;
    private readonly CancellationTokenSource _stopping = new();
    private Link? _link;
    private AuthenticateRequest? _credentials;
    private int _nextId;

    public ServiceConnection(string host, int port, ILogSink? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        Host = host;
        Port = port;
        _log = log ?? NullLogSink.Instance;
    }

    public string Host { get; }

    public int Port { get; }

    /// <summary>The latest round trip of a ping on the socket, in milliseconds; 0 before the first.</summary>
    public int RoundTripMilliseconds { get; private set; }

    /// <summary>Raised on the receive thread when an open socket is lost or closed by the host.</summary>
    public event Action? Lost;

    /// <summary>Parses "HOST:PORT" (an IPv6 address in brackets); false with the reason when it is not one.</summary>
    public static bool TryParseEndpoint(string? text, out string host, out int port, out string? problem)
    {
        host = "";
        port = 0;
        var colon = text?.LastIndexOf(':') ?? -1;
        if (text is null || colon <= 0 || colon == text.Length - 1)
        {
            problem = $"\"{text}\" is not HOST:PORT";
            return false;
        }

        host = text[..colon].Trim('[', ']');
        if (!int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            problem = $"the port of \"{text}\" is not 1 to 65535";
            return false;
        }

        problem = null;
        return host.Length > 0;
    }

    /// <summary>Who the next sockets speak for; a login's answer sets it (the host took that login up on its own socket).</summary>
    public void SetCredentials(string? playerId, string? sessionTicket)
    {
        lock (_gate)
        {
            _credentials = string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(sessionTicket) ? null : new AuthenticateRequest(playerId, sessionTicket);
        }
    }

    /// <summary>Handles a notice kind on the receive thread; one handler per kind.</summary>
    public void Listen<T>(ServiceNotice<T> notice, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(notice);
        ArgumentNullException.ThrowIfNull(handler);
        _listeners[notice.Kind] = body =>
        {
            T value;
            try
            {
                value = RecordValues.Read<T>(body);
            }
            catch (WireFormatException exception)
            {
                _log.Write(ServiceLogLevel.Error, "Network", $"A {notice.Name} notice from the host does not read and is dropped: {exception.Message}");
                return;
            }

            handler(value);
        };
    }

    /// <summary>Sends one call; <paramref name="answer"/> runs once, on the receive thread or, for a call that never left, at once.</summary>
    public void Call<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, TRequest request, Action<ServiceOutcome<TResult>> answer)
    {
        ArgumentNullException.ThrowIfNull(operation);
        ArgumentNullException.ThrowIfNull(answer);
        var id = NextId();
        byte[] bytes;
        try
        {
            bytes = new ServiceFrame(operation.Kind, id, RecordValues.Write(request)).Encode();
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or FormatException)
        {
            answer(ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation.Name}: the request cannot be written: {exception.Message}"));
            return;
        }

        var most = operation.Kind == ServiceOperations.TournamentSubmitGameSession.Kind ? MaxSubmissionBytes : MaxRequestBytes;
        if (bytes.Length > most)
        {
            answer(ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation.Name}: the request takes {bytes.Length} bytes; the host takes at most {most}"));
            return;
        }

        _pending[id] = (frame, error) => answer(error is not null ? error : Result<TResult>(operation.Name, frame!.Value));
        Send(id, bytes);
    }

    public void Dispose()
    {
        _stopping.Cancel();
        Link? link;
        lock (_gate)
        {
            link = _link;
            _link = null;
        }

        link?.Close();
        FailPending("the connection was closed");
    }

    private static ServiceOutcome<TResult> Result<TResult>(string operation, ServiceFrame frame)
    {
        try
        {
            if (frame.Kind == ServiceFrame.ErrorKind)
            {
                return RecordValues.Read<ServiceError>(frame.Body);
            }

            return ServiceOutcome<TResult>.Success(RecordValues.Read<TResult>(frame.Body));
        }
        catch (WireFormatException exception)
        {
            return ServiceError.Of(ServiceErrorCode.MalformedMessage, $"{operation}: the host's answer does not read: {exception.Message}");
        }
    }

    private uint NextId()
    {
        var id = (uint)Interlocked.Increment(ref _nextId);
        return id == 0 ? (uint)Interlocked.Increment(ref _nextId) : id;
    }

    private void Send(uint id, byte[] bytes)
    {
        lock (_gate)
        {
            if (_stopping.IsCancellationRequested)
            {
                Fail(id, "the connection was closed");
                return;
            }

            if (_link is not { IsUsable: true })
            {
                _link = new Link(this, _credentials);
            }

            _link.Enqueue(bytes);
        }
    }

    private void Fail(uint id, string reason)
    {
        if (_pending.TryRemove(id, out var handler))
        {
            handler(null, ServiceError.Of(ServiceErrorCode.ServiceUnavailable, $"Could not reach the host {Host}:{Port}: {reason}"));
        }
    }

    private void FailPending(string reason)
    {
        foreach (var id in _pending.Keys)
        {
            Fail(id, reason);
        }
    }

    private void Received(ReadOnlySpan<byte> bytes)
    {
        if (!ServiceFrame.TryDecode(bytes, out var frame, out var problem, HostLimits))
        {
            _log.Write(ServiceLogLevel.Error, "Network", $"A message from the host does not read and is dropped: {problem}");
            if (frame.RequestId != 0 && _pending.TryRemove(frame.RequestId, out var failed))
            {
                failed(null, ServiceError.Of(ServiceErrorCode.MalformedMessage, "The host's answer does not read: " + problem));
            }

            return;
        }

        if (frame.Kind is ServiceFrame.ResultKind or ServiceFrame.ErrorKind)
        {
            if (_pending.TryRemove(frame.RequestId, out var handler))
            {
                handler(frame, null);
            }

            return;
        }

        if (_listeners.TryGetValue(frame.Kind, out var listener))
        {
            listener(frame.Body);
        }
    }

    /// <summary>One socket's life: connect, say who it speaks for, send what was queued, read until it ends.</summary>
    private sealed class Link
    {
        private readonly ServiceConnection _owner;
        private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        private readonly ClientWebSocket _socket = new();
        private volatile bool _ended;

        public Link(ServiceConnection owner, AuthenticateRequest? credentials)
        {
            _owner = owner;
            if (credentials is not null)
            {
                _outgoing.Writer.TryWrite(new ServiceFrame(ServiceOperations.Authenticate.Kind, owner.NextId(), RecordValues.Write(credentials)).Encode());
            }

            _ = Task.Run(RunAsync);
        }

        public bool IsUsable => !_ended;

        public void Enqueue(byte[] bytes) => _outgoing.Writer.TryWrite(bytes);

        public void Close()
        {
            _ended = true;
            _outgoing.Writer.TryComplete();
            _socket.Abort();
        }

        private async Task RunAsync()
        {
            var wasOpen = false;
            try
            {
                using (var connecting = CancellationTokenSource.CreateLinkedTokenSource(_owner._stopping.Token))
                {
                    connecting.CancelAfter(ConnectTimeout);
                    await _socket.ConnectAsync(new Uri($"ws://{(_owner.Host.Contains(':') ? "[" + _owner.Host + "]" : _owner.Host)}:{_owner.Port}/services"), connecting.Token).ConfigureAwait(false);
                }

                wasOpen = true;
                var sending = SendAsync();
                var pinging = PingAsync();
                await ReceiveAsync().ConfigureAwait(false);
                _outgoing.Writer.TryComplete();
                await Task.WhenAll(sending, pinging).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or IOException or InvalidOperationException or System.Net.Http.HttpRequestException)
            {
                End(wasOpen ? $"the connection was lost ({exception.Message})" : $"no connection ({exception.Message})", wasOpen);
                return;
            }

            End("the host closed the connection", wasOpen);
        }

        private void End(string reason, bool wasOpen)
        {
            _ended = true;
            _outgoing.Writer.TryComplete();
            _socket.Dispose();
            lock (_owner._gate)
            {
                if (_owner._link == this)
                {
                    _owner._link = null;
                }
            }

            _owner.FailPending(reason);
            if (wasOpen)
            {
                _owner._log.Write(ServiceLogLevel.Warning, "Network", $"The connection to the host {_owner.Host}:{_owner.Port} ended: {reason}");
                _owner.Lost?.Invoke();
            }
        }

        private async Task SendAsync()
        {
            try
            {
                await foreach (var bytes in _outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
                {
                    await _socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                }
            }
            catch (Exception exception) when (exception is WebSocketException or ObjectDisposedException or OperationCanceledException)
            {
                _socket.Abort();
            }
        }

        private async Task PingAsync()
        {
            var clock = Stopwatch.StartNew();
            while (!_ended && _socket.State == WebSocketState.Open)
            {
                var sent = clock.ElapsedMilliseconds;
                _owner.Call(ServiceOperations.Ping, new PingBody(sent), outcome =>
                {
                    if (outcome.IsSuccess)
                    {
                        _owner.RoundTripMilliseconds = (int)(clock.ElapsedMilliseconds - outcome.Value!.Stamp);
                    }
                });
                try
                {
                    await Task.Delay(PingInterval, _owner._stopping.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }

        private async Task ReceiveAsync()
        {
            var buffer = new byte[64 * 1024];
            using var message = new MemoryStream();
            while (true)
            {
                var received = await _socket.ReceiveAsync(buffer, _owner._stopping.Token).ConfigureAwait(false);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    if (received.CloseStatus is { } status && status != WebSocketCloseStatus.NormalClosure)
                    {
                        _owner._log.Write(ServiceLogLevel.Warning, "Network", $"The host closed the connection: {(int)status} {received.CloseStatusDescription}");
                    }

                    return;
                }

                message.Write(buffer, 0, received.Count);
                if (message.Length > MaxAnswerBytes)
                {
                    throw new InvalidOperationException($"a message from the host passed {MaxAnswerBytes} bytes");
                }

                if (!received.EndOfMessage)
                {
                    continue;
                }

                _owner.Received(message.GetBuffer().AsSpan(0, (int)message.Length));
                message.SetLength(0);
            }
        }
    }
}
