namespace Quillon.Engine.Routines;

/// <summary>Resumes on the first check where the condition holds; when it already holds there is no wait.</summary>
public sealed record WaitUntil(Func<bool> Condition);
