using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>Names the field settings a field layout shows, as the text of the asset's id, and keeps the layout it was built from.</summary>
public sealed class FieldMapData : Component
{
    public string FieldSettingsId { get; set; } = "";

    public FieldLayout? Layout { get; set; }
}
