namespace Quillon.Engine.Core;

/// <summary>
/// A sound: a name, a length and, when synthesised or loaded, its mono samples in -1..1.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds, float[]? samples = null, int sampleRate = 44100)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (lengthSeconds < 0) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "AudioClip: length must be zero or more");
        LengthSeconds = lengthSeconds;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float LengthSeconds { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }

    /// <summary>Back ends may keep their own loaded form of the clip here.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
