using Quillon.Engine.Objects;
using Quillon.Lockstep.Entities;

namespace Zozaz;

/// <summary>The component every entity's view object carries: which simulation entity the object shows.</summary>
public sealed class EntityView : Component
{
    public EntityRef EntityRef { get; internal set; }

    /// <summary>The updater pass that last found the entity in the frame.</summary>
    internal long SeenInPass { get; set; }
}
