namespace Quillon.Engine.Core;

/// <summary>The translation table texts are bound to by their English source term.</summary>
public interface ILocalization
{
    /// <summary>The current language by name ("English", ...).</summary>
    string CurrentLanguage { get; set; }

    /// <summary>The languages in their authored order.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>The term in the current language; a missing term answers the term itself.</summary>
    string Translate(string term);

    /// <summary>Whether the term has a translation in the current language.</summary>
    bool TryTranslate(string term, out string translation);

    /// <summary>Raised after the current language changed, so bound texts localise again.</summary>
    event Action? LanguageChanged;
}
