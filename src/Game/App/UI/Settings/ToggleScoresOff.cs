namespace Quillon.Game.App.UI.Settings;

/// <summary>The score display of a match: checked while it shows.</summary>
public class ToggleScoresOff : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.scoresOff == false);

    protected override void Change() => Settings.scoresOff = !Settings.scoresOff;
}
