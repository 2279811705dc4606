namespace Quillon.Game.App.UI.Settings;

/// <summary>The older movement marker under the player's figure.</summary>
public class ToggleOldMoveIndicator : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.oldMoveIndicator == true);

    protected override void Change() => Settings.oldMoveIndicator = !Settings.oldMoveIndicator;
}
