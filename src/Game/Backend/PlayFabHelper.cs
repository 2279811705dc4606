using Quillon.Services.Backend;

namespace Quillon.Game.Backend;

/// <summary>Readings of other players' backend profiles.</summary>
public static class PlayFabHelper
{
    /// <summary>The country of the profile's most recent location; empty when the profile has none.</summary>
    public static string GetCountryCode(PlayerProfile? profile)
    {
        var locations = profile?.Locations;
        if (locations is null || locations.Count == 0)
        {
            return string.Empty;
        }

        var last = locations[0];
        foreach (var location in locations)
        {
            if (location.LastLoginUtc >= last.LastLoginUtc)
            {
                last = location;
            }
        }

        return last.CountryCode ?? string.Empty;
    }

    /// <summary>The profile's value of "TournamentPoints"; 0 when absent.</summary>
    public static int GetTournamentPoints(PlayerProfile? profile) => GetStatistic(profile, PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME) ?? 0;

    /// <summary>The profile's value of the statistic in its current version; none when the profile has none.</summary>
    public static int? GetStatistic(PlayerProfile? profile, string statisticName)
    {
        foreach (var statistic in profile?.Statistics ?? [])
        {
            if (statistic.StatisticName == statisticName)
            {
                return statistic.Value;
            }
        }

        return null;
    }
}
