using Quillon.Engine.Objects;

namespace Quillon.Game.Tournaments;

/// <summary>The base of the tournament screens; a sub-screen returns to one.</summary>
public class GUIScreen : Component
{
}
