using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>
/// The shell's authored values in "app/shell.json": the record editor's four unlock words, the zoom button's levels
/// and the clicks that reveal a hidden object. The words open things no player should stumble on, so they live here
/// and never in code.
/// </summary>
public sealed class ShellSettings
{
    public const string DataFile = "shell.json";

    private static ref ShellSettings? _current => ref _currentRun.Value;
    private static readonly RunLocal<ShellSettings?> _currentRun = new();

    public UnlockWords EditorUnlockWords { get; init; } = new();

    public IReadOnlyList<float> ZoomLevels { get; init; } = [];

    public int SecretObjectClicks { get; init; } = 7;

    public static ShellSettings Current
    {
        get => _current ??= Load(GameHost.ReadAppData(DataFile));
        set => _current = value;
    }

    /// <summary>The editor's words: lower-case letters, of 8, 5, 8 and 3 letters, all different.</summary>
    public sealed class UnlockWords
    {
        public string Settings { get; init; } = string.Empty;

        public string Player { get; init; } = string.Empty;

        public string Customizations { get; init; } = string.Empty;

        public string Collectibles { get; init; } = string.Empty;
    }

    public static ShellSettings Load(string json)
    {
        ShellSettings settings;
        try
        {
            settings = JsonSerializer.Deserialize<ShellSettings>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })
                ?? throw new InvalidDataException("ShellSettings.Load: the text holds no record");
        }
        catch (JsonException error)
        {
            throw new InvalidDataException("ShellSettings.Load: " + error.Message, error);
        }

        var words = settings.EditorUnlockWords;
        Word("settings", words.Settings, 8);
        Word("player", words.Player, 5);
        Word("customizations", words.Customizations, 8);
        Word("collectibles", words.Collectibles, 3);
        if (words.Settings == words.Customizations)
        {
            throw new InvalidDataException("ShellSettings.Load: the settings and customizations unlock words must differ");
        }

        if (settings.ZoomLevels.Count == 0 || settings.ZoomLevels.Any(level => !(level > 0f)))
        {
            throw new InvalidDataException("ShellSettings.Load: \"zoomLevels\" must be scales above 0");
        }

        if (settings.SecretObjectClicks < 1)
        {
            throw new InvalidDataException("ShellSettings.Load: \"secretObjectClicks\" is " + settings.SecretObjectClicks + "; at least 1");
        }

        return settings;
    }

    // The word itself is never put in the message: the file is the one place it is written.
    private static void Word(string name, string word, int length)
    {
        if (word is null || word.Length != length || !word.All(char.IsAsciiLetterLower))
        {
            throw new InvalidDataException("ShellSettings.Load: the " + name + " unlock word must be " + length + " lower-case letters");
        }
    }
}
