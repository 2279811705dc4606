namespace Quillon.Engine.Cameras;

/// <summary>The cameras of the running scenes and the rigs that drive them.</summary>
public sealed class CameraSystem
{
    private readonly GameEngine _engine;

    internal CameraSystem(GameEngine engine)
    {
        _engine = engine;
    }

    internal void AfterLateUpdate()
    {
    }
}
