/*
 * Flips the stored flag when the inherited click handler calls Change; that handler then redraws
 * the check mark and saves.
 */
namespace Quillon.Game.App.UI.Settings;

/// <summary>Larger player names over the figures.</summary>
public class ToggleLargeDisplayNames : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.largeDisplayNames == true);

    protected override void Change() => Settings.largeDisplayNames = !Settings.largeDisplayNames;
}
