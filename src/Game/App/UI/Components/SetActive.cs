using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Components;

/// <summary>Hides its own object when told (an animation's end, a button).</summary>
public class SetActive : Component
{
    public void Deactivate() => SceneObject.SetActive(false);
}
