using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>Marks a team's object on a field layout (its spawn points and its goal lie below it).</summary>
public sealed class Team : Component
{
}
