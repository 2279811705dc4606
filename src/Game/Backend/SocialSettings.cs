/*
 * Turns the social screens' JSON into a settings object. The first read of Current loads the data
 * file through Load and keeps the result, so later reads do not parse again; setting Current
 * replaces what is kept.
 */
using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>The social screens' authored values, in "app/social.json".</summary>
public sealed class SocialSettings
{
    public const string DataFile = "social.json";

    private static ref SocialSettings? _current => ref _currentRun.Value;
    private static readonly RunLocal<SocialSettings?> _currentRun = new();

    /// <summary>The backend player whose clubs the friends screen's club view lists; empty lists the player's own.</summary>
    public string ClubViewEntityId { get; init; } = string.Empty;

    public static SocialSettings Current
    {
        get => _current ??= Load(GameHost.ReadAppData(DataFile));
        set => _current = value;
    }

    public static SocialSettings Load(string json)
    {
        try
        {
            // A key missing from the JSON keeps the property's default. The JSON text "null" gives
            // no object and ends in the InvalidDataException, which the catch below lets through.
            return JsonSerializer.Deserialize<SocialSettings>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                ?? throw new InvalidDataException("SocialSettings.Load: the text holds no record");
        }
        catch (JsonException error)
        {
            // Load receives only the text, so the file name is added here for the log.
            throw new InvalidDataException("SocialSettings.Load: " + DataFile + " is not readable: " + error.Message, error);
        }
    }
}
