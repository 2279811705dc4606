using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>Marks a goal's object on a field layout.</summary>
public sealed class Goal : Component
{
}
