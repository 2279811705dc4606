using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Clubs.InProcess;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Settings;
using Quillon.Services.Time;
using Quillon.Services.World;

namespace Quillon.Server;

/// <summary>
/// The standalone host: the backend world on the SQLite file in its data folder, the service world with its relay,
/// the clubs world, one Kestrel WebSocket per client at "/services", and the relay's UDP socket, polled with the
/// relay's tick on one relay thread. The same worlds a game runs in process, so the game behaves the same against it.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    public const string ServicesPath = "/services";

    private readonly WebApplication _web;
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<Task> _connections = [];
    private RelayThread? _relayThread;
    private long _nextConnection;

    private ServiceHost(ServerOptions options, ServerSettings settings, ILogSink log, BackendWorld backend, ServiceWorld world, ClubsWorld clubs, RelayTickets tickets, WebApplication web)
    {
        Options = options;
        Settings = settings;
        Log = log;
        Backend = backend;
        World = world;
        Clubs = clubs;
        Tickets = tickets;
        _web = web;
        Udp = new UdpRelayServer(world.Relay, tickets, settings.MaxUdpPacketBytes, log);
        Handlers = ServiceHandlers.Build(backend, world, clubs);
    }

    public ServerOptions Options { get; }

    public ServerSettings Settings { get; }

    /// <summary>How much a client's message may hold: texts up to the message limit, the codec's other defaults.</summary>
    public Quillon.Services.Values.TypedValueLimits TextLimits => _textLimits ??= new() { MaxTextBytes = Settings.MaxMessageBytes };

    private Quillon.Services.Values.TypedValueLimits? _textLimits;

    public BackendWorld Backend { get; }

    public ServiceWorld World { get; }

    public ClubsWorld Clubs { get; }

    public UdpRelayServer Udp { get; }

    public RelayTickets Tickets { get; }

    /// <summary>Where the WebSocket listens, the port picked when 0 was asked for.</summary>
    public IPEndPoint ServicesEndPoint { get; private set; } = new(IPAddress.Loopback, 0);

    public int RelayPort => Udp.Port;

    internal ILogSink Log { get; }

    internal Dictionary<ushort, ServiceHandlers.Handler> Handlers { get; }

    public static async Task<ServiceHost> StartAsync(ServerOptions options, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var clock = SystemServiceClock.Instance;
        var servicesFile = Path.Combine(options.AuthoredDataRoot, "services.json");
        var serverFile = Path.Combine(options.AuthoredDataRoot, "server.json");
        var serviceSettings = ServiceSettings.Load(servicesFile, log);
        var settings = ServerSettings.Load(serverFile, log);
        Directory.CreateDirectory(options.DataDir);
        var backendOptions = BackendWorldOptions.ForFolders(serviceSettings.BackendFilePath(options.DataDir), serviceSettings.TitleIdFor(options.Basketball), options.AuthoredDataRoot)
            with { EnableOperator = options.Operator, LoginLimits = settings.LoginLimits };
        var backend = BackendWorld.Open(backendOptions, clock, log);
        ServiceWorld? world = null;
        try
        {
            var tickets = new RelayTickets(clock, TimeSpan.FromSeconds(settings.RelayTicketSeconds));
            world = ServiceWorld.Open(backend, new ServiceWorldOptions
            {
                Regions = RealtimeRegions.Parse(options.Regions ?? serviceSettings.Regions),
                PlayerTimeToLive = TimeSpan.FromSeconds(settings.PlayerTimeToLiveSeconds),
                ChannelHistoryLimit = settings.ChannelHistoryMessages,
                Relay = RelaySettings.Load(servicesFile, serverFile, log),
            }, clock, log);

            // A member's view of a relay room carries a ticket for the UDP relay, never a link.
            world.Realtime.RegisterPlugin(new LockstepRelayPlugin(world.Relay, tickets.Issue));
            var clubs = new ClubsWorld(backend);
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(kestrel =>
            {
                kestrel.Listen(options.ListenAddress, options.ListenPort);
                kestrel.Limits.MaxRequestBodySize = settings.MaxMessageBytes;
            });
            var web = builder.Build();
            var host = new ServiceHost(options, settings, log, backend, world, clubs, tickets, web);
            await host.StartAsync().ConfigureAwait(false);
            return host;
        }
        catch
        {
            world?.Dispose();
            backend.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            await _web.StopAsync(stop.Token).ConfigureAwait(false);
        }
        Task[] connections;
        lock (_connections)
        {
            connections = [.. _connections];
        }

        try
        {
            await Task.WhenAll(connections).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log.Write(ServiceLogLevel.Warning, "Server", "Some connections did not end within 5 s of the stop; the worlds close under them");
        }

        _relayThread?.Dispose();
        Udp.Dispose();
        World.Dispose();
        Clubs.Dispose();
        Backend.Dispose();
        await _web.DisposeAsync().ConfigureAwait(false);
    }

    private async Task StartAsync()
    {
        try
        {
            await ListenAsync().ConfigureAwait(false);
        }
        catch
        {
            _relayThread?.Dispose();
            Udp.Dispose();
            await _web.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task ListenAsync()
    {
        if (!Udp.Start(Options.ListenAddress, Options.RelayPort))
        {
            throw new IOException($"the relay cannot listen on UDP port {Options.RelayPort} of {Options.ListenAddress}");
        }

        Tickets.Port = Options.RelayPublicPort ?? Udp.Port;
        _relayThread = new RelayThread(() =>
        {
            Udp.Poll();
            World.Relay.Tick();
            Udp.Flush();
        }, Log);
        _web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        _web.Map(ServicesPath, Serve);
        await _web.StartAsync().ConfigureAwait(false);
        var address = _web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        ServicesEndPoint = new IPEndPoint(Options.ListenAddress, new Uri(address).Port);
    }

    private async Task Serve(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var address = context.Connection.RemoteIpAddress is { } remote ? (remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote).ToString() : "unknown";
        var connection = new ClientConnection(this, socket, Interlocked.Increment(ref _nextConnection), address);
        var run = connection.RunAsync(_stopping.Token);
        lock (_connections)
        {
            _connections.RemoveAll(task => task.IsCompleted);
            _connections.Add(run);
        }

        await run.ConfigureAwait(false);
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            try
            {
                await socket.CloseAsync(WebSocketCloseStatus.EndpointUnavailable, "the host stops", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is WebSocketException or TimeoutException or OperationCanceledException)
            {
                socket.Abort();
            }
        }
    }
}
