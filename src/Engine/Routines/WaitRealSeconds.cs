namespace Quillon.Engine.Routines;

/// <summary>Resumes once this much real time has passed, whatever the time scale; 0 or less does not wait.</summary>
public sealed record WaitRealSeconds(float Seconds);
