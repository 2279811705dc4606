using Quillon.Engine.Objects;

namespace Quillon.Game.Progression;

/// <summary>The panel explaining legacy trophies; the leaderboards' info box shows or hides it.</summary>
public class LegacyTrophyDesc : Component
{
    public SceneObject? box;
}
