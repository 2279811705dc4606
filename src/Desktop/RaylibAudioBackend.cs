using System.Runtime.InteropServices;
using Quillon.Engine.Audio;
using Quillon.Engine.Core;
using Raylib_cs;

namespace Quillon.Desktop;

/// <summary>
/// Plays clips on the audio device. Each clip is turned into a sound once and kept; each voice is
/// an alias of it, so one-shots of the same clip overlap. A looped clip (music) is streamed instead,
/// fed a quarter of a second at a time: the stream carries the clip's end straight into its start, where
/// replaying a sound would leave a gap of up to a frame at every seam.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Voice> _voices = new();
    private readonly List<LoopVoice> _loops = new();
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
        if (loop && clip.Samples is { Length: > 0 })
        {
            var looped = new LoopVoice(clip, volume);
            _loops.Add(looped);
            return looped;
        }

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
        for (var i = _loops.Count - 1; i >= 0; i--)
        {
            if (_loops[i].Stopped)
            {
                _loops[i].Release();
                _loops.RemoveAt(i);
            }
            else
            {
                _loops[i].Feed();
            }
        }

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
        foreach (var loop in _loops)
        {
            loop.Release();
        }

        _loops.Clear();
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

    private sealed class LoopVoice : IAudioVoice
    {
        private readonly LoopReader _reader;
        private readonly float[] _chunk;
        private readonly AudioStream _stream;
        private float _volume = 1f;
        private bool _released;

        public LoopVoice(AudioClip clip, float volume)
        {
            _reader = new LoopReader(clip.Samples!);
            // Both halves of the stream's buffer must be exactly one chunk: a shorter write is padded with silence.
            _chunk = new float[Math.Max(1024, clip.SampleRate / 4)];
            Raylib.SetAudioStreamBufferSizeDefault(_chunk.Length);
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            // The volume goes in before the stream starts: set after, the first moments would play at full volume.
            Volume = volume;
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        public bool Stopped { get; private set; }

        public bool IsPlaying => !Stopped;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                if (!Stopped)
                {
                    Raylib.SetAudioStreamVolume(_stream, _volume);
                }
            }
        }

        /// <summary>Refills whichever half of the buffer the device has played (both, at the start).</summary>
        public void Feed()
        {
            for (var half = 0; half < 2 && !Stopped && Raylib.IsAudioStreamProcessed(_stream); half++)
            {
                _reader.Read(_chunk);
                UpdateAudioStream(_stream, _chunk, _chunk.Length);
            }
        }

        public void Stop()
        {
            if (!Stopped)
            {
                Raylib.StopAudioStream(_stream);
            }

            Stopped = true;
        }

        public void Release()
        {
            Stop();
            if (!_released)
            {
                Raylib.UnloadAudioStream(_stream);
                _released = true;
            }
        }

        // The binding offers this call only with a raw pointer; declared with an array, the runtime pins it for the call.
        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        private static extern void UpdateAudioStream(AudioStream stream, float[] data, int frameCount);
    }
}
