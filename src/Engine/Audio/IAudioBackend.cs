namespace Quillon.Engine.Audio;

/// <summary>
/// What plays the sounds. A voice is one playing clip; its handle stays valid until stopped or,
/// for a clip that does not loop, until it ends. A negative handle names no voice.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether an output device is there; without one every call does nothing.</summary>
    bool IsReady { get; }

    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>The listener's volume, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame to keep streamed music fed.</summary>
    void Update();
}
