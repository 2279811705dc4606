using Quillon.Engine.Core;

namespace Quillon.Game.App.Util;

/// <summary>The named sound-effect clips the menus play, and the effect source.</summary>
public sealed class GameSounds : SoundHolder
{
    public AudioClip? select;
    public AudioClip? pop;
    public AudioClip? coin_glow;
    public AudioClip? pinball_beep;
    public AudioClip? noAmmo_highPitch;
    public AudioClip? Chime_bung;

    protected override string HolderName => Sounds.GameSoundsTemplate;
}
