namespace Quillon.Engine.Routines;

/// <summary>Resumes once this much scaled time has passed; 0 or less does not wait.</summary>
public sealed record WaitSeconds(float Seconds);
