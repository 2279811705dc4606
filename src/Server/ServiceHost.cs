using System.Collections.Concurrent;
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
using Quillon.Services.Tournaments.InProcess;
using Quillon.Services.World;

namespace Quillon.Server;

/// <summary>
/// The standalone host: the backend world on the SQLite file in its data folder, the service world with its relay,
/// the clubs world, one Kestrel WebSocket per client at "/services", and the relay's UDP socket, polled with the
/// relay's tick on one relay thread. The same worlds a game runs in process, so the game behaves the same against it.
/// Everything reads the host's one clock (<see cref="ServerOptions.Clock"/>); a timer runs <see cref="Upkeep"/> once a
/// second, and a test with a manual clock calls it itself.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    public const string ServicesPath = "/services";

    private readonly WebApplication _web;
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<Task> _connections = [];
    private readonly ConcurrentDictionary<long, ClientConnection> _open = new();
    private readonly Dictionary<IPAddress, int> _socketsByAddress = [];
    private readonly IUpkeep[] _upkept;
    private RelayThread[] _relayThreads = [];
    private Task? _upkeepLoop;
    private long _nextConnection;
    private long _refusedSockets;

    private ServiceHost(ServerOptions options, ServerSettings settings, IServiceClock clock, ILogSink log, BackendWorld backend, ServiceWorld world, ClubsWorld clubs, TournamentWorld tournaments, RelayTickets tickets, WebApplication web)
    {
        Options = options;
        Clock = clock;
        Settings = settings;
        Log = log;
        Backend = backend;
        World = world;
        Clubs = clubs;
        Tournaments = tournaments;
        Tickets = tickets;
        _web = web;
        Udp = new UdpRelayServer(world.Relay, tickets, settings.MaxUdpPacketBytes, log);
        Handlers = ServiceHandlers.Build(backend, world, clubs, tournaments);
        _upkept = [backend, world, tournaments, tickets];
    }

    public ServerOptions Options { get; }

    public ServerSettings Settings { get; }

    public IServiceClock Clock { get; }

    /// <summary>The clients' sockets the host serves now.</summary>
    public int OpenSockets => _open.Count;

    /// <summary>Upgrade requests refused because their address held as many sockets as it may.</summary>
    public long RefusedSockets => Interlocked.Read(ref _refusedSockets);

    /// <summary>How much a client's message may hold: texts up to the message limit, the codec's other defaults.</summary>
    public Quillon.Services.Values.TypedValueLimits TextLimits => _textLimits ??= new() { MaxTextBytes = Settings.MaxMessageBytes };

    private Quillon.Services.Values.TypedValueLimits? _textLimits;

    public BackendWorld Backend { get; }

    public ServiceWorld World { get; }

    public ClubsWorld Clubs { get; }

    public TournamentWorld Tournaments { get; }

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
        var clock = options.Clock ?? SystemServiceClock.Instance;
        var servicesFile = Path.Combine(options.AuthoredDataRoot, "services.json");
        var serverFile = Path.Combine(options.AuthoredDataRoot, "server.json");
        var serviceSettings = ServiceSettings.Load(servicesFile, log);
        var settings = options.Settings ?? ServerSettings.Load(serverFile, log);
        Directory.CreateDirectory(options.DataDir);
        var backendFolders = BackendWorldOptions.ForFolders(serviceSettings.BackendFilePath(options.DataDir), serviceSettings.TitleIdFor(options.Basketball), options.AuthoredDataRoot);
        var backendOptions = backendFolders with { EnableOperator = options.Operator, LoginLimits = settings.LoginLimits };
        var backend = BackendWorld.Open(backendOptions, clock, log);
        ServiceWorld? world = null;
        TournamentWorld? tournaments = null;
        try
        {
            var tickets = new RelayTickets(clock, TimeSpan.FromSeconds(settings.RelayTicketSeconds));
            world = ServiceWorld.Open(backend, new ServiceWorldOptions
            {
                Regions = RealtimeRegions.Parse(options.Regions ?? serviceSettings.Regions),
                PlayerTimeToLive = TimeSpan.FromSeconds(settings.PlayerTimeToLiveSeconds),
                ChannelHistoryLimit = settings.ChannelHistoryMessages,
                FailedJoinsAllowed = settings.FailedCodeJoinsAllowed,
                FailedJoinWindow = TimeSpan.FromMinutes(settings.FailedCodeJoinWindowMinutes),
                Relay = RelaySettings.Load(servicesFile, serverFile, log),
            }, clock, log);

            // A member's view of a relay room carries a ticket for the UDP relay, never a link.
            world.Realtime.RegisterPlugin(new LockstepRelayPlugin(world.Relay, tickets.Issue));
            var clubs = new ClubsWorld(backend);
            var tournamentData = Path.Combine(options.AuthoredDataRoot, "tournaments");
            tournaments = TournamentWorld.Open(backend, TournamentSettings.Load(Path.Combine(tournamentData, TournamentSettings.FileName), log),
                TournamentCatalog.Load(Path.Combine(tournamentData, TournamentCatalog.FileName), clock.UtcNow, log), clock, log, enableOperator: options.Operator);
            tournaments.AttachServices(world);
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(kestrel =>
            {
                kestrel.Listen(options.ListenAddress, options.ListenPort);
                kestrel.Limits.MaxRequestBodySize = settings.MaxMessageBytes;
            });
            var web = builder.Build();
            var host = new ServiceHost(options, settings, clock, log, backend, world, clubs, tournaments, tickets, web);
            await host.StartAsync().ConfigureAwait(false);
            return host;
        }
        catch
        {
            tournaments?.Dispose();
            world?.Dispose();
            backend.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Settles what the host's clock has made due, with no operation needed: every world's time rules (inactive
    /// members, emptied channels, statistic versions, unused relay tickets) and the sockets that made no login in
    /// time; and writes the transport's counts when their interval has passed. The host's timer calls it once a second.
    /// </summary>
    public void Upkeep()
    {
        if (_stopping.IsCancellationRequested)
        {
            return;
        }

        foreach (var world in _upkept)
        {
            try
            {
                world.Upkeep();
            }
            catch (Exception exception)
            {
                Log.Write(ServiceLogLevel.Error, "Server", $"The upkeep of {world.GetType().Name} failed and the others go on: {exception.GetType().Name}: {exception.Message}");
            }
        }

        CloseSilentSockets();
        RelayTransportLog.Flush();
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        if (_upkeepLoop is { } upkeep)
        {
            await upkeep.ConfigureAwait(false);
        }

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

        StopRelayThreads();
        Udp.Dispose();
        World.Dispose();
        Clubs.Dispose();
        Tournaments.Dispose();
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
            StopRelayThreads();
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
        // Each relay thread serves its share of the rooms; the first also reads the UDP socket for all of them.
        _relayThreads = [.. Enumerable.Range(0, World.Relay.Threads).Select(share => new RelayThread(share == 0
            ? () =>
            {
                Udp.Poll();
                World.Relay.Tick(0);
                Udp.Flush();
            }
            : () =>
            {
                World.Relay.Tick(share);
                Udp.Flush();
            }, Log))];
        // The host pings every quarter of the idle time and gives up on a socket whose answer is late by the rest:
        // one that answers nothing for the idle time is closed, however quiet a live one may be.
        var idle = TimeSpan.FromSeconds(Settings.IdleSeconds);
        _web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = idle / 4, KeepAliveTimeout = idle - idle / 4 });
        _web.Map(ServicesPath, Serve);
        await _web.StartAsync().ConfigureAwait(false);
        var address = _web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        ServicesEndPoint = new IPEndPoint(Options.ListenAddress, new Uri(address).Port);
        _upkeepLoop = RunUpkeepAsync();
    }

    private void StopRelayThreads()
    {
        foreach (var thread in _relayThreads)
        {
            thread.Dispose();
        }

        _relayThreads = [];
    }

    private async Task RunUpkeepAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                Upkeep();
            }
        }
        catch (OperationCanceledException)
        {
            // The host stops.
        }
    }

    /// <summary>Closes the sockets that have been open for the login time without a login or an accepted authentication.</summary>
    private void CloseSilentSockets()
    {
        var now = Clock.UtcNow;
        var allowed = TimeSpan.FromSeconds(Settings.LoginSeconds);
        var closed = 0;
        foreach (var connection in _open.Values)
        {
            if (connection.PlayerId is null && now - connection.OpenedUtc >= allowed && connection.CloseFromOutside(WebSocketCloseStatus.PolicyViolation, $"no login within {Settings.LoginSeconds} s"))
            {
                closed++;
            }
        }

        if (closed > 0)
        {
            Log.Write(ServiceLogLevel.Info, "Server", $"{closed} connections made no login within {Settings.LoginSeconds} s of their upgrade and are closed");
        }
    }

    /// <summary>The sockets this address holds against its cap, until each is wholly closed.</summary>
    public int SocketsHeldBy(IPAddress address)
    {
        lock (_socketsByAddress)
        {
            return _socketsByAddress.GetValueOrDefault(address);
        }
    }

    /// <summary>Counts a socket of this address in; false when it holds as many as it may.</summary>
    private bool TryHoldSocket(IPAddress address)
    {
        lock (_socketsByAddress)
        {
            var held = _socketsByAddress.GetValueOrDefault(address);
            if (held >= Settings.SocketsPerAddress)
            {
                return false;
            }

            _socketsByAddress[address] = held + 1;
            return true;
        }
    }

    private void ReleaseSocket(IPAddress address)
    {
        lock (_socketsByAddress)
        {
            if (_socketsByAddress.TryGetValue(address, out var held) && held > 1)
            {
                _socketsByAddress[address] = held - 1;
            }
            else
            {
                _socketsByAddress.Remove(address);
            }
        }
    }

    private async Task Serve(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var remote = context.Connection.RemoteIpAddress ?? IPAddress.None;
        var address = remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote;
        if (!TryHoldSocket(address))
        {
            // Refused before the upgrade, and only counted: a flood of them writes nothing.
            Interlocked.Increment(ref _refusedSockets);
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return;
        }

        try
        {
            await ServeSocket(context, address).ConfigureAwait(false);
        }
        finally
        {
            ReleaseSocket(address);
        }
    }

    private async Task ServeSocket(HttpContext context, IPAddress address)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var connection = new ClientConnection(this, socket, Interlocked.Increment(ref _nextConnection), address.Equals(IPAddress.None) ? "unknown" : address.ToString());
        var run = connection.RunAsync(_stopping.Token);
        lock (_connections)
        {
            _connections.RemoveAll(task => task.IsCompleted);
            _connections.Add(run);
        }

        _open[connection.Id] = connection;
        try
        {
            await run.ConfigureAwait(false);
        }
        finally
        {
            _open.TryRemove(connection.Id, out _);
        }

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
