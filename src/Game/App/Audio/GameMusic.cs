using Quillon.Engine.Core;

namespace Quillon.Game.App.Audio;

/// <summary>The menu and match music and the music source, which loops what it plays.</summary>
public sealed class GameMusic : SoundHolder
{
    public AudioClip? menuMusic;
    public AudioClip? gameMusic;

    protected override string HolderName => Sounds.GameMusicTemplate;
}
