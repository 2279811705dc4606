using Quillon.Game.App.Audio;

namespace Quillon.Game.App.UI.Settings;

/// <summary>The match announcer: checked while it speaks; the switch is heard from the next line on, in a match too.</summary>
public class ToggleAnnouncer : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(Settings.announcerOff == false);

    protected override void Change()
    {
        Settings.announcerOff = !Settings.announcerOff;
        Sounds.Instance.announcerOff = Settings.announcerOff;
    }
}
