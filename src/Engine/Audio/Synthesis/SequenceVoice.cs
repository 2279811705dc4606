namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// One part of a tune: an instrument (a layer whose pitches, start and length each note replaces) and its
/// notes. A note sounds for its steps times <see cref="Gate"/>, then rings on through the instrument's release.
/// </summary>
public sealed record SequenceVoice(SoundLayer Instrument, IReadOnlyList<SequenceNote> Notes, double Level = 1, double Gate = 0.9);
