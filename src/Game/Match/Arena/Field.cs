using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>Marks one field layout below the controller's field parent. It has no behaviour of its own.</summary>
public sealed class Field : Component
{
    public void Initialize(GameContext context)
    {
    }

    public void Deinitialize()
    {
    }

    public void Register(GameContext context)
    {
    }

    public void Unregister(GameContext context)
    {
    }
}
