namespace Quillon.Game.App.UI.Settings;

/// <summary>The on-screen controls' size in percent: 60 to 120 in steps of 10, round again.</summary>
public class ToggleJoystickSize : SettingsStepper
{
    protected override int Current
    {
        get => Settings.joystickSize;
        set => Settings.joystickSize = value;
    }

    protected override int Default => 100;

    protected override void Change() => Current = NextInCycle(Current, 60, 120);
}
