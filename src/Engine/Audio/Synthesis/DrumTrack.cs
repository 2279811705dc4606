namespace Quillon.Engine.Audio.Synthesis;

/// <summary>A drum of a tune: its sound, and a strength 0..1 per step (0 is a rest), repeated over the whole loop.</summary>
public sealed record DrumTrack(SoundRecipe Sound, IReadOnlyList<double> Pattern, double Level = 1);
