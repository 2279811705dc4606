namespace Quillon.Game.App.UI.Settings;

/// <summary>The match announcer: checked while it speaks.</summary>
public class ToggleAnnouncer : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.announcerOff == false);

    protected override void Change() => Settings.announcerOff = !Settings.announcerOff;
}
