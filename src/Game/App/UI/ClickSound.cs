using Quillon.Game.App.Audio;

namespace Quillon.Game.App.UI;

/// <summary>The select sound every menu click plays, at the menus' click volume.</summary>
public static class ClickSound
{
    public const float Volume = 0.3f;

    public static void Play()
    {
        var sounds = Sounds.Instance;
        sounds.Play(sounds.GS?.select, Volume);
    }
}
