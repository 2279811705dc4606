namespace Quillon.Game.App.UI.Settings;

/// <summary>A camera behind the player's figure instead of over the court.</summary>
public class ToggleThirdPersonCamera : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.cameraThirdPerson == true);

    protected override void Change() => Settings.cameraThirdPerson = !Settings.cameraThirdPerson;
}
