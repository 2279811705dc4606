namespace Quillon.Engine.Audio.Synthesis;

/// <summary>One overtone of a tone: a frequency ratio to the played pitch and its level; bells use ratios off the harmonic series.</summary>
public readonly record struct Partial(double Ratio, double Level);
