/*
 * Checks how LocalizationTable loads, switches language and answers for a term. The shipped table
 * is used where real entries matter, and small JSON texts where the case is about empty or
 * malformed data. Lookups are forgiving and fall back to the term itself, while a malformed table
 * is an exception.
 */
using Quillon.Engine.Localization;
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Localization;

public sealed class LocalizationTableTests
{
    /// <summary>
    /// With a list, each problem the table reports is added to it, including those that come after
    /// loading.
    /// </summary>
    private static LocalizationTable LoadShipped(List<string>? problems = null) =>
        LocalizationTable.LoadFolder(AuthoredData.PathOf("localization"), problems is null ? null : problems.Add);

    [Fact]
    public void TheShippedTableListsEnglishFirstAndStartsInEnglish()
    {
        var table = LoadShipped();

        Assert.Equal("English", table.Languages[0]);
        Assert.True(table.Languages.Count >= 2);
        Assert.Equal("English", table.CurrentLanguage);
        Assert.Equal("Loading", table.Translate("Loading"));
    }

    [Fact]
    public void SwitchingLanguageTranslatesAndAMissingTermAnswersTheTerm()
    {
        var table = LoadShipped();

        table.CurrentLanguage = "Spanish";

        Assert.Equal("Cargando", table.Translate("Loading"));
        Assert.Equal("No term like this", table.Translate("No term like this"));
        // Translate alone can't show whether a term was found, since its fallback looks like an
        // ordinary answer. TryTranslate tells the two apart.
        Assert.False(table.TryTranslate("No term like this", out _));
    }

    [Fact]
    public void AnUnknownLanguageIsReportedAndTheCurrentOneStays()
    {
        var problems = new List<string>();
        var table = LoadShipped(problems);

        // Setting an unknown language doesn't throw. It is reported once and the old language
        // stays in force.
        table.CurrentLanguage = "Klingon";

        Assert.Equal("English", table.CurrentLanguage);
        Assert.Contains("Klingon", Assert.Single(problems));
    }

    [Fact]
    public void AnEmptyTranslationFallsBackToTheTerm()
    {
        var table = new LocalizationTable();
        // An entry that exists but is empty counts as not translated, so a half-filled table shows
        // the term and not a blank.
        table.AddJson("{\"languages\":[\"English\",\"French\"],\"terms\":{\"Play\":{\"English\":\"Play\",\"French\":\"\"}}}");
        table.CurrentLanguage = "French";

        Assert.Equal("Play", table.Translate("Play"));
        Assert.False(table.TryTranslate("Play", out _));
    }

    [Theory]
    [InlineData("English", 7, "Win 7 more games")]
    [InlineData("Spanish", 20, "Gana 20 partidas más")]
    public void TheNumberPlaceholderIsReplaced(string language, int number, string expected)
    {
        var table = LoadShipped();
        table.CurrentLanguage = language;

        // The term is looked up with its sample number 123, and the number passed in takes that
        // place in the answer.
        Assert.Equal(expected, table.Translate("Win 123 more games", number));
    }

    /// <summary>
    /// Under Turkish rules "i" would become a dotted capital, so the result must not depend on the
    /// machine's culture. The "ß" stays, because the invariant mapping goes letter by letter and
    /// never turns one into two.
    /// </summary>
    [Theory]
    [InlineData("istanbul", "ISTANBUL")]
    [InlineData("días", "DÍAS")]
    [InlineData("straße", "STRAßE")]
    public void UpperCaseIsTheInvariantOne(string text, string expected) =>
        Assert.Equal(expected, LocalizationTable.ToUpper(text));

    [Fact]
    public void AChangeOfLanguageAndLocalizeAllTellEveryBoundText()
    {
        var table = LoadShipped();
        var shown = new List<string>();
        table.LanguageChanged += () => shown.Add(table.Translate("Quit"));

        table.CurrentLanguage = "Spanish";
        table.CurrentLanguage = "Spanish";
        table.LocalizeAll();

        // Three calls give two entries: setting the same language again raises nothing, while
        // LocalizeAll raises the event even without a change.
        Assert.Equal(new[] { "Salir", "Salir" }, shown);
    }

    [Fact]
    public void AnEnginePluggedWithTheTableRelocalisesItsTexts()
    {
        var engine = new GameEngine(new Quillon.Engine.Core.ManualClock());
        var table = LoadShipped();
        engine.Localization = table;

        table.CurrentLanguage = "Spanish";

        Assert.Equal("Cargando", engine.Localization.Translate("Loading"));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"languages\":\"English\"}")]
    [InlineData("{\"terms\":[1]}")]
    [InlineData("{")]
    public void AMalformedTableThrowsNamingTheSource(string json)
    {
        // The second argument names the source, and the message must repeat it so that the broken
        // file can be found.
        var error = Assert.Throws<FormatException>(() => new LocalizationTable().AddJson(json, "broken.json"));
        Assert.Contains("broken.json", error.Message);
    }
}
