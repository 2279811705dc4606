using Quillon.Engine.Localization;
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Localization;

public sealed class LocalizationTableTests
{
    private static LocalizationTable LoadShipped(List<string>? problems = null) =>
        LocalizationTable.LoadFolder(AuthoredData.PathOf("localization"), problems is null ? null : problems.Add);

    [Fact]
    public void TheShippedTableListsEnglishFirstAndStartsInEnglish()
    {
        var table = LoadShipped();

        Assert.Equal("English", table.Languages[0]);
        Assert.True(table.Languages.Count >= 2);
        Assert.Equal("English", table.CurrentLanguage);
        Assert.Equal("Loading", table.GetTranslation("Loading"));
    }

    [Fact]
    public void SwitchingLanguageTranslatesAndAMissingTermAnswersTheTerm()
    {
        var table = LoadShipped();

        table.CurrentLanguage = "Spanish";

        Assert.Equal("Cargando", table.GetTranslation("Loading"));
        Assert.Equal("No term like this", table.GetTranslation("No term like this"));
        Assert.False(table.TryGetTranslation("No term like this", out _));
    }

    [Fact]
    public void AnUnknownLanguageIsReportedAndTheCurrentOneStays()
    {
        var problems = new List<string>();
        var table = LoadShipped(problems);

        table.CurrentLanguage = "Klingon";

        Assert.Equal("English", table.CurrentLanguage);
        Assert.Contains("Klingon", Assert.Single(problems));
    }

    [Fact]
    public void AnEmptyTranslationFallsBackToTheTerm()
    {
        var table = new LocalizationTable();
        table.AddJson("{\"languages\":[\"English\",\"French\"],\"terms\":{\"Play\":{\"English\":\"Play\",\"French\":\"\"}}}");
        table.CurrentLanguage = "French";

        Assert.Equal("Play", table.GetTranslation("Play"));
        Assert.False(table.TryGetTranslation("Play", out _));
    }

    [Theory]
    [InlineData("English", 7, "Win 7 more games")]
    [InlineData("Spanish", 20, "Gana 20 partidas más")]
    public void TheNumberPlaceholderIsReplaced(string language, int number, string expected)
    {
        var table = LoadShipped();
        table.CurrentLanguage = language;

        Assert.Equal(expected, table.GetTranslation("Win 123 more games", number));
    }

    [Theory]
    [InlineData("istanbul", "ISTANBUL")]
    [InlineData("días", "DÍAS")]
    [InlineData("straße", "STRAßE")]
    public void UpperCaseIsTheInvariantOne(string text, string expected) =>
        Assert.Equal(expected, LocalizationTable.ToUpper(text));

    [Fact]
    public void LocalizeAllTellsEveryBoundText()
    {
        var table = LoadShipped();
        var shown = new List<string>();
        table.Relocalized += () => shown.Add(table.GetTranslation("Quit"));

        table.CurrentLanguage = "Spanish";
        table.LocalizeAll();

        Assert.Equal(new[] { "Salir" }, shown);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"languages\":\"English\"}")]
    [InlineData("{\"terms\":[1]}")]
    [InlineData("{")]
    public void AMalformedTableThrowsNamingTheSource(string json)
    {
        var error = Assert.Throws<FormatException>(() => new LocalizationTable().AddJson(json, "broken.json"));
        Assert.Contains("broken.json", error.Message);
    }
}
