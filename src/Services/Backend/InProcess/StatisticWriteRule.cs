namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// What a client's own update of a statistic may do. A server-only statistic (tournament points, the cheat marker)
/// is written through <see cref="BackendWorld.Trusted"/> alone. A client-writable one may rise by at most
/// <see cref="MaxRise"/> in one update, and by that again for every <see cref="RiseSeconds"/> since the player's
/// last update of it (what that many matches could have given); falls are free, since a fall lifts nobody else on a
/// board. <see cref="MinValue"/> and <see cref="MaxValue"/> bound the stored value (a flag index, for example).
/// </summary>
public sealed record StatisticWriteRule(bool ClientWritable, int? MaxRise = null, int RiseSeconds = 0, int? MinValue = null, int? MaxValue = null)
{
    public static StatisticWriteRule ServerOnly { get; } = new(false);

    /// <summary>The most the stored value may rise in one update made this long after the last one.</summary>
    public long? AllowedRise(TimeSpan sinceLastUpdate)
    {
        if (MaxRise is not { } rise)
        {
            return null;
        }

        var periods = RiseSeconds < 1 || sinceLastUpdate <= TimeSpan.Zero ? 0 : (long)(sinceLastUpdate.TotalSeconds / RiseSeconds);
        return rise * (1 + Math.Min(periods, int.MaxValue / Math.Max(1, rise)));
    }
}
