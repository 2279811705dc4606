namespace Quillon.Engine.Core;

/// <summary>The back end when no audio device is ready: playing does nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public float ListenerVolume { get; set; } = 1f;

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new SilentVoice { Volume = volume };

    public void Update()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public bool IsPlaying => false;
        public float Volume { get; set; }
        public void Stop() { }
    }
}
