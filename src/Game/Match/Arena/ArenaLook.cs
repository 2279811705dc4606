namespace Zozaz;

/// <summary>
/// The arena's and effects' looks shared by every pitch (data/match/scene/arena.json): the scene light, the image
/// rules for logos and sprays, the ball marker, the fireworks, the sprays, the fans, the crowd noise and the
/// stadium templates.
/// </summary>
public sealed class ArenaLook
{
    public const string File = "arena.json";

    public LightLook Light { get; set; } = new();

    public ImageDownloadRules Images { get; set; } = new();

    public OffScreenMarkerLook Marker { get; set; } = new();

    public FireworksLook Fireworks { get; set; } = new();

    public SprayLook Spray { get; set; } = new();

    public CrowdLook Crowd { get; set; } = new();

    public NoiseLook Noise { get; set; } = new();

    /// <summary>The colour a launch pad flashes when the ball hits it.</summary>
    public Quillon.Engine.Geometry.Color LaunchHitColor { get; set; } = Quillon.Engine.Geometry.Color.White;

    /// <summary>The stadium templates, one per loader flag.</summary>
    public List<StadiumTemplate> Stadiums { get; set; } = new();
}
