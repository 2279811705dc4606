using Quillon.Engine.Routines;

namespace Quillon.Engine.Scenes;

/// <summary>A scene load in the background; routines can wait for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>False when the name was unknown; such an operation is done at once.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>0 when asked, 0.9 while prepared, 1 when the scene is in place.</summary>
    public float Progress { get; internal set; }

    internal int FramesLeft { get; set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Finish(bool succeeded)
    {
        Succeeded = succeeded;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
