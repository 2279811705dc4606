using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object (music, a crowd loop) and fires one-shots over it.
/// A volume change reaches the clip already playing, so a fade is a volume set every step.
/// The clip stops when the object is switched off or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _mute;
    private bool _paused;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source is enabled, as the authored music sources do.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = ClampVolume(value);
            if (_voice is not null && !_paused)
            {
                _voice.Volume = EffectiveVolume;
            }
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Volume = _volume;
        }
    }

    public bool IsPlaying => !_paused && _voice is { IsPlaying: true };

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts the clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            return;
        }

        _voice = Engine.Audio.Play(Clip, EffectiveVolume, Loop);
    }

    public void Stop()
    {
        _paused = false;
        _voice?.Stop();
        _voice = null;
    }

    /// <summary>Silences the clip until <see cref="UnPause"/>; a looped clip runs on unheard meanwhile.</summary>
    public void Pause()
    {
        if (_voice is null || _paused)
        {
            return;
        }

        _paused = true;
        _voice.Volume = 0f;
    }

    public void UnPause()
    {
        if (_voice is null || !_paused)
        {
            return;
        }

        _paused = false;
        _voice.Volume = EffectiveVolume;
    }

    /// <summary>Plays a clip once at this source's volume times the scale, over what is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Engine.Audio.PlayOneShot(clip, ClampVolume(EffectiveVolume * volumeScale));
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
