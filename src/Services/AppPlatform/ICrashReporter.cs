namespace Quillon.Services.AppPlatform;

/// <summary>Records exceptions the game did not handle. Never throws.</summary>
public interface ICrashReporter
{
    /// <summary>Starts catching the process's unhandled exceptions.</summary>
    void Start();

    void Stop();

    /// <summary>Records one exception; answers where it went, or null when it could not be kept.</summary>
    string? Report(Exception exception, bool fatal);
}
