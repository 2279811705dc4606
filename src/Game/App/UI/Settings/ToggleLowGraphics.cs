/*
 * Flips the stored flag on a click; SettingsToggle redraws the check mark and saves, and nothing
 * is applied here afterwards.
 */
namespace Quillon.Game.App.UI.Settings;

/// <summary>Low graphics for slower machines.</summary>
public class ToggleLowGraphics : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.lowGraphics == true);

    protected override void Change() => Settings.lowGraphics = !Settings.lowGraphics;
}
