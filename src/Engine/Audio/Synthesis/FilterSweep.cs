namespace Quillon.Engine.Audio.Synthesis;

/// <summary>A filter whose frequency glides (evenly in pitch) from one value to another over a note.</summary>
public sealed record FilterSweep(FilterKind Kind, double From, double To, double Q = 0.707);
