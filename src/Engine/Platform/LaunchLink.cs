namespace Quillon.Engine.Platform;

/// <summary>
/// The link the app was opened with and the links that arrive while it runs. Arrivals may come
/// from any thread; the event is always raised on the main thread through the given dispatcher.
/// </summary>
public sealed class LaunchLink
{
    private readonly Action<Action> _postToMainThread;

    /// <param name="launchUrl">The link of the launch, or empty when the app was started without one.</param>
    /// <param name="postToMainThread">Runs an action on the main thread at the next frame.</param>
    public LaunchLink(string? launchUrl, Action<Action> postToMainThread)
    {
        LaunchUrl = launchUrl ?? "";
        _postToMainThread = postToMainThread ?? throw new ArgumentNullException(nameof(postToMainThread));
    }

    /// <summary>The link the app was opened with; empty when none.</summary>
    public string LaunchUrl { get; }

    /// <summary>The latest link, launch or arrival.</summary>
    public string LatestUrl { get; private set; } = "";

    public event Action<string>? LinkArrived;

    public void Deliver(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        _postToMainThread(() =>
        {
            LatestUrl = url;
            LinkArrived?.Invoke(url);
        });
    }
}
