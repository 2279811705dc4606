namespace Zozaz;

/// <summary>The crowd's murmur and the floor's squeaks: their volumes and how fast the murmur fades in.</summary>
public sealed class NoiseLook
{
    public float CrowdVolume { get; set; } = 0.35f;

    public float SqueakVolume { get; set; } = 0.2f;

    public float FadeInSpeed { get; set; } = 0.03f;
}
