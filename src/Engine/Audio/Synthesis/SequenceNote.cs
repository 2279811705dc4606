namespace Quillon.Engine.Audio.Synthesis;

/// <summary>One note or chord of a tune: the step it starts on, how many steps it is held, its pitches in hertz.</summary>
public sealed record SequenceNote(int Step, int Steps, IReadOnlyList<double> Pitches);
