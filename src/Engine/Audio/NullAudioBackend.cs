namespace Quillon.Engine.Audio;

/// <summary>The back end when no audio device is ready: everything is silent and nothing fails.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;

    public int Play(AudioClip clip, float volume, bool loop) => -1;

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }
}
