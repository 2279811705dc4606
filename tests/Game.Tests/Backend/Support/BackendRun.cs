/*
 * Assembles one headless installation of the game against a backend world that a fixture owns, so
 * several runs on the same fixture share accounts and clock while each has its own host, folder
 * and services. The constructor builds the host and device first, then the services around one
 * callback queue, and installs them before analytics starts. A test then calls LogIn, which adds
 * the PlayFabManager if there is none, and moves time on with Frames or Run. Answers from the
 * backend arrive while frames run, so a call's result can be read after stepping, not straight
 * after the call.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Tests.Support;
using Quillon.Services.Analytics.InProcess;
using Quillon.Services.AppPlatform.InProcess;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Credentials.InProcess;
using Quillon.Services.RemoteConfiguration.InProcess;
using Quillon.Services.Settings;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>
/// One installation of the game against a shared backend world: a headless engine on a manual clock, its own
/// data folder and device id, the in-process services with recording analytics, and the backend client.
/// </summary>
public sealed class BackendRun
{
    /// <summary>
    /// Seconds of game time per frame, so 50 frames make one second.
    /// </summary>
    public const double Step = 0.02;

    public BackendRun(BackendWorldFixture fixture, string folderName, string? deviceId = null, string platform = "Desktop", params string[] arguments)
    {
        Fixture = fixture;
        Host = new AppTestHost(true, null, arguments);
        DataFolder = fixture.NewDataFolder(folderName);
        Host.Engine.SetService(DataFolder);
        // A given deviceId is used as it is; without one, the id is read from this run's data
        // folder, or created there.
        Device = new FixedDeviceInfo { DeviceId = deviceId ?? DeviceIdFile.LoadOrCreate(DataFolder), Platform = platform };
        Host.Engine.Device = Device;

        var log = new EngineServiceLog(Host.Engine.Log);
        // The client, the remote configuration and the analytics recorders share this one queue,
        // so their callbacks are delivered through the same place.
        var queue = new CallbackQueue(log);
        Events = new RecordingEventsAnalytics(queue);
        EngineAnalytics = new EngineAnalyticsRecorder(queue);
        AppPlatformAnalytics = new AppPlatformAnalyticsRecorder(queue);
        Client = new LocalBackendClient(fixture.World, queue, log);
        Credentials = new InMemoryCredentialStore();
        Services = new BackendServices
        {
            Queue = queue,
            Backend = Client,
            RemoteConfiguration = new FileRemoteConfiguration(Path.Combine(AuthoredData.FindRoot(), "remote-config.json"), queue, fixture.Clock, log),
            EventsAnalytics = Events,
            EngineAnalytics = EngineAnalytics,
            AppPlatformAnalytics = AppPlatformAnalytics,
            AppPlatform = new InProcessAppPlatform(),
            Credentials = Credentials,
            Settings = ServiceSettings.Default,
            World = fixture.World,
        };
        // Installing comes first, so that the services are on the engine by the time the analytics
        // manager initializes.
        Services.Install(Host.Engine);
        AnalyticsManager.Instance.Initialize();
    }

    public BackendWorldFixture Fixture { get; }

    public AppTestHost Host { get; }

    public DataFolder DataFolder { get; }

    public FixedDeviceInfo Device { get; }

    public BackendServices Services { get; }

    public LocalBackendClient Client { get; }

    public InMemoryCredentialStore Credentials { get; }

    public RecordingEventsAnalytics Events { get; }

    public EngineAnalyticsRecorder EngineAnalytics { get; }

    public AppPlatformAnalyticsRecorder AppPlatformAnalytics { get; }

    /// <summary>
    /// Null until AddManager or LogIn has run; Manager throws in that state instead.
    /// </summary>
    public PlayFabManager? ManagerOrNone { get; private set; }

    public PlayFabManager Manager => ManagerOrNone ?? throw new InvalidOperationException("BackendRun: no PlayFabManager added yet");

    public IKeyValueStore Storage => Host.Storage;

    /// <summary>
    /// Reads the static instance on each call, so it gives whichever record is current in the
    /// process, not one held by this run.
    /// </summary>
    public PlayerJSON Player => PlayerJSON.Instance;

    public IEnumerable<string> EventNames => Host.EventNames;

    /// <summary>
    /// Each call creates a new scene object and makes its manager the current one. LogIn reuses an
    /// existing manager instead.
    /// </summary>
    public PlayFabManager AddManager()
    {
        var holder = new SceneObject("PlayFabManager", Host.Engine);
        ManagerOrNone = holder.AddComponent<PlayFabManager>();
        return ManagerOrNone;
    }

    /// <summary>Logs in as the start-up routine does and runs until the answer is handled.</summary>
    public PlayFabManager LogIn()
    {
        var manager = ManagerOrNone ?? AddManager();
        manager.LoginWithMethod();
        // A fixed number of frames, not a wait for success: a test that expects a refused login
        // gets the manager back in the same way.
        Frames(3);
        return manager;
    }

    /// <summary>A recovery account on the account in use, and the device token the create form keeps for it.</summary>
    public string AddRecoveryAccount(string username, string email, string password)
    {
        // Filled by the success callback, which runs during the frame stepped below. No error
        // callback is passed, so a refusal leaves this null and surfaces as the exception.
        string? token = null;
        Client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = username, Email = email, Password = password, IssueDeviceToken = true }, added => token = added.DeviceToken, null);
        Frames(1);
        return token ?? throw new InvalidOperationException("AddRecoveryAccount: no device token came back");
    }

    /// <summary>
    /// Steps the host one frame at a time; a count of zero or less does nothing.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Frame(Step);
        }
    }

    /// <summary>
    /// Rounds to the nearest whole frame, since a plain cast would lose a frame whenever the
    /// division lands just under a whole number. Run(1) steps 50 frames; Run(0.001) steps none.
    /// </summary>
    public void Run(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>The public user data every other player sees of the account in use.</summary>
    public IReadOnlyDictionary<string, string> PublicData => Fixture.PublicDataOf(Manager.PlayFabID);
}
