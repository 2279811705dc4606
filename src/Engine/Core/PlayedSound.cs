namespace Quillon.Engine.Core;

/// <summary>A sound a recording back end saw: which clip, at what volume, when, and how it was started.</summary>
public sealed record PlayedSound(string Clip, float Volume, bool OneShot, bool Loop, double Time, int Frame);
