using System.Globalization;
using System.Text;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Calls;
using Quillon.Services.RemoteConfiguration;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>
/// The remote-configuration service behind typed reads. A fetch completes on a worker thread, which only logs
/// and asks for activation; the activation answers on the main thread. Until then the getters read what the
/// service holds as active, which for keys it does not know are 0 and an empty text.
/// </summary>
public class RemoteConfig : Component
{
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(2);

    private IRemoteConfiguration? _service;

    /// <summary>The latest copy that woke.</summary>
    public static RemoteConfig? Instance { get => InstanceRun.Value; set => InstanceRun.Value = value; }
    private static readonly RunLocal<RemoteConfig?> InstanceRun = new();

    /// <summary>The service; taken from the engine's services unless set before.</summary>
    public IRemoteConfiguration? Service
    {
        get => _service ??= BackendServices.Current?.RemoteConfiguration;
        set => _service = value;
    }

    /// <summary>Set once an activation has answered; for the debug label and the start-up log.</summary>
    public bool Activated { get; private set; }

    public void Setup()
    {
        Log.Info("RemoteConfig.Setup() start");
        _ = FetchDataAsync();
    }

    /// <summary>Fetches with the 2-hour cache; the returned task ends once the completion has run (on a worker thread).</summary>
    public Task FetchDataAsync()
    {
        var service = Service;
        if (service is null)
        {
            Log.Error("RemoteConfig.FetchDataAsync(): no remote-configuration service in this run");
            return Task.CompletedTask;
        }

        var fetched = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        service.Fetch(new RemoteFetchRequest(CacheExpiration),
            _ => fetched.TrySetResult(),
            error => fetched.TrySetException(new InvalidOperationException(error.ToString())));
        return fetched.Task.ContinueWith(FetchComplete, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public double GetValue(string key)
    {
        try
        {
            return Service?.GetValue(key).NumberValue ?? 0;
        }
        catch (Exception error)
        {
            Log.Error("RemoteConfig.cs Error getting DoubleValue GetValue: key = " + key + " ERROR: " + error.Message);
            return 0;
        }
    }

    public string? GetString(string key)
    {
        try
        {
            return Service?.GetValue(key).StringValue ?? string.Empty;
        }
        catch (Exception error)
        {
            Log.Error("RemoteConfig.cs Error getting StringValue GetValue: key = " + key + " ERROR: " + error.Message);
            return null;
        }
    }

    public string GetAllKeys()
    {
        var text = new StringBuilder("RemoteConfig keys:");
        foreach (string key in Service?.Keys ?? [])
        {
            text.Append('\n').Append(key).Append("='").Append(GetValue(key).ToString(CultureInfo.InvariantCulture)).Append('\'');
        }

        return text.ToString();
    }

    protected override void OnCreate()
    {
        SceneObject.SurviveSceneLoads();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Runs on a worker thread: it may only log and ask for activation.
    private void FetchComplete(Task fetch)
    {
        if (fetch.IsCanceled)
        {
            Log.Info("RemoteConfig fetch canceled.");
        }
        else if (fetch.IsFaulted)
        {
            Log.Info("RemoteConfig fetch encountered an error.");
        }
        else if (fetch.IsCompleted)
        {
            Log.Info("RemoteConfig fetch completed successfully!");
        }

        var service = Service;
        if (service is null)
        {
            return;
        }

        var info = service.LastFetchInfo;
        switch (info.Status)
        {
            case RemoteFetchStatus.Success:
                service.Activate(OnActivated, error => Log.Error("RemoteConfig activation failed: " + error));
                Log.Info("RemoteConfig activation requested.");
                break;
            case RemoteFetchStatus.Failure when info.FailureReason == RemoteFetchFailureReason.Throttled:
                Log.Info("RemoteConfig fetch throttled until " + info.ThrottledEndUtc?.ToString("u", CultureInfo.InvariantCulture));
                break;
            case RemoteFetchStatus.Failure when info.FailureReason == RemoteFetchFailureReason.Error:
                Log.Info("RemoteConfig fetch failed for any reason.");
                break;
        }
    }

    // Runs on the main thread, from the pump.
    private void OnActivated(RemoteActivateResult result)
    {
        Activated = true;
        string last = Service?.LastFetchInfo.FetchTimeUtc?.ToString("u", CultureInfo.InvariantCulture) ?? "never";
        Log.Info("Remote data loaded and ready (last fetch time " + last + ").");
    }
}
