namespace Quillon.Engine.Routines;

/// <summary>Resumes on the first check where the condition no longer holds.</summary>
public sealed record WaitWhile(Func<bool> Condition);
