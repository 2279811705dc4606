using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Quillon.Game.App.UI.Home;

/// <summary>
/// One video of the list: its thumbnail, title, description and footer; a click opens the video. The addresses
/// come from the backend's title data, so the video opens only through the engine's address opener and the
/// thumbnail is fetched only over the web, with a size cap and a time limit; a failure keeps the authored picture.
/// </summary>
public class VideoButton : Component
{
    public const string BlinkMarker = "[BLINK]";

    public Image? thumbnail;
    public Label? title;
    public Animator? titleAnim;
    public Label? desc;
    public Label? footer;
    public string url = string.Empty;

    // An address that failed once this run is not asked again: offline, every start would otherwise ask anew.
    private static readonly Quillon.Engine.RunLocal<HashSet<string>> FailedRun = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Whether this run already failed to fetch the thumbnail at the address (the placeholder stays).</summary>
    public static bool FailedBefore(string thumbnailUrl) => FailedRun.Value.Contains(thumbnailUrl);

    /// <summary>The last thumbnail fetch, for whoever waits on it (tests).</summary>
    public Task? ThumbnailLoad { get; private set; }

    public void UpdateDisplay(string videoUrl, string thumbnailUrl, string videoTitle, string description, string videoFooter)
    {
        url = videoUrl ?? string.Empty;
        bool blink = (videoTitle ?? string.Empty).Contains(BlinkMarker, StringComparison.Ordinal);
        SetText(title, (videoTitle ?? string.Empty).Replace(BlinkMarker, string.Empty, StringComparison.Ordinal));
        if (titleAnim is not null)
        {
            titleAnim.Enabled = blink;
        }

        SetText(desc, description);
        SetText(footer, videoFooter);
        ThumbnailLoad = LoadThumbnailImage(thumbnailUrl);
    }

    public async Task LoadThumbnailImage(string thumbnailUrl)
    {
        if (string.IsNullOrEmpty(thumbnailUrl))
        {
            return;
        }

        if (!Uri.TryCreate(thumbnailUrl, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error("VideoButton.LoadThumbnailImage(): not a web address, not fetched: " + Shorten(thumbnailUrl));
            return;
        }

        var web = Engine.GetService<IWebRequests>();
        if (web is null)
        {
            Log.Error("VideoButton.LoadThumbnailImage(): no web requests in this run");
            return;
        }

        if (!FailedRun.Value.Add(thumbnailUrl))
        {
            return;
        }

        var limits = MenuSettings.Current;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(limits.ThumbnailTimeoutSeconds));
        TextureDownload download;
        try
        {
            download = await web.GetTextureAsync(address.AbsoluteUri, timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Log.Error("VideoButton.LoadThumbnailImage(): no answer within " + limits.ThumbnailTimeoutSeconds + " s: " + Shorten(thumbnailUrl));
            return;
        }

        if (!IsAlive || thumbnail is null)
        {
            return;
        }

        if (!download.IsSuccess)
        {
            Log.Error("VideoButton.LoadThumbnailImage(): " + download.Error);
            return;
        }

        var texture = download.Texture!;
        if (texture.Bytes.Length > limits.ThumbnailMaxBytes || texture.Width > limits.ThumbnailMaxSide || texture.Height > limits.ThumbnailMaxSide)
        {
            Log.Error("VideoButton.LoadThumbnailImage(): the picture (" + texture.Bytes.Length + " bytes, " + texture.Width + "x" + texture.Height + ") is larger than a thumbnail may be");
            return;
        }

        FailedRun.Value.Remove(thumbnailUrl);
        thumbnail.Picture = texture.ToPicture("thumbnail " + address.Host);
    }

    public void OnClick()
    {
        ClickSound.Play();
        AnalyticsManager.Instance.LogEvent("Clicked_video");
        GameHost.OpenUrl(url);
    }

    // A blinking title pulses while its marker asked for it.
    protected override void OnUpdate()
    {
        if (title is null)
        {
            return;
        }

        float alpha = titleAnim is { Enabled: true } ? 0.55f + 0.45f * MathF.Abs(MathF.Cos((float)Time.UnscaledElapsed * 3f)) : 1f;
        title.Color = title.Color.WithAlpha(alpha);
    }

    private static void SetText(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
