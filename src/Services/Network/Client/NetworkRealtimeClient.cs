using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Quillon.Services.Network.Client;

/// <summary>
/// One game's realtime client of a standalone host: the same client as in process, over the program's
/// <see cref="ServiceConnection"/>. Its round-trip time is the relay link's while in a room that runs the relay,
/// else the socket's.
/// </summary>
public sealed class NetworkRealtimeClient : RealtimeClient
{
    private readonly RemoteRealtimeWorld _remote;
    private readonly ServiceConnection _connection;

    public NetworkRealtimeClient(ServiceConnection connection, CallbackQueue? queue = null, ILogSink? log = null)
        : this(new RemoteRealtimeWorld(connection ?? throw new ArgumentNullException(nameof(connection)), log), connection, queue, log)
    {
    }

    private NetworkRealtimeClient(RemoteRealtimeWorld remote, ServiceConnection connection, CallbackQueue? queue, ILogSink? log)
        : base(remote, queue, log)
    {
        _remote = remote;
        _connection = connection;
    }

    protected override void Settle() =>
        RoundTripTime = _remote.Link is { RoundTripMilliseconds: > 0 } link ? link.RoundTripMilliseconds : _connection.RoundTripMilliseconds;
}
