namespace Darevev;

/// <summary>The online services of this run; none are created yet, so there is no party and no realtime client.</summary>
public static class Services
{
    public static Team? Team { get; set; }

    public static Realtime? Realtime { get; set; }
}
