using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Settings;

/// <summary>The frame rate: 60 and 30 alternate; any other stored rate stays as it is. Applied at once.</summary>
public class ToggleFps : SettingsStepper
{
    protected override int Current
    {
        get => Settings.fps;
        set => Settings.fps = value;
    }

    protected override int Default => 60;

    protected override void Change() => Current = Current switch
    {
        60 => 30,
        30 => 60,
        var other => other,
    };

    protected override void AfterSave() => LoadApp.SetGameFramerateFromSettings();
}
