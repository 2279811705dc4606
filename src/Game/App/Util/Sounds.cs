using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Quillon.Game.App.Util;

/// <summary>
/// The one entry for sound effects and music. Holders are made from their templates on first use and stay
/// empty while a template is missing, so nothing plays and the next use tries again. The effects and music
/// switches are copied from the settings when the object is made and changed afterwards only here.
/// </summary>
public sealed class Sounds
{
    public const string GameSoundsTemplate = "GameSounds";
    public const string GameMusicTemplate = "GameMusic";

    private static Sounds? _instance;

    public bool soundEffectsOff;
    public bool musicOff;

    public GameSounds? gameSounds;
    public GameMusic? gameMusic;

    private Sounds()
    {
        var settings = PlayerSettingsJSON.Instance;
        soundEffectsOff = settings.soundOff;
        musicOff = settings.musicOff;
    }

    public static Sounds Instance => _instance ??= new Sounds();

    /// <summary>Forgets the instance and its holders (a new run, or a test).</summary>
    public static void ResetForNewRun() => _instance = null;

    public GameSounds? GS => Holder(ref gameSounds, GameSoundsTemplate);

    public GameMusic? GM
    {
        get
        {
            bool had = IsLive(gameMusic);
            var holder = Holder(ref gameMusic, GameMusicTemplate);
            if (!had && holder is not null)
            {
                AnalyticsManager.Instance.LogEvent("LOADAPP_GAME_MUSIC");
            }

            return holder;
        }
    }

    public bool Off
    {
        set => soundEffectsOff = value;
    }

    public bool MusicOff
    {
        get => musicOff;
        set => musicOff = value;
    }

    public void Play(AudioClip? clip, float volume)
    {
        if (soundEffectsOff || clip is null || !IsLive(gameSounds) || gameSounds!.audioSource is not { } source)
        {
            return;
        }

        source.PlayOneShot(clip, volume);
    }

    public void PlayMusic(AudioClip? clip, float volume)
    {
        if (!IsLive(gameMusic) || gameMusic!.audioSource is not { } source)
        {
            return;
        }

        source.Stop();
        if (musicOff)
        {
            return;
        }

        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        AnalyticsManager.Instance.LogEvent("PLAY_MUSIC");
    }

    public void StopMusic()
    {
        if (IsLive(gameMusic))
        {
            gameMusic!.audioSource?.Stop();
        }
    }

    private static T? Holder<T>(ref T? slot, string template) where T : Component
    {
        if (IsLive(slot))
        {
            return slot;
        }

        slot = null;
        GameLog.Info("Sounds: Insantiate the " + template + "!");
        var made = GameHost.Engine.Resources.Instantiate(template);
        var holder = made?.GetComponent<T>();
        if (holder is null || !holder.IsAlive)
        {
            return null;
        }

        slot = holder;
        return holder;
    }

    private static bool IsLive(Component? holder) => holder is { IsAlive: true };
}
