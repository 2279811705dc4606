using Quillon.Game.App.Audio;

namespace Quillon.Game.App.UI.Settings;

/// <summary>Sound effects: checked while on. The switch takes effect before the click, so off is silent and on clicks.</summary>
public class ToggleSoundEffects : SettingsToggle
{
    public override void UpdateDisplay() => ShowCheck(!Settings.soundOff);

    protected override void Change() => Settings.soundOff = !Settings.soundOff;

    protected override void BeforeClickSound() => Sounds.Instance.Off = Settings.soundOff;
}
