using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>
/// The ring under a figure: the local player's, a teammate's or an opponent's, and the flash that shows while the
/// basketball special winds up and a moment after. Set up once the controls exist, again after the figure is re-read.
/// </summary>
public sealed class PlayerHighlight : Component
{
    /// <summary>How long the special's flash outlasts the last tick of the wind-up.</summary>
    public const float SpecialLinger = 0.25f;

    public SceneObject? localHighlight;
    public SceneObject? teammateHighlight;
    public SceneObject? opponentHighlight;
    public SceneObject? specialHighlight;
    public bool setup;
    public float windingupTime = float.NegativeInfinity;

    private bool _specialShown;

    public void Tick(Player player)
    {
        if (setup || InputControls.Instance == null) return;
        Setup(player);
    }

    public void Setup(Player player)
    {
        localHighlight?.SetActive(false);
        teammateHighlight?.SetActive(false);
        opponentHighlight?.SetActive(false);
        SceneObject? shown;
        if (player.IsLocal)
        {
            bool likeTeammate = PlayerSettingsJSON.Instance.makeLocalPlayerLookSameAsTeammate || GameWatchReplaySetup.Instance.WatchReplay;
            shown = likeTeammate ? teammateHighlight : localHighlight;
        }
        else
        {
            shown = player.IsTeammate ? teammateHighlight : opponentHighlight;
        }

        shown?.SetActive(true);
        setup = true;
    }

    public void ClearSetupFlag() => setup = false;

    /// <summary>The special's flash: on while winding up and for a quarter second after; the object is switched only on a change.</summary>
    public void SpecialWindingUp(bool windingUp)
    {
        float now = (float)Time.Elapsed;
        if (windingUp) windingupTime = now;
        bool show = windingUp || now - windingupTime < SpecialLinger;
        if (show == _specialShown) return;
        _specialShown = show;
        specialHighlight?.SetActive(show);
    }
}
