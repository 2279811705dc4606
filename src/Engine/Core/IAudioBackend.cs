namespace Quillon.Engine.Core;

/// <summary>What the engine's audio sources play through: a device, nothing, or a recorder in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Whether sound reaches a device; false for the null and recording back ends.</summary>
    bool IsAvailable { get; }

    /// <summary>Master volume 0..1 applied to everything.</summary>
    float ListenerVolume { get; set; }

    /// <summary>Plays the clip once, overlapping whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts the clip on its own voice, looped or not.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called once per frame so streamed music keeps its buffers filled.</summary>
    void Update();
}
