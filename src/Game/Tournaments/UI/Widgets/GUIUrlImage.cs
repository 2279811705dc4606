using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Zozaz;

namespace Quillon.Game.Tournaments.UI.Widgets;

/// <summary>
/// A picture fetched from a web address (a tournament's icon or image). Pictures of the game's own, named by their
/// resource path, are taken from the resources; any other address goes through the shared picture fetch and its
/// host rules. The authored picture shows while a fetch runs and after one fails.
/// </summary>
public class GUIUrlImage : Component
{
    public Image? image;
    public string? loadedImageUrl;
    public SceneObject? loadingIndicator;

    /// <summary>Which hosts a tournament's pictures may come from.</summary>
    public ImageDownloadRules rules = new();

    /// <summary>How a picture is fetched; the resources, then the web by the rules, unless a test says otherwise.</summary>
    public Func<string, Task<Picture?>>? fetch;

    private Picture? loaded;
    private Picture? authored;

    protected override void OnCreate()
    {
        image ??= GetComponent<Image>();
        authored = image?.Picture;
    }

    public void LoadImage(string url)
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(Load(url));
        }
    }

    private IEnumerator Load(string url)
    {
        if (string.IsNullOrEmpty(url) || image is null || url == loadedImageUrl)
        {
            yield break;
        }

        loadingIndicator?.SetActive(true);
        if (loadedImageUrl is not null)
        {
            // The address goes with the picture: after a failed fetch nothing is shown for it, so asking again fetches again.
            image.Picture = authored;
            loaded = null;
            loadedImageUrl = null;
        }

        var task = (fetch ?? Fetch)(url);
        yield return new WaitUntil(() => task.IsCompleted);
        loadingIndicator?.SetActive(false);
        if (task.IsCompletedSuccessfully && task.Result is { } picture)
        {
            loaded = picture;
            image.Picture = picture;
            loadedImageUrl = url;
        }
    }

    private Task<Picture?> Fetch(string url) =>
        Engine.Resources.LoadPicture(url) is { } own ? Task.FromResult<Picture?>(own) : PictureFetch.Fetch(Engine, rules, url, nameof(GUIUrlImage));
}
