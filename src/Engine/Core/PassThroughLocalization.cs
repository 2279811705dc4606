/*
 * Stores a language name and raises LanguageChanged when a different value is set, but the name
 * has no effect on the texts returned.
 */
namespace Quillon.Engine.Core;

/// <summary>The localisation until a table is plugged in: every term answers itself.</summary>
public sealed class PassThroughLocalization : ILocalization
{
    private string _current = "English";

    public string CurrentLanguage
    {
        get => _current;
        set
        {
            if (value == _current) return;
            _current = value ?? "English";
            LanguageChanged?.Invoke();
        }
    }

    public IReadOnlyList<string> Languages { get; } = new[] { "English" };

    public string Translate(string term) => term ?? "";

    public bool TryTranslate(string term, out string translation)
    {
        // The output is usable text even though the answer is false.
        translation = term ?? "";
        return false;
    }

    public event Action? LanguageChanged;
}
