using Quillon.Engine.Objects;

namespace Quillon.Game.Progression;

/// <summary>Marks where an item's picture is shown; it does nothing of its own.</summary>
public class CustomItemDisplay : Component
{
}
