using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.App.Audio;

/// <summary>
/// The one entry for sound effects, music and the match announcer.
/// <code>
/// var sounds = Sounds.Instance;                        // made on first read; copies the three switches of the settings
/// sounds.Play(sounds.GS?.select, 0.3f);                // a menu click; silent while effects are off
/// sounds.PlayMusic(sounds.GM?.menuMusic, 0.15f);       // stops the music, then (unless music is off) loops the clip
/// sounds.StopMusic();
/// sounds.Off = true;                                   // the effects switch (set only); the settings toggle sets both
/// sounds.MusicOff = false;                             // the music switch; starts and stops nothing by itself
/// sounds.PlayAnnouncer(line, 1f);                      // after sounds.GA has made the announcer's holder
/// </code>
/// <see cref="GS"/>, <see cref="GM"/> and <see cref="GA"/> make their holder from its template on first use and
/// answer null while the template is missing (nothing plays, and the next use tries again). Clips are fields of
/// <see cref="GameSounds"/> and <see cref="GameMusic"/> named like the sounds; a clip may be null when its recipe
/// is broken, and then nothing plays.
/// </summary>
public sealed class Sounds
{
    public const string GameSoundsTemplate = "GameSounds";
    public const string GameMusicTemplate = "GameMusic";
    public const string GameAnnouncerTemplate = "GameAnnouncer";

    private static ref Sounds? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<Sounds?> _instanceRun = new();

    public bool soundEffectsOff;
    public bool musicOff;
    public bool announcerOff;

    public GameSounds? gameSounds;
    public GameMusic? gameMusic;
    public GameAnnouncer? gameAnnouncer;

    private Sounds()
    {
        var settings = PlayerSettingsJSON.Instance;
        soundEffectsOff = settings.soundOff;
        musicOff = settings.musicOff;
        announcerOff = settings.announcerOff;
    }

    public static Sounds Instance => _instance ??= new Sounds();

    /// <summary>Forgets the instance and its holders (a new run, or a test); the next read copies the settings again.</summary>
    public static void ResetForNewRun() => _instance = null;

    public GameSounds? GS => Holder(ref gameSounds, GameSoundsTemplate);

    public GameMusic? GM
    {
        get
        {
            var had = IsLive(gameMusic);
            var holder = Holder(ref gameMusic, GameMusicTemplate);
            if (!had && holder is not null)
            {
                AnalyticsManager.Instance.LogEvent("LOADAPP_GAME_MUSIC");
            }

            return holder;
        }
    }

    public GameAnnouncer? GA => Holder(ref gameAnnouncer, GameAnnouncerTemplate);

    /// <summary>The effects switch.</summary>
    public bool Off
    {
        set => soundEffectsOff = value;
    }

    /// <summary>The music switch; setting it neither stops nor starts the music.</summary>
    public bool MusicOff
    {
        get => musicOff;
        set => musicOff = value;
    }

    /// <summary>Once on the effect source, over earlier one-shots; nothing while effects are off or before the holder exists.</summary>
    public void Play(AudioClip? clip, float volume)
    {
        if (soundEffectsOff || clip is null || !IsLive(gameSounds) || gameSounds!.audioSource is not { } source)
        {
            return;
        }

        source.PlayOneShot(clip, volume);
    }

    /// <summary>Once on the announcer's source, unless the announcer is off; the holder must have been made through <see cref="GA"/>.</summary>
    public void PlayAnnouncer(AudioClip? clip, float volume)
    {
        if (announcerOff)
        {
            return;
        }

        if (!IsLive(gameAnnouncer) || gameAnnouncer!.audioSource is not { } source)
        {
            GameLog.Error("Sounds.PlayAnnouncer: there is no announcer holder (make it through Sounds.GA first), so \"" + (clip?.Name ?? "no clip") + "\" is not played");
            return;
        }

        if (clip is not null)
        {
            source.PlayOneShot(clip, volume);
        }
    }

    /// <summary>Stops the music, then, unless music is off, plays the clip looped at the volume and logs "PLAY_MUSIC".</summary>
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

    // A holder that failed to appear, or whose object has gone, leaves its slot empty; the next use tries again.
    private static T? Holder<T>(ref T? slot, string template) where T : Component
    {
        if (IsLive(slot))
        {
            return slot;
        }

        slot = null;
        GameLog.Info("Sounds: making the " + template + " holder");
        var made = GameHost.Engine.Resources.Instantiate(template);
        var holder = made?.GetComponent<T>();
        if (holder is null || !holder.IsAlive)
        {
            if (made is { IsAlive: true })
            {
                SceneObject.Destroy(made);
            }

            return null;
        }

        slot = holder;
        return holder;
    }

    private static bool IsLive(Component? holder) => holder is { IsAlive: true };
}
