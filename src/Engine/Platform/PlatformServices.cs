using Quillon.Engine.Core;
using Quillon.Engine.Localization;
using Quillon.Engine.Randomness;
using Quillon.Engine.Storage;

namespace Quillon.Engine.Platform;

/// <summary>
/// Plugs the platform services into an engine: the data folder (held by one program at a time on the desktop), storage in it, device information,
/// the localisation table from the authored data, the address opener, web requests, the engine
/// random generator, the command line and the launch link. Game code reaches the extra services
/// with <c>engine.GetService&lt;T&gt;()</c>.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private DataFolderLock? _lock;

    private PlatformServices(GameEngine engine, DataFolder folder, SqliteKeyValueStorage storage, DeviceInfo device,
        LocalizationTable localization, UrlOpener urlOpener, IWebRequests web, EngineRandom random,
        CommandLineArguments commandLine, LaunchLink launchLink)
    {
        Engine = engine;
        DataFolder = folder;
        Storage = storage;
        Device = device;
        Localization = localization;
        UrlOpener = urlOpener;
        Web = web;
        Random = random;
        CommandLine = commandLine;
        LaunchLink = launchLink;

        engine.Storage = storage;
        engine.Device = device;
        engine.Localization = localization;
        engine.Arguments = commandLine.All;
        engine.SetService(folder);
        engine.SetService(storage);
        engine.SetService(device);
        engine.SetService(localization);
        engine.SetService(urlOpener);
        engine.SetService(web);
        engine.SetService(random);
        engine.SetService(commandLine);
        engine.SetService(launchLink);
    }

    public GameEngine Engine { get; }

    public DataFolder DataFolder { get; }

    public SqliteKeyValueStorage Storage { get; }

    public DeviceInfo Device { get; }

    public LocalizationTable Localization { get; }

    public UrlOpener UrlOpener { get; }

    public IWebRequests Web { get; }

    public EngineRandom Random { get; }

    public CommandLineArguments CommandLine { get; }

    public LaunchLink LaunchLink { get; }

    /// <summary>
    /// The services of the desktop game: the real data folder, opener and web. The folder's lock is taken before
    /// anything in it is opened and let go at dispose; a folder that cannot be used, or that another copy of the
    /// game holds, throws <see cref="DataFolderException"/> (<see cref="DataFolderInUseException"/>).
    /// </summary>
    public static PlatformServices InstallDesktop(GameEngine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = options.DataDirectory is null ? DataFolder.ForCurrentUser() : new DataFolder(options.DataDirectory);
        var held = DataFolderLock.Acquire(folder);
        try
        {
            var services = Install(engine, folder, options.GameArguments, options.Link, UrlOpener.ForThisSystem(message => engine.Log.Warning(message)),
                new HttpWebRequests(), EngineRandom.Unseeded());
            services._lock = held;
            return services;
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The services of a test: storage in the given folder (so a second engine on the same folder
    /// reads what the first wrote), canned web answers, an opener that only records, a fixed seed.
    /// </summary>
    public static PlatformServices InstallForTests(GameEngine engine, string dataFolder, List<Uri>? openedAddresses = null,
        FakeWebRequests? web = null, IReadOnlyList<string>? arguments = null, string? launchLink = null, long seed = 1)
    {
        var opened = openedAddresses ?? new List<Uri>();
        return Install(engine, new DataFolder(dataFolder), arguments ?? Array.Empty<string>(), launchLink,
            new UrlOpener(opened.Add, message => engine.Log.Warning(message)), web ?? new FakeWebRequests(), new EngineRandom(seed));
    }

    public void Dispose()
    {
        Storage.Dispose();
        (Web as IDisposable)?.Dispose();
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>
    /// As <see cref="InstallForTests(GameEngine, string, List{Uri}?, FakeWebRequests?, IReadOnlyList{string}?, string?, long)"/>,
    /// with the store opened by <paramref name="openStorage"/> (the folder and its problem reporter), so a test can
    /// give the start a store that fails as a full or broken disk would.
    /// </summary>
    public static PlatformServices InstallForTests(GameEngine engine, string dataFolder, Func<string, Action<string>, SqliteKeyValueStorage> openStorage)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Install(engine, new DataFolder(dataFolder), Array.Empty<string>(), null,
            new UrlOpener(_ => { }, message => engine.Log.Warning(message)), new FakeWebRequests(), new EngineRandom(1), openStorage);
    }

    private static PlatformServices Install(GameEngine engine, DataFolder folder, IReadOnlyList<string> arguments, string? link,
        UrlOpener opener, IWebRequests web, EngineRandom random, Func<string, Action<string>, SqliteKeyValueStorage>? openStorage = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var log = engine.Log;
        openStorage ??= (root, report) => SqliteKeyValueStorage.InFolder(root, report);
        var storage = DiskFull.Guard(folder, () => openStorage(folder.Root, message => log.Error(message)));
        try
        {
            var device = DiskFull.Guard(folder, () => DeviceInfo.Detect(folder, message => log.Error(message)));
            var localization = LoadLocalization(log);
            var launchLink = new LaunchLink(link, engine.Dispatcher.Post);
            return new PlatformServices(engine, folder, storage, device, localization, opener, web, random,
                new CommandLineArguments(arguments), launchLink);
        }
        catch
        {
            storage.Dispose();
            throw;
        }
    }

    private static LocalizationTable LoadLocalization(EngineLog log)
    {
        var root = AuthoredData.TryFindRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            log.Error("PlatformServices: no authored data folder found; texts show their terms untranslated");
            var empty = new LocalizationTable(message => log.Warning(message));
            empty.AddLanguage("English");
            return empty;
        }

        return LocalizationTable.LoadFolder(Path.Combine(root, "localization"), message => log.Warning(message));
    }
}
