namespace Quillon.Engine.Audio;

/// <summary>
/// A player of one clip at a time (music, a crowd loop) that also fires one-shots over it.
/// Volume changes apply to the clip already playing, so a fade works by setting the volume each step.
/// </summary>
public sealed class AudioSource
{
    private readonly AudioSystem _system;
    private int _voice = -1;
    private float _volume = 1f;
    private bool _mute;

    internal AudioSource(AudioSystem system, string name)
    {
        _system = system;
        Name = name;
    }

    public string Name { get; }

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioSystem.ClampVolume(value);
            if (_voice >= 0)
            {
                _system.Backend.SetVolume(_voice, EffectiveVolume);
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

    public bool IsPlaying => _voice >= 0 && _system.Backend.IsPlaying(_voice);

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts the clip from its beginning; nothing happens without a clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            return;
        }

        _voice = _system.Backend.Play(Clip, EffectiveVolume, Loop);
    }

    public void Stop()
    {
        if (_voice >= 0)
        {
            _system.Backend.Stop(_voice);
            _voice = -1;
        }
    }

    public void Pause()
    {
        if (_voice >= 0)
        {
            _system.Backend.Pause(_voice);
        }
    }

    public void UnPause()
    {
        if (_voice >= 0)
        {
            _system.Backend.Resume(_voice);
        }
    }

    /// <summary>Plays a clip once at this source's volume times the scale, over what is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _system.Backend.Play(clip, AudioSystem.ClampVolume(EffectiveVolume * volumeScale), loop: false);
    }
}
