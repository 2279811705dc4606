using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Services.Adverts;
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Analytics;
using Quillon.Services.Analytics.InProcess;
using Quillon.Services.AppPlatform;
using Quillon.Services.AppPlatform.InProcess;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.Clubs;
using Quillon.Services.Clubs.InProcess;
using Quillon.Services.Credentials;
using Quillon.Services.Credentials.InProcess;
using Quillon.Services.RemoteConfiguration;
using Quillon.Services.RemoteConfiguration.InProcess;
using Quillon.Services.Realtime;
using Quillon.Services.Realtime.InProcess;
using Quillon.Services.Network.Client;
using Quillon.Services.Relay;
using Quillon.Services.Settings;
using Quillon.Services.Time;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;
using Quillon.Services.World;

namespace Quillon.Game.Backend.Hosting;

/// <summary>
/// The outside services of one game client, all answering through one queue that the engine pumps once per
/// frame. The game reaches them through the engine's service slot; nothing in the game knows which stand-in
/// (or, later, which network client) is behind each interface. The realtime and chat clients answer through queues
/// of their own, which the online services pump each frame. The clubs client answers on the shared queue.
/// </summary>
public sealed class BackendServices : IDisposable
{
    public const string EventsFileName = "analytics-events.jsonl";
    public const string CrashFolderName = "crashes";

    private BackendWorld? _ownedWorld;
    private ServiceWorld? _ownedServiceWorld;
    private ClubsWorld? _ownedClubsWorld;
    private TournamentWorld? _ownedTournamentWorld;
    private RelayThread? _relayThread;
    private ServiceConnection? _connection;
    private string _collectiblesPictures = "";

    public required CallbackQueue Queue { get; init; }

    public required IBackendClient Backend { get; init; }

    public required IRemoteConfiguration RemoteConfiguration { get; init; }

    public required IEventsAnalytics EventsAnalytics { get; init; }

    public required IEngineAnalytics EngineAnalytics { get; init; }

    public required IAppPlatformAnalytics AppPlatformAnalytics { get; init; }

    public required IAppPlatform AppPlatform { get; init; }

    public required ICredentialStore Credentials { get; init; }

    public IRealtimeClient? Realtime { get; init; }

    public IChatClient? Chat { get; init; }

    public ICrashReporter? CrashReporter { get; init; }

    /// <summary>The local collectibles service, when the backend world runs in this process and a base address is set.</summary>
    public Quillon.Services.Collectibles.InProcess.CollectiblesService? Collectibles { get; private set; }

    /// <summary>The advert mediation client: our own house adverts, answering on the shared queue.</summary>
    public IAdvertMediationClient? Adverts { get; init; }

    /// <summary>The social leaderboard and clubs service, in process only; none in a run without it.</summary>
    public IClubsClient? Clubs { get; private set; }

    /// <summary>The in-process clubs world, when it runs in this process.</summary>
    public ClubsWorld? ClubsWorld { get; private set; }

    /// <summary>The tournament service client; none beside a backend world another installation owns.</summary>
    public ITournamentService? Tournaments { get; private set; }

    /// <summary>The in-process tournament world over the backend world, when this installation owns it.</summary>
    public TournamentWorld? TournamentWorld => _ownedTournamentWorld;

    public ServiceSettings Settings { get; init; } = ServiceSettings.Default;

    /// <summary>The clock the services and their worlds run on.</summary>
    public IServiceClock Clock { get; init; } = SystemServiceClock.Instance;

    /// <summary>The in-process backend world this client talks to, when it runs in this process.</summary>
    public BackendWorld? World { get; init; }

    /// <summary>The in-process realtime and chat world, when it runs in this process.</summary>
    public ServiceWorld? ServiceWorld { get; init; }

    /// <summary>The engine's services, or none in a run without them.</summary>
    public static BackendServices? Current => GameEngine.CurrentOrNull?.GetService<BackendServices>();

    /// <summary>
    /// The in-process services for one player: the backend world in the data folder (or a world several clients
    /// share, which the caller then owns), the realtime and chat world beside it (or a shared one, with the shared
    /// backend world), the clubs world over the backend world (or a shared one), the published remote configuration,
    /// the events file, the recorders, the crash folder and the credential file.
    /// </summary>
    public static BackendServices StartInProcess(DataFolder dataFolder, string authoredDataRoot, ILogSink log, IServiceClock? clock = null,
        BackendWorld? sharedWorld = null, bool enableOperator = false, ServiceWorld? sharedServiceWorld = null, ClubsWorld? sharedClubsWorld = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(authoredDataRoot);
        ArgumentNullException.ThrowIfNull(log);
        clock ??= SystemServiceClock.Instance;
        var settings = LoadSettings(dataFolder, authoredDataRoot, log);
        var world = sharedWorld;
        BackendWorld? owned = null;
        if (world is null)
        {
            var folders = BackendWorldOptions.ForFolders(settings.BackendFilePath(dataFolder.Root), settings.TitleIdFor(Quillon.Game.App.Startup.LoadApp.IS_BBALL), authoredDataRoot);
            var options = folders with { EnableOperator = enableOperator };
            owned = world = BackendWorld.Open(options, clock, log);
        }

        var serviceWorld = sharedServiceWorld;
        ServiceWorld? ownedServiceWorld = null;
        if (serviceWorld is null)
        {
            try
            {
                var relay = RelaySettings.Load(Path.Combine(authoredDataRoot, "services.json"), Path.Combine(authoredDataRoot, "server.json"), log);
                ownedServiceWorld = serviceWorld = ServiceWorld.Open(world, new ServiceWorldOptions { Regions = RealtimeRegions.Parse(settings.Regions), Relay = relay }, clock, log);
            }
            catch
            {
                owned?.Dispose();
                throw;
            }
        }

        var queue = new CallbackQueue(log);
        var services = Assemble(dataFolder, authoredDataRoot, log, clock, settings, queue, new LocalBackendClient(world, queue, log),
            new LocalRealtimeClient(serviceWorld, new CallbackQueue(log), log), new LocalChatClient(serviceWorld, new CallbackQueue(log), log), world, serviceWorld);
        services._ownedWorld = owned;
        services._ownedServiceWorld = ownedServiceWorld;
        services._relayThread = ownedServiceWorld?.StartRelayThread();
        if (settings.CollectiblesBaseAddress.Length > 0)
        {
            services.Collectibles = new Quillon.Services.Collectibles.InProcess.CollectiblesService(world, settings.CollectiblesApiKey, log);
            services._collectiblesPictures = Path.Combine(authoredDataRoot, "collectibles", "pictures");
        }

        services.ClubsWorld = sharedClubsWorld ?? (services._ownedClubsWorld = new ClubsWorld(world));
        services.Clubs = new LocalClubsClient(services.ClubsWorld, queue, log);
        if (owned is not null)
        {
            var tournamentData = Path.Combine(authoredDataRoot, "tournaments");
            services._ownedTournamentWorld = TournamentWorld.Open(owned, TournamentSettings.Load(Path.Combine(tournamentData, TournamentSettings.FileName), log),
                TournamentCatalog.Load(Path.Combine(tournamentData, TournamentCatalog.FileName), clock.UtcNow, log), clock, log, enableOperator);
            services.Tournaments = new LocalTournamentClient(services._ownedTournamentWorld, queue, log);
        }

        return services;
    }

    /// <summary>
    /// The services for one player of a standalone host at "HOST:PORT": the backend, realtime and chat clients speak
    /// to it over one socket; the local parts (remote configuration, analytics, crash reports, credentials) stay in
    /// the program's own data folder, as in process.
    /// </summary>
    public static BackendServices StartNetwork(DataFolder dataFolder, string authoredDataRoot, ILogSink log, string host, int port, IServiceClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(authoredDataRoot);
        ArgumentNullException.ThrowIfNull(log);
        clock ??= SystemServiceClock.Instance;
        var settings = LoadSettings(dataFolder, authoredDataRoot, log);
        var connection = new ServiceConnection(host, port, log);
        var queue = new CallbackQueue(log);
        var services = Assemble(dataFolder, authoredDataRoot, log, clock, settings, queue, new NetworkBackendClient(connection, settings.TitleIdFor(Quillon.Game.App.Startup.LoadApp.IS_BBALL), queue, log),
            new NetworkRealtimeClient(connection, new CallbackQueue(log), log), new NetworkChatClient(connection, new CallbackQueue(log), log), null, null);
        services._connection = connection;
        services.Tournaments = new NetworkTournamentClient(connection, queue, log);
        return services;
    }

    /// <summary>The product settings, with the service keys of the player's own key file where it gives them.</summary>
    private static ServiceSettings LoadSettings(DataFolder dataFolder, string authoredDataRoot, ILogSink log) =>
        ServiceSettings.Load(Path.Combine(authoredDataRoot, "services.json"), log).WithKeyFile(dataFolder.Combine(ServiceSettings.KeyFileName), log);

    /// <summary>The house adverts of the configured units, with the lengths of data/app/adverts.json (their defaults when it cannot be read).</summary>
    private static HouseAdvertClient HouseAdverts(string authoredDataRoot, ServiceSettings settings, CallbackQueue queue, IAdvertReceipts? receipts, ILogSink log)
    {
        var lengths = new Quillon.Game.Progression.AdvertSettings();
        try
        {
            lengths = Quillon.Game.Progression.AdvertSettings.Load(File.ReadAllText(Path.Combine(authoredDataRoot, "app", Quillon.Game.Progression.AdvertSettings.DataFile)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            log.Write(ServiceLogLevel.Error, "Adverts", "The advert lengths cannot be read, the defaults stand: " + error.Message);
        }

        var options = new HouseAdvertOptions
        {
            Units = settings.AdvertUnits.All().ToHashSet(StringComparer.Ordinal),
            RewardedSeconds = lengths.RewardedSeconds,
            InterstitialClosableSeconds = lengths.InterstitialClosableSeconds,
        };
        return new HouseAdvertClient(queue, options, receipts, log);
    }

    /// <summary>
    /// Who writes a watched video's receipt: the backend world beside this client, as the advert service's server
    /// would, or the standalone host over the player's connection, for the session's own player.
    /// </summary>
    private static IAdvertReceipts? Receipts(IBackendClient backend, BackendWorld? world) => world is not null
        ? new TrustedAdvertReceipts(world.Trusted)
        : backend is NetworkBackendClient network ? new HostAdvertReceipts(network) : null;

    /// <summary>The parts every player's services have, whichever backend, realtime and chat clients they speak through.</summary>
    private static BackendServices Assemble(DataFolder dataFolder, string authoredDataRoot, ILogSink log, IServiceClock clock, ServiceSettings settings, CallbackQueue queue,
        IBackendClient backend, IRealtimeClient realtime, IChatClient chat, BackendWorld? world, ServiceWorld? serviceWorld) => new()
        {
            Queue = queue,
            Backend = backend,
            RemoteConfiguration = new FileRemoteConfiguration(Path.Combine(authoredDataRoot, RemoteConfigSoccer.DataFile), queue, clock, log,
            Path.Combine(authoredDataRoot, RemoteConfigSoccer.EditionFile(Quillon.Game.App.Startup.LoadApp.IS_BBALL))),
            EventsAnalytics = new EventsFileAnalytics(dataFolder.Combine(EventsFileName), queue, clock, log),
            EngineAnalytics = new EngineAnalyticsRecorder(queue, clock),
            AppPlatformAnalytics = new AppPlatformAnalyticsRecorder(queue, clock),
            AppPlatform = new InProcessAppPlatform(DependencyStatus.Available, log),
            CrashReporter = new FileCrashReporter(dataFolder.Folder(CrashFolderName), clock, log),
            Adverts = HouseAdverts(authoredDataRoot, settings, queue, Receipts(backend, world), log),
            Credentials = new FileCredentialStore(dataFolder.Combine(FileCredentialStore.FileName), log, clock),
            Realtime = realtime,
            Chat = chat,
            Settings = settings,
            Clock = clock,
            World = world,
            ServiceWorld = serviceWorld,
        };

    public int Pump() => Queue.Pump();

    /// <summary>Puts the services in the engine's slot and adds the object that pumps them, kept across scene loads.</summary>
    public void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SetService(this);
        if (Collectibles is { } collectibles && engine.GetService<Quillon.Engine.Platform.IWebRequests>() is { } web && web is not CollectiblesWebRouter)
        {
            engine.SetService<Quillon.Engine.Platform.IWebRequests>(new CollectiblesWebRouter(web, Settings.CollectiblesBaseAddress, collectibles, _collectiblesPictures));
        }

        var holder = new SceneObject(BackendServicesPump.ObjectName, engine);
        holder.SurviveSceneLoads();
        holder.AddComponent<BackendServicesPump>().Services = this;
    }

    public void Dispose()
    {
        CrashReporter?.Stop();
        (Clubs as IDisposable)?.Dispose();
        _ownedClubsWorld?.Dispose();
        _ownedClubsWorld = null;
        _relayThread?.Dispose();
        _relayThread = null;
        _connection?.Dispose();
        _connection = null;
        _ownedServiceWorld?.Dispose();
        _ownedServiceWorld = null;
        _ownedTournamentWorld?.Dispose();
        _ownedTournamentWorld = null;
        _ownedWorld?.Dispose();
        _ownedWorld = null;
    }
}
