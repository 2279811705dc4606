namespace Quillon.Engine.Routines;

/// <summary>Work that finishes later; a routine that yields it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
