/*
 * Each enabling destroys the list left from the previous one, then instantiates the prefab again
 * and passes it the video limit.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;

namespace Quillon.Game.App.UI.Home;

/// <summary>Holds a fresh video list each time it is shown.</summary>
public class VideosDisplayHolder : Component
{
    public Template? videosDisplayPrefab;
    public Transform? holder;
    public int maxVideos = 3;
    public VideosDisplay? videosDisplay;

    protected override void OnEnable()
    {
        if (videosDisplay is { IsAlive: true })
        {
            SceneObject.Destroy(videosDisplay.SceneObject);
        }

        // Cleared before the prefab check, so that an early return doesn't leave the field
        // pointing at the destroyed list.
        videosDisplay = null;
        if (videosDisplayPrefab is null)
        {
            return;
        }

        videosDisplay = Engine.Resources.Instantiate(videosDisplayPrefab, holder ?? Transform).GetComponent<VideosDisplay>();
        videosDisplay?.Setup(maxVideos);
    }
}
