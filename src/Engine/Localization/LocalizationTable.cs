using System.Globalization;
using System.Text.Json;
using Quillon.Engine.Core;

namespace Quillon.Engine.Localization;

/// <summary>
/// Terms and their translations. A term is the English source text; a term without a
/// translation in the current language answers the term itself, so an untranslated text still
/// shows something readable.
/// </summary>
public sealed class LocalizationTable : ILocalization
{
    public const string NumberPlaceholder = "123";

    private readonly List<string> _languages = new();
    private readonly Dictionary<string, Dictionary<string, string>> _translations = new(StringComparer.Ordinal);
    private readonly Action<string>? _reportProblem;
    private string _currentLanguage = "";

    public LocalizationTable(Action<string>? reportProblem = null)
    {
        _reportProblem = reportProblem;
    }

    /// <summary>Raised when the language changes and by <see cref="LocalizeAll"/>: every bound text reads its term again.</summary>
    public event Action? LanguageChanged;

    /// <summary>The languages in the order the data lists them.</summary>
    public IReadOnlyList<string> Languages => _languages;

    public IReadOnlyCollection<string> Terms => _translations.Keys;

    /// <summary>
    /// The current language's name; the first listed language until set. Setting a language the table does not
    /// know is reported and leaves the current one.
    /// </summary>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set
        {
            if (!_languages.Contains(value, StringComparer.Ordinal))
            {
                _reportProblem?.Invoke($"LocalizationTable: unknown language \"{value}\"; staying with \"{_currentLanguage}\"");
                return;
            }

            if (value == _currentLanguage)
            {
                return;
            }

            _currentLanguage = value;
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>Loads every .json file of a folder, in file-name order; later files add to earlier ones.</summary>
    public static LocalizationTable LoadFolder(string folder, Action<string>? reportProblem = null)
    {
        var table = new LocalizationTable(reportProblem);
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"LocalizationTable.LoadFolder: no folder {folder}");
        }

        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(path => path, StringComparer.Ordinal))
        {
            table.AddJson(File.ReadAllText(file), file);
        }

        return table;
    }

    /// <summary>
    /// Adds a table in the form { "languages": [...], "terms": { term: { language: text } } }.
    /// </summary>
    public void AddJson(string json, string source = "text")
    {
        using var document = ParseTable(json, source);
        var root = document.RootElement;
        if (root.TryGetProperty("languages", out var languages))
        {
            if (languages.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"LocalizationTable.AddJson: \"languages\" of {source} is not a list");
            }

            foreach (var language in languages.EnumerateArray())
            {
                if (language.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(language.GetString()))
                {
                    throw new FormatException($"LocalizationTable.AddJson: a language name of {source} is {language.GetRawText()}");
                }

                AddLanguage(language.GetString()!);
            }
        }

        if (!root.TryGetProperty("terms", out var terms))
        {
            return;
        }

        if (terms.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"LocalizationTable.AddJson: \"terms\" of {source} is not an object");
        }

        foreach (var term in terms.EnumerateObject())
        {
            if (term.Value.ValueKind != JsonValueKind.Object)
            {
                _reportProblem?.Invoke($"LocalizationTable: the term \"{term.Name}\" of {source} has no translation table; skipped");
                continue;
            }

            foreach (var translation in term.Value.EnumerateObject())
            {
                if (translation.Value.ValueKind != JsonValueKind.String)
                {
                    _reportProblem?.Invoke($"LocalizationTable: the {translation.Name} text of \"{term.Name}\" in {source} is not a string; skipped");
                    continue;
                }

                if (!_languages.Contains(translation.Name, StringComparer.Ordinal))
                {
                    AddLanguage(translation.Name);
                }

                Add(term.Name, translation.Name, translation.Value.GetString()!);
            }
        }
    }

    public void AddLanguage(string language)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        if (_languages.Contains(language, StringComparer.Ordinal))
        {
            return;
        }

        _languages.Add(language);
        if (_currentLanguage.Length == 0)
        {
            _currentLanguage = language;
        }
    }

    public void Add(string term, string language, string text)
    {
        ArgumentNullException.ThrowIfNull(term);
        ArgumentNullException.ThrowIfNull(text);
        AddLanguage(language);
        if (!_translations.TryGetValue(term, out var byLanguage))
        {
            byLanguage = new Dictionary<string, string>(StringComparer.Ordinal);
            _translations.Add(term, byLanguage);
        }

        byLanguage[language] = text;
    }

    /// <summary>The translation in the current language, or the term when there is none.</summary>
    public string Translate(string term) =>
        TryTranslate(term, out var text) ? text : term ?? "";

    /// <summary>Whether the current language has a non-empty translation of the term.</summary>
    public bool TryTranslate(string term, out string translation) =>
        TryTranslate(term, _currentLanguage, out translation);

    public bool TryTranslate(string term, string language, out string text)
    {
        text = "";
        if (term is null || !_translations.TryGetValue(term, out var byLanguage) ||
            !byLanguage.TryGetValue(language, out var found) || found.Length == 0)
        {
            return false;
        }

        text = found;
        return true;
    }

    /// <summary>The translation with the placeholder "123" replaced by a number.</summary>
    public string Translate(string term, long number) =>
        Translate(term).Replace(NumberPlaceholder, number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Upper case that does not depend on the machine's culture.</summary>
    public static string ToUpper(string text) => text.ToUpperInvariant();

    public string TranslateUpper(string term) => ToUpper(Translate(term));

    /// <summary>Makes every bound text read its term again, without a change of language.</summary>
    public void LocalizeAll() => LanguageChanged?.Invoke();

    private static JsonDocument ParseTable(string json, string source)
    {
        try
        {
            var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                throw new FormatException($"LocalizationTable.AddJson: {source} is not a JSON object");
            }

            return document;
        }
        catch (JsonException error)
        {
            throw new FormatException($"LocalizationTable.AddJson: {source} is not JSON: {error.Message}", error);
        }
    }
}
