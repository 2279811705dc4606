using System.Text;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.AppPlatform;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>
/// The start-up scene's link to the app platform: it checks the platform's dependencies and, once they are
/// available, starts crash reporting and the remote-configuration fetch. The check answers on a worker thread,
/// so everything this component does from there only logs and starts the fetch.
/// </summary>
public class CrashlyticsInit : Component
{
    private readonly object _logGate = new();
    private readonly StringBuilder _log = new();
    private AppPlatformApp? _app;

    public static CrashlyticsInit? instance { get => instanceRun.Value; private set => instanceRun.Value = value; }
    private static readonly RunLocal<CrashlyticsInit?> instanceRun = new();

    public static CrashlyticsInit? Instance => instance;

    /// <summary>The app platform; taken from the engine's services unless set before the component starts.</summary>
    public IAppPlatform? AppPlatform { get; set; }

    public ICrashReporter? CrashReporter { get; set; }

    /// <summary>The platform's default app object, once the dependencies are available.</summary>
    public AppPlatformApp? App => Volatile.Read(ref _app);

    /// <summary>Every line this component logged, each after a line break.</summary>
    public string myLog
    {
        get
        {
            lock (_logGate)
            {
                return _log.ToString();
            }
        }
    }

    public new void Log(string text)
    {
        base.Log.Info("CrashlyticsInit.cs LOG: " + text);
        lock (_logGate)
        {
            _log.Append('\n').Append(text);
        }
    }

    /// <summary>Starts the remote-configuration fetch of the registered reader.</summary>
    public void Setup()
    {
        base.Log.Info("CrashlyticsInit.Setup() RemoteConfig starting");
        var remote = RemoteConfig.Instance;
        if (remote is null)
        {
            base.Log.Error("CrashlyticsInit.Setup(): no RemoteConfig is registered, nothing fetched");
            return;
        }

        _ = remote.FetchDataAsync();
    }

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        var services = BackendServices.Current;
        AppPlatform ??= services?.AppPlatform;
        CrashReporter ??= services?.CrashReporter;

        Log("Start() begin");
        try
        {
            if (AppPlatform is null)
            {
                throw new InvalidOperationException("no app platform in this run");
            }

            AppPlatform.CheckAndFixDependencies(OnDependencies, error => OnDependencyError(error.ToString()));
        }
        catch (Exception error)
        {
            base.Log.Error("CrashlyticsInit.Start() checking the app platform failed: " + error.Message);
        }

        Log("Start() end");
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // Runs on a worker thread.
    private void OnDependencies(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            Volatile.Write(ref _app, AppPlatform?.DefaultApp);
            CrashReporter?.Start();
            Log("App platform dependencies available");
            Setup();
        }
        else
        {
            OnDependencyError(status.ToString());
        }
    }

    private void OnDependencyError(string status)
    {
        string line = "Could not resolve all app platform dependencies: " + status;
        base.Log.Error(line);
        Log(line);
    }
}
