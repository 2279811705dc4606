using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>What a field's build found for the arena to drive: the rims, the shaking posts and the simple goals.</summary>
public sealed class ArenaParts
{
    public List<RimParts> Rims { get; } = new();

    public List<ShakeEffect> Posts { get; } = new();

    public List<SceneObject> SimpleGoals { get; } = new();
}
