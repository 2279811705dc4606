using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>The menus' authored values, in "app/menus.json": the save gate's grace, our web and mail addresses, the thumbnail limits.</summary>
public sealed class MenuSettings
{
    public const string DataFile = "menus.json";

    private static ref MenuSettings? _current => ref _currentRun.Value;
    private static readonly RunLocal<MenuSettings?> _currentRun = new();

    /// <summary>Wins a record flagged as implausible may still play before the menus open on the damaged-save screen.</summary>
    public int CorruptedGraceWins { get; init; } = 10;

    public string TermsUrl { get; init; } = string.Empty;

    public string PrivacyUrl { get; init; } = string.Empty;

    public string SupportEmail { get; init; } = string.Empty;

    public string SupportEmailBasketball { get; init; } = string.Empty;

    public string SupportSubject { get; init; } = string.Empty;

    /// <summary>The largest video thumbnail taken, far below the web layer's own cap.</summary>
    public int ThumbnailMaxBytes { get; init; } = 2 * 1024 * 1024;

    public int ThumbnailMaxSide { get; init; } = 2048;

    public float ThumbnailTimeoutSeconds { get; init; } = 10f;

    public static MenuSettings Current
    {
        get => _current ??= Load(GameHost.ReadAppData(DataFile));
        set => _current = value;
    }

    public static MenuSettings Load(string json)
    {
        var settings = JsonSerializer.Deserialize<MenuSettings>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new InvalidDataException("MenuSettings.Load: the text holds no record");
        if (settings.CorruptedGraceWins < 0 || settings.ThumbnailMaxBytes <= 0 || settings.ThumbnailMaxSide <= 0 || !(settings.ThumbnailTimeoutSeconds > 0f))
        {
            throw new InvalidDataException("MenuSettings.Load: the grace wins must be 0 or more and the thumbnail limits above 0");
        }

        return settings;
    }
}
