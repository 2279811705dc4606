using Quillon.Engine.Audio;
using Quillon.Engine.Core;
using Raylib_cs;

namespace Quillon.Desktop;

/// <summary>
/// Plays clips on the audio device. Each clip is turned into a sound once and kept; each voice is
/// an alias of it, so one-shots of the same clip overlap.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Voice> _voices = new();
    private readonly List<Sound> _loaded = new();
    private float _listenerVolume = 1f;

    private RaylibAudioBackend()
    {
    }

    public bool IsAvailable => true;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_listenerVolume);
        }
    }

    /// <summary>Opens the audio device once; none when no device is ready, so the caller falls back to silence.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        return new RaylibAudioBackend();
    }

    public void PlayOneShot(AudioClip clip, float volume) => Play(clip, volume, loop: false);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = SoundOf(clip);
        if (sound is null)
        {
            return new Voice(default, false, false);
        }

        var alias = Raylib.LoadSoundAlias(sound.Value);
        var voice = new Voice(alias, loop, true) { Volume = volume };
        Raylib.PlaySound(alias);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Stopped)
            {
                voice.Release();
                _voices.RemoveAt(i);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                if (voice.Loop)
                {
                    Raylib.PlaySound(voice.Sound);
                }
                else
                {
                    voice.Release();
                    _voices.RemoveAt(i);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices)
        {
            voice.Release();
        }

        _voices.Clear();
        foreach (var sound in _loaded)
        {
            Raylib.UnloadSound(sound);
        }

        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound cached)
        {
            return cached;
        }

        if (clip.Samples is null || clip.Samples.Length == 0)
        {
            return null;
        }

        var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Write(clip.Samples, clip.SampleRate));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clip.BackendHandle = sound;
        _loaded.Add(sound);
        return sound;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly bool _real;
        private float _volume = 1f;

        public Voice(Sound sound, bool loop, bool real)
        {
            Sound = sound;
            Loop = loop;
            _real = real;
        }

        public Sound Sound { get; }

        public bool Loop { get; }

        public bool Stopped { get; private set; }

        public bool IsPlaying => _real && !Stopped && (Loop || Raylib.IsSoundPlaying(Sound));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                if (_real && !Stopped)
                {
                    Raylib.SetSoundVolume(Sound, _volume);
                }
            }
        }

        public void Stop()
        {
            if (_real && !Stopped)
            {
                Raylib.StopSound(Sound);
            }

            Stopped = true;
        }

        public void Release()
        {
            if (_real)
            {
                Raylib.StopSound(Sound);
                Raylib.UnloadSoundAlias(Sound);
            }

            Stopped = true;
        }
    }
}
