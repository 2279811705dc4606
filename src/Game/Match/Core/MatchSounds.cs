using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Zozaz;

/// <summary>
/// The match view's sound effects, asked for by the clip's name in the game's sound bank. A clip plays once, at
/// the volume given, unless sound effects are off or the bank holds no clip of that name.
/// </summary>
public static class MatchSounds
{
    /// <summary>Where the sound bank's clips are found among the engine's resources.</summary>
    public const string ClipPrefix = "GameSounds/";

    public static void Play(string clip, float volume)
    {
        var engine = GameHost.Engine;
        if (PlayerSettingsJSON.Instance.soundOff || engine.Resources.LoadClip(ClipPrefix + clip) is not { } sound) return;
        engine.Audio.PlayOneShot(sound, volume);
    }
}
