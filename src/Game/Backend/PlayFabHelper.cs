using Quillon.Services.Backend;

namespace Quillon.Game.Backend;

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
}
