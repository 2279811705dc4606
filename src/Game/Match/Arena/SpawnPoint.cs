using Quillon.Engine.Objects;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>Marks where an entity of a kind spawns on a field layout.</summary>
public sealed class SpawnPoint : Component
{
    public EEntity Entity { get; set; }
}
