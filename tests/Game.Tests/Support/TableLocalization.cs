/*
 * Serves the engine's localisation calls straight from one table, which also holds the current
 * language, so nothing is cached here.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Localization;

namespace Quillon.Game.Tests.Support;

/// <summary>The engine's localisation slot filled from a translation table.</summary>
public sealed class TableLocalization : ILocalization
{
    private readonly LocalizationTable _table;

    public TableLocalization(LocalizationTable table) => _table = table;

    public event Action? LanguageChanged;

    public string CurrentLanguage
    {
        get => _table.CurrentLanguage;
        // The table switches before the event is raised, so a listener that translates at once
        // reads the new language; setting the same language raises it too.
        set
        {
            _table.CurrentLanguage = value;
            LanguageChanged?.Invoke();
        }
    }

    public IReadOnlyList<string> Languages => _table.Languages;

    public string Translate(string term) => _table.GetTranslation(term);

    public bool TryTranslate(string term, out string translation) => _table.TryGetTranslation(term, out translation);
}
