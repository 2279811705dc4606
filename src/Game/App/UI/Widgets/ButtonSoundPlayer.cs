using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>Plays the select sound, for buttons whose own work makes none.</summary>
public class ButtonSoundPlayer : Component
{
    public void Play_Select() => ClickSound.Play();
}
