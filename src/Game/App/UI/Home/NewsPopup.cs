/*
 * Plays a chime and reveals the video list when HomeScreen calls SetupVideo on a new popup, while
 * OnStart and OnFixedUpdate hold back the close button for a stored number of seconds.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Home;

/// <summary>The popup with the newest videos; its close button may wait a few seconds before it shows.</summary>
public class NewsPopup : Component
{
    public const string CloseDelayKey = "VIDEOS_LATEST_CLOSE_DELAY";

    public SceneObject? videosDisplayHolder;
    public SceneObject? closeButton;
    public int closeDelay;
    public float startTime;

    public void SetupVideo()
    {
        var sounds = Sounds.Instance;
        sounds.Play(sounds.GS?.Chime_bung, 0.33f);
        videosDisplayHolder?.SetActive(true);
    }

    /// <summary>
    /// The delay is not checked here, so Escape on the home screen closes the popup even while the
    /// button is hidden.
    /// </summary>
    public void CloseOnClick() => SceneObject.Destroy(SceneObject);

    protected override void OnStart()
    {
        closeDelay = GameHost.Storage.GetInt(CloseDelayKey);
        if (closeDelay > 0)
        {
            closeButton?.SetActive(false);
        }

        startTime = (float)Time.Elapsed;
    }

    protected override void OnFixedUpdate()
    {
        // With a start at 10 s and a delay of 3, the button returns on the first fixed step after
        // 13 s.
        if (closeButton is { ActiveSelf: false } && Time.Elapsed > startTime + closeDelay)
        {
            closeButton.SetActive(true);
        }
    }
}
