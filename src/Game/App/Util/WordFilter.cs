using System.Text.Json;
using System.Text.RegularExpressions;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.Util;

/// <summary>
/// Masks offensive words in user-chosen names and texts: each word of the bad-word category, as a
/// whole word in any letter case and with an optional plural "s", becomes as many "*" as it has letters.
/// </summary>
public sealed class WordFilter
{
    public const string DataFile = "word-filter.json";

    private static ref WordFilter? _shared => ref _sharedRun.Value;
    private static readonly RunLocal<WordFilter?> _sharedRun = new();
    private readonly Regex _badWords;

    public WordFilter(IEnumerable<string> badWords)
    {
        var alternatives = badWords
            .Where(word => !string.IsNullOrWhiteSpace(word))
            .OrderByDescending(word => word.Length)
            .Select(Regex.Escape)
            .ToArray();
        if (alternatives.Length == 0)
        {
            throw new ArgumentException("WordFilter: the bad-word category is empty", nameof(badWords));
        }

        // Letters and digits on either side mean the word is part of a longer one and is left alone.
        _badWords = new Regex(
            @"(?<![\p{L}\p{N}])(?:" + string.Join("|", alternatives) + @")s?(?![\p{L}\p{N}])",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant,
            TimeSpan.FromMilliseconds(200));
    }

    public static WordFilter Shared
    {
        get => _shared ??= Load(GameHost.ReadAppData(DataFile));
        set => _shared = value;
    }

    public static WordFilter Load(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("badWords", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("WordFilter.Load: the text has no \"badWords\" list");
        }

        return new WordFilter(list.EnumerateArray().Select(item => item.GetString() ?? string.Empty));
    }

    public string Filter(string text) => _badWords.Replace(text, match => new string('*', match.Length));
}
