namespace Quillon.Services.Realtime;

public static class RealtimeRegions
{
    /// <summary>The first region; the one a connection "to the best region" reaches.</summary>
    public const string None = "none";

    /// <summary>The regions of a setting such as "eu;us", with "none" first and no empty or repeated name.</summary>
    public static IReadOnlyList<string> Parse(string? setting)
    {
        var regions = new List<string> { None };
        foreach (var part in (setting ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var name = part.ToLowerInvariant();
            if (!regions.Contains(name))
            {
                regions.Add(name);
            }
        }

        return regions;
    }
}
