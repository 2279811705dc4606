using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Relay;
using Quillon.Services.Time;
using Quillon.Services.World.Chat;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.World;

/// <summary>
/// The server side of the realtime and chat services: one per game process, or per standalone host, shared by
/// every client. It signs players in through the backend world it holds (player id and session ticket), keeps
/// rooms and presence in memory and channels in the backend's file. Safe to call from several threads: operations
/// run one at a time under one lock, and time-outs are settled at the start of each operation and on
/// <see cref="Upkeep"/>, by the injected clock.
/// </summary>
public sealed class ServiceWorld : IDisposable, IUpkeep
{
    private const string LogSource = "Services";

    private bool _disposed;

    private ServiceWorld(BackendWorld backend, ServiceWorldOptions options, IServiceClock clock, ILogSink log)
    {
        Backend = backend;
        Options = options;
        Clock = clock;
        Log = log;
        Realtime = new RealtimeWorld(this);
        Chat = new ChatWorld(this);
        Relay = new LockstepRelay(options.Relay, clock, log);
        Realtime.RegisterPlugin(new LockstepRelayPlugin(Relay));
    }

    public BackendWorld Backend { get; }

    public ServiceWorldOptions Options { get; }

    public IServiceClock Clock { get; }

    public RealtimeWorld Realtime { get; }

    public ChatWorld Chat { get; }

    /// <summary>
    /// The lock-step relay, the plug-in "LockstepRelay" of the rooms that name it; in process a joiner's view of the
    /// room carries his link to it. Someone must tick it: <see cref="StartRelayThread"/>, or a test by hand.
    /// </summary>
    public LockstepRelay Relay { get; }

    internal ILogSink Log { get; }

    internal object Gate { get; } = new();

    /// <summary>
    /// Opens the world on a backend world, which the caller keeps and disposes after this one. The channels stored
    /// in the backend's file come back, each with the time it had left before a restart counted from now.
    /// </summary>
    public static ServiceWorld Open(BackendWorld backend, ServiceWorldOptions? options = null, IServiceClock? clock = null, ILogSink? log = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var world = new ServiceWorld(backend, options ?? new ServiceWorldOptions(), clock ?? SystemServiceClock.Instance, log ?? NullLogSink.Instance);
        world.Chat.Load();
        return world;
    }

    /// <summary>The thread that ticks every room's relay session until it is disposed (before this world).</summary>
    public RelayThread StartRelayThread() => new(Relay.Tick, Log);

    /// <summary>Settles what time has ended: inactive members past their time to live, emptied channels past keeping.</summary>
    public void Upkeep() => Run(nameof(Upkeep), () => { });

    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
            {
                return;
            }

            Realtime.Shutdown();
            Chat.Shutdown();
            _disposed = true;
        }
    }

    internal void Run(string operation, Action body)
    {
        lock (Gate)
        {
            if (_disposed)
            {
                return;
            }

            try
            {
                Settle();
                body();
            }
            catch (Exception exception)
            {
                Log.Write(ServiceLogLevel.Error, LogSource, $"{operation} failed inside the service world: {exception}");
            }
        }
    }

    /// <summary>Runs one operation and hands its answer over inside the lock, after any notices it made.</summary>
    internal void Run<T>(string operation, Action<ServiceOutcome<T>> answer, Func<ServiceOutcome<T>> body)
    {
        lock (Gate)
        {
            ServiceOutcome<T> outcome;
            if (_disposed)
            {
                outcome = ServiceError.Of(ServiceErrorCode.ServiceUnavailable, $"{operation}: the service world has stopped");
            }
            else
            {
                try
                {
                    Settle();
                    outcome = body();
                }
                catch (Exception exception)
                {
                    Log.Write(ServiceLogLevel.Error, LogSource, $"{operation} failed inside the service world: {exception}");
                    outcome = ServiceError.Of(ServiceErrorCode.InternalServerError, $"{operation}: the service failed ({exception.GetType().Name})");
                }
            }

            answer(outcome);
        }
    }

    /// <summary>An application id and version a connection may use; the id itself is never repeated in the answer.</summary>
    internal ServiceError? CheckPartition(string operation, string? appId, string? appVersion)
    {
        if (string.IsNullOrEmpty(appId) || appId.Length > 64 || appId.Any(char.IsControl))
        {
            return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: the application id is missing or not 1 to 64 printable characters");
        }

        return string.IsNullOrEmpty(appVersion) || appVersion.Length > 32 || appVersion.Any(char.IsControl)
            ? ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: the application version is missing or not 1 to 32 printable characters")
            : null;
    }

    /// <summary>Null when the ticket is a live backend session of exactly this player.</summary>
    internal ServiceError? Authenticate(string operation, string? playerId, string? sessionTicket) =>
        Backend.IsSessionOf(playerId, sessionTicket)
            ? null
            : ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: player \"{WorldErrors.Shorten(playerId)}\" has no live backend session with that ticket; log in first");

    private void Settle()
    {
        var now = Clock.UtcNow;
        Realtime.Upkeep(now);
        Chat.Upkeep(now);
    }
}
