using Quillon.Engine;
using Quillon.Engine.Platform;
using Quillon.Engine.Resources;
using Quillon.Game.App.Logging;

namespace Zozaz;

/// <summary>
/// Fetches a picture for a logo or a spray through the engine's web requests under the match's image rules: an
/// address that is refused, too slow, too large or not a PNG or JPEG gives no picture, so the caller keeps its
/// own look, and is logged once per address and run.
/// </summary>
public static class PictureFetch
{
    private static HashSet<string> Reported => ReportedRun.Value;
    private static readonly RunLocal<HashSet<string>> ReportedRun = new(() => new(StringComparer.Ordinal));

    /// <summary>The picture at the address, or none (logged once, naming the caller and the reason).</summary>
    public static async Task<Picture?> Fetch(GameEngine engine, ImageDownloadRules rules, string address, string caller)
    {
        var web = engine.GetService<IWebRequests>();
        // The local collectibles service's own pictures come from the data folder, whatever the host list says.
        bool local = web is Quillon.Game.Backend.Hosting.CollectiblesWebRouter router && router.Serves(address);
        Uri? uri = null;
        if (local) Uri.TryCreate(address, UriKind.Absolute, out uri);
        if (uri == null && !rules.Allows(address, out uri, out string reason))
        {
            Refuse(caller, address, reason);
            return null;
        }

        if (web == null)
        {
            Refuse(caller, address, "no web requests in this run");
            return null;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(rules.TimeoutSeconds));
        TextureDownload download;
        try
        {
            download = await web.GetTextureAsync(uri!.AbsoluteUri, timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Refuse(caller, address, "no answer within " + rules.TimeoutSeconds + " s");
            return null;
        }

        if (!download.IsSuccess)
        {
            Refuse(caller, address, download.Error);
            return null;
        }

        if (download.Texture!.Bytes.Length > rules.MaxBytes)
        {
            Refuse(caller, address, "the picture of " + download.Texture.Bytes.Length + " bytes is larger than " + rules.MaxBytes);
            return null;
        }

        return download.Texture.ToPicture(caller + " " + uri.Host);
    }

    /// <summary>Forgets which addresses were reported (a new run).</summary>
    public static void ResetForNewRun()
    {
        lock (Reported) Reported.Clear();
    }

    private static void Refuse(string caller, string address, string reason)
    {
        lock (Reported)
        {
            if (!Reported.Add(caller + "|" + address)) return;
        }

        GameLog.Warning(caller + ": the picture " + Shorten(address) + " is not shown (" + reason + "); the logo keeps its own look");
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";
}
