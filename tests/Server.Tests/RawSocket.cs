using System.Net.WebSockets;
using Quillon.Services.Network;

namespace Quillon.Server.Tests;

/// <summary>A client socket at the byte level: sends any bytes and reads the next message or the close, as a fuzzer would.</summary>
public sealed class RawSocket : IDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[1 << 20];

    private RawSocket()
    {
    }

    public WebSocketState State => _socket.State;

    public static async Task<RawSocket> OpenAsync(int port)
    {
        var socket = new RawSocket();
        await socket._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/services"), CancellationToken.None);
        return socket;
    }

    public async Task SendAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary) =>
        await _socket.SendAsync(bytes, type, endOfMessage: true, CancellationToken.None);

    /// <summary>The next message the host sends, or the status it closed with; fails when neither comes in time.</summary>
    public async Task<(ServiceFrame? Frame, WebSocketCloseStatus? Closed)> NextAsync(TimeSpan? patience = null)
    {
        using var timeout = new CancellationTokenSource(patience ?? TimeSpan.FromSeconds(10));
        var length = 0;
        while (true)
        {
            WebSocketReceiveResult received;
            try
            {
                received = await _socket.ReceiveAsync(new ArraySegment<byte>(_buffer, length, _buffer.Length - length), timeout.Token);
            }
            catch (WebSocketException)
            {
                return (null, WebSocketCloseStatus.Empty);
            }

            if (received.MessageType == WebSocketMessageType.Close)
            {
                return (null, received.CloseStatus ?? WebSocketCloseStatus.Empty);
            }

            length += received.Count;
            if (received.EndOfMessage)
            {
                Assert.True(ServiceFrame.TryDecode(_buffer.AsSpan(0, length), out var frame, out var problem, new Services.Values.TypedValueLimits { MaxDepth = 32 }), problem);
                return (frame, null);
            }
        }
    }

    /// <summary>The next answer (a result or an error), skipping notices; or the close status.</summary>
    public async Task<(ServiceFrame? Frame, WebSocketCloseStatus? Closed)> AnswerAsync(TimeSpan? patience = null)
    {
        while (true)
        {
            var next = await NextAsync(patience);
            if (next.Frame is not { } frame || frame.Kind is ServiceFrame.ResultKind or ServiceFrame.ErrorKind)
            {
                return next;
            }
        }
    }

    public void Dispose()
    {
        _socket.Abort();
        _socket.Dispose();
    }
}
