using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Settings;

/// <summary>The menu and match music: checked while it plays; switching it on starts the menu music again.</summary>
public class ToggleMusic : SettingsToggle
{
    public Label? buttonText;

    public override void UpdateDisplay() => ShowCheck(!Settings.musicOff);

    protected override void Change() => Settings.musicOff = !Settings.musicOff;

    protected override void BeforeClickSound() => Sounds.Instance.MusicOff = Settings.musicOff;

    protected override void AfterSave()
    {
        var sounds = Sounds.Instance;
        if (Settings.musicOff)
        {
            sounds.StopMusic();
        }
        else
        {
            sounds.PlayMusic(sounds.GM?.menuMusic, LoadApp.MenuMusicVolume);
        }
    }
}
