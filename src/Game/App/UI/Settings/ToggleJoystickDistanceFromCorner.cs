namespace Quillon.Game.App.UI.Settings;

/// <summary>How far the on-screen controls sit from the corners, in percent: 50 to 110 in steps of 10, round again.</summary>
public class ToggleJoystickDistanceFromCorner : SettingsStepper
{
    protected override int Current
    {
        get => Settings.joystickDistanceFromCorner;
        set => Settings.joystickDistanceFromCorner = value;
    }

    protected override int Default => 100;

    protected override void Change() => Current = NextInCycle(Current, 50, 110);
}
