namespace Quillon.Engine.Audio.Synthesis;

public enum LayerKind
{
    /// <summary>Pitched waveforms: one pitch, a chord, or an arpeggio.</summary>
    Tone,

    /// <summary>Filtered white noise: whooshes, sprays, hisses.</summary>
    Noise,

    /// <summary>A buzzing source through vowel resonances: grunts, shouts, a booing crowd.</summary>
    Voice,

    /// <summary>Many short hand claps scattered over the layer: applause.</summary>
    Crowd,
}
