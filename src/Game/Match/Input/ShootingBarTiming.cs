namespace Zozaz;

/// <summary>
/// How the shooting bar runs with the distance to the goal: the arrow's speed and the good zone's width. The bar is
/// the client's own timing (only the offset it gives goes into the match), so a profile changes what a player sees
/// and how long he has, not the rules of the match.
/// </summary>
public sealed class ShootingBarTiming
{
    /// <summary>The arrow's speed in interface units a second at <see cref="SlowFrom"/> metres and beyond.</summary>
    public float Speed { get; set; } = 110f;

    /// <summary>How much faster the arrow runs for each metre nearer than <see cref="SlowFrom"/>.</summary>
    public float SpeedPerMetreNearer { get; set; } = 10f;

    public float SlowFrom { get; set; } = 9f;

    /// <summary>The good zone's authored width shrinks by the distance over this many metres...</summary>
    public float ZoneNarrowsOver { get; set; } = 8f;

    /// <summary>...down to this share of it, and never wider than <see cref="WidestZoneShare"/>.</summary>
    public float NarrowestZoneShare { get; set; } = 0.35f;

    public float WidestZoneShare { get; set; } = 1f;

    /// <summary>The bad zone shows from this distance, fully at <see cref="BadZoneFrom"/> + <see cref="BadZoneOver"/>.</summary>
    public float BadZoneFrom { get; set; } = 8f;

    public float BadZoneOver { get; set; } = 5f;

    public float SpeedAt(float distance) => distance < SlowFrom ? Speed + (SlowFrom - distance) * SpeedPerMetreNearer : Speed;

    public float ZoneShareAt(float distance) => Math.Clamp(1f - distance / ZoneNarrowsOver, NarrowestZoneShare, WidestZoneShare);

    public float BadZoneAlphaAt(float distance) => distance > BadZoneFrom ? Math.Clamp((distance - BadZoneFrom) / BadZoneOver, 0f, 1f) : 0f;
}
