using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>
/// How one pitch looks in the match scene (data/match/scene/fields/NAME.json): the floor and its markings, how
/// each layer of the map's colliders is drawn, the props around it, its scenery that the camera may hide, its
/// advertising boards and its camera rig. The layout of the match's field settings is the one shown.
/// </summary>
public sealed class FieldLayout
{
    public string Name { get; set; } = "";

    /// <summary>The asset path of the field settings this layout shows ("pitches/Court").</summary>
    public string FieldSettings { get; set; } = "";

    /// <summary>The asset path of the map whose colliders are drawn ("maps/court").</summary>
    public string Map { get; set; } = "";

    /// <summary>The basketball gym: its hoops play the goal effects.</summary>
    public bool Gym { get; set; }

    /// <summary>What the camera shows where nothing is drawn: the ground round the surface and the sky above the stands.</summary>
    public Color Background { get; set; } = Color.Black;

    public FieldFloor Floor { get; set; } = new();

    public FieldMarkings Markings { get; set; } = new();

    /// <summary>How the colliders of each map layer are drawn, by layer name; a layer not listed is not drawn.</summary>
    public Dictionary<string, ColliderLook> Colliders { get; set; } = new(StringComparer.Ordinal);

    public List<FieldProp> Props { get; set; } = new();

    /// <summary>Scenery between the camera and the play when the local player is on team 0; hidden then.</summary>
    public List<FieldProp> BlockersTeam0 { get; set; } = new();

    /// <summary>The same for a local player on team 1.</summary>
    public List<FieldProp> BlockersTeam1 { get; set; } = new();

    /// <summary>The boards readable from team 0's end; removed when the local player is on team 1.</summary>
    public List<FieldProp> BoardsTeam1 { get; set; } = new();

    /// <summary>The boards readable from team 1's end; removed when the local player is on team 0.</summary>
    public List<FieldProp> BoardsTeam2 { get; set; } = new();

    public CameraRigLayout Camera { get; set; } = new();

    /// <summary>The stadium loader's flag ("stadium01" ...) whose template surrounds this pitch; empty for none.</summary>
    public string Stadium { get; set; } = "";

    /// <summary>The fans on the layout's own stands.</summary>
    public List<FanStand> Crowd { get; set; } = new();

    /// <summary>The pitch's logo places.</summary>
    public List<FieldLogoPlace> Logos { get; set; } = new();
}
