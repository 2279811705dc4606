/*
 * Answers a dependency check with the status fixed at construction, examining nothing. The check
 * queues a thread-pool task that publishes the default app if the status is Available, then calls
 * back on that same worker thread. DefaultApp stays null until such a check has run.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.AppPlatform.InProcess;

/// <summary>An app platform with nothing to fix: the check answers the given status from a worker thread.</summary>
public sealed class InProcessAppPlatform : IAppPlatform
{
    private readonly DependencyStatus _answer;
    private readonly ILogSink _log;
    private AppPlatformApp? _defaultApp;

    public InProcessAppPlatform(DependencyStatus answer = DependencyStatus.Available, ILogSink? log = null)
    {
        _answer = answer;
        _log = log ?? NullLogSink.Instance;
    }

    public AppPlatformApp? DefaultApp => Volatile.Read(ref _defaultApp);

    public void CheckAndFixDependencies(Action<DependencyStatus>? onResult, Action<ServiceError>? onError)
    {
        Task.Run(() =>
        {
            if (_answer == DependencyStatus.Available)
            {
                // Published before the callback, so a completion that reads DefaultApp already
                // finds the app.
                Volatile.Write(ref _defaultApp, new AppPlatformApp("[DEFAULT]"));
            }

            try
            {
                onResult?.Invoke(_answer);
            }
            catch (Exception exception)
            {
                // Nobody awaits the task, so an exception let through here would go unnoticed.
                _log.Write(ServiceLogLevel.Error, "AppPlatform", "A dependency-check completion threw: " + exception);
            }
        });
    }
}
