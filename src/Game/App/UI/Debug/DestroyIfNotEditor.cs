using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Debug;

/// <summary>Marks something that only the authoring tools show; a running game never does, so it goes at once.</summary>
public class DestroyIfNotEditor : Component
{
    protected override void OnStart() => SceneObject.Destroy(SceneObject);
}
