namespace Quillon.Game.App.UI.Settings;

/// <summary>Vibration feedback: checked while it is on.</summary>
public class ToggleVibrations : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.vibrationsOff == false);

    protected override void Change() => Settings.vibrationsOff = !Settings.vibrationsOff;
}
