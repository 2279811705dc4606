namespace Quillon.Engine.Audio;

/// <summary>One start of a clip as the recording back end saw it.</summary>
/// <param name="Time">The engine time in seconds when it started.</param>
/// <param name="Volume">The voice's own volume; <paramref name="ListenerVolume"/> applies on top.</param>
public sealed record PlayedSound(int Voice, string ClipName, float Volume, bool Loop, double Time, float ListenerVolume)
{
    public double? StoppedAt { get; internal set; }

    /// <summary>The voice's volume after later changes (a fade-in, a music volume change).</summary>
    public float CurrentVolume { get; internal set; } = Volume;
}
