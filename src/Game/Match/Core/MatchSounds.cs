using Quillon.Engine.Core;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Zozaz;

/// <summary>
/// The match view's sound effects: a clip of the game's sound bank, picked by the caller, played once at the
/// volume given (nothing while sound effects are off or the bank has no such clip). A list of takes plays one
/// of them at random, from the engine's generator, never the simulation's.
/// </summary>
public static class MatchSounds
{
    public static void Play(Func<GameSounds, AudioClip?> pick, float volume)
    {
        var sounds = Sounds.Instance;
        if (sounds.GS is { } bank) sounds.Play(pick(bank), volume);
    }

    public static void PlayRandom(Func<GameSounds, IReadOnlyList<AudioClip>> pick, float volume)
    {
        var sounds = Sounds.Instance;
        if (sounds.GS is not { } bank) return;
        var takes = pick(bank);
        if (takes.Count > 0) sounds.Play(takes[GameHost.Random.Range(0, takes.Count)], volume);
    }
}
