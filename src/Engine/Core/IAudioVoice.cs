namespace Quillon.Engine.Core;

/// <summary>One playing sound that can be changed or stopped (music, looped effects).</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}
