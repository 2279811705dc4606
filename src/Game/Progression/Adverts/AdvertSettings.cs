/*
 * Reads the advert timings from JSON and refuses a set that breaks their limits. The first read of
 * Current loads the data file and keeps the result for the run, unless a value was assigned
 * before; a load that throws keeps nothing, so the next read tries again.
 */
using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Progression;

/// <summary>The authored lengths of the adverts and their cover (data/app/adverts.json).</summary>
public sealed class AdvertSettings
{
    public const string DataFile = "adverts.json";

    private static ref AdvertSettings? _current => ref _currentRun.Value;
    private static readonly RunLocal<AdvertSettings?> _currentRun = new();

    /// <summary>
    /// The initial values here and below stand in for properties the JSON leaves out.
    /// </summary>
    public double RewardedSeconds { get; init; } = 15;

    public double InterstitialClosableSeconds { get; init; } = 5;

    public float CoverTapAfterSeconds { get; init; } = 5;

    public float CoverHintAfterSeconds { get; init; } = 20;

    public float MinSecondsBetweenRewardedRequests { get; init; } = 5;

    public static AdvertSettings Current
    {
        get => _current ??= Load(GameHost.ReadAppData(DataFile));
        set => _current = value;
    }

    public static AdvertSettings Load(string json)
    {
        // The JSON text "null" deserializes to null and ends in this exception, while malformed
        // text throws JsonException from the serializer.
        var settings = JsonSerializer.Deserialize<AdvertSettings>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })
            ?? throw new InvalidDataException("AdvertSettings.Load: the text holds no record");
        // Defaults are checked together with given values: a file that sets only
        // CoverTapAfterSeconds to 25 is refused, because the hint stays at 20.
        if (!(settings.RewardedSeconds > 0) || settings.InterstitialClosableSeconds < 0 || settings.CoverTapAfterSeconds < 0
            || settings.CoverHintAfterSeconds < settings.CoverTapAfterSeconds || settings.MinSecondsBetweenRewardedRequests < 0)
        {
            throw new InvalidDataException("AdvertSettings.Load: the lengths must be 0 or more, a rewarded advert longer than 0 and the cover's hint no earlier than its tap");
        }

        return settings;
    }
}
