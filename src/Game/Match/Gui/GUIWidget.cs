using Quillon.Engine.Objects;

namespace Zozaz.GUI;

/// <summary>A piece a view made and owns; once it reports itself inactive its view drops it on its next tick.</summary>
public abstract class GUIWidget : Component
{
    public virtual bool IsActive() => true;

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }
}
