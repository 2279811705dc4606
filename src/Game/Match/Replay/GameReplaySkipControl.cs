using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// A button of the stored-replay viewer: it skips forward, pauses, or steps through the playback speeds, showing
/// the current one ("1.5x"). Outside the watching of a stored replay the button removes itself.
/// </summary>
public sealed class GameReplaySkipControl : Component
{
    public IReplayPlayback? guiViewgameplay;

    /// <summary>Seconds every click skips; a pause or speed button is authored with 0.</summary>
    public int skipSeconds = 5;

    public Label? label;
    public bool isPauseButton;
    public bool isSpeedToggle;
    public int currentSpeed;
    public float[] speeds = [1f, 1.25f, 1.5f, 2f, 3f, 0.5f, 0.75f];

    public float CurrentSpeed => speeds[currentSpeed];

    public void UpdateLabel()
    {
        if (isSpeedToggle && label != null) label.Text = CurrentSpeed.ToString(CultureInfo.InvariantCulture) + "x";
    }

    public void OnClick()
    {
        if (skipSeconds > 0) guiViewgameplay?.SkipSeconds(skipSeconds);
        if (isPauseButton) guiViewgameplay?.TogglePause();
        if (!isSpeedToggle) return;
        currentSpeed = (currentSpeed + 1) % speeds.Length;
        guiViewgameplay?.ToggleSpeed(CurrentSpeed);
        UpdateLabel();
    }

    protected override void OnStart()
    {
        if (!GameWatchReplaySetup.Instance.WatchReplay)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        UpdateLabel();
    }
}
