namespace Quillon.Engine.Routines;

/// <summary>Resumes after this many frames; 0 or less does not wait.</summary>
public sealed record WaitFrames(int Count);
