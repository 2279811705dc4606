using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>A widget the player operates; when not interactable it ignores the pointer and keys.</summary>
public abstract class Selectable : Component, IPointerArea
{
    public bool Interactable { get; set; } = true;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException(GetType().Name + " on \"" + Name + "\" needs a widget object (created with SceneObject.CreateWidget)");

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsOperable => Interactable && IsActiveAndEnabled;
}
