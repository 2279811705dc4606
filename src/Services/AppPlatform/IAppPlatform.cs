using Quillon.Services.Calls;

namespace Quillon.Services.AppPlatform;

/// <summary>The app platform. Its dependency check answers on a worker thread, not on the pump.</summary>
public interface IAppPlatform
{
    /// <summary>Null until a check has answered <see cref="DependencyStatus.Available"/>.</summary>
    AppPlatformApp? DefaultApp { get; }

    void CheckAndFixDependencies(Action<DependencyStatus>? onResult, Action<ServiceError>? onError);
}
