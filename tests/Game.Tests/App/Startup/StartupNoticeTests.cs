/*
 * Starts the game on a folder that Damage has spoilt and checks what the StartupNotice card tells
 * the player, then what a quit saves. Damage has to come before the GameRun that opens the folder,
 * and LogIn takes the run to the point where the notice can be read. Notice and Label fetch the
 * card's component and text, which are compared with the StartupProblems terms.
 */
using Quillon.Engine.Storage;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>A store or record that forces a fresh start is told on the start-up screen; the engine's quit saves the record.</summary>
public sealed class StartupNoticeTests : IDisposable
{
    private const string Card = "Canvas/" + StartupNotice.ObjectName + "/Card";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// The first value picks a case in Damage, where "player record" is handled by the default
    /// branch.
    /// </summary>
    public static TheoryData<string, string> DamagedStores => new()
    {
        { "saved game", StartupProblems.SavedGameStartedAfresh },
        { "account store", StartupProblems.AccountStartedAfresh },
        { "player record", StartupProblems.RecordStartedAfresh },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_store_that_had_to_start_afresh_is_told_on_the_start_up_screen(string store, string term)
    {
        Damage(store);
        using var start = new GameRun(_folder);

        start.LogIn();

        // Compared as a whole list, so trouble in one store must not be reported for another as
        // well.
        Assert.Equal([term], Notice(start).Lines);
        Assert.Contains(term, start.Driver.Engine.Widgets.LabelsShown().Select(label => label.PlainText));
        // A card in the theme's look: the rounded panel with its soft shadow, the text in the theme's small type.
        var card = start.Driver.Find(Card).GetComponent<Image>()!;
        var theme = GameHost.Layouts.Theme;
        var look = theme.Style("panel");
        Assert.Equal((look.Radius, look.Fill, true), (card.CornerRadius, card.Color, card.HasShadow));
        Assert.Equal(theme.TypeScale["small"], Label(start).FontSize);
        Assert.True(start.Driver.IsShown(Card + "/Badge"));
        // What the card reads every frame to know whether its terms changed costs no allocation.
        var problems = StartupProblems.Of(start.Driver.Engine);
        // The first read lies outside the measured stretch, so any one-time cost is not counted.
        // The counter covers this thread only, which keeps other threads' allocations out of the
        // result.
        int found = problems.Found, same = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) same += problems.Found == found ? 1 : 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((100, 0L), (same, allocated));
    }

    [Fact]
    public void Two_stores_started_afresh_are_told_one_after_the_other_in_a_card_grown_to_hold_both()
    {
        // Separate subfolders keep the damage of one start away from the other.
        string one = Path.Combine(_folder, "one"), two = Path.Combine(_folder, "two");
        Damage("account store", one);
        Damage("account store", two);
        Damage("saved game", two);

        var (oneLines, oneHeight) = CardAfterStart(one);
        var (twoLines, twoHeight) = CardAfterStart(two);

        Assert.Equal([StartupProblems.AccountStartedAfresh], oneLines);
        // Compared as sets, so the order of the two lines is left open.
        Assert.Equal(new HashSet<string> { StartupProblems.SavedGameStartedAfresh, StartupProblems.AccountStartedAfresh }, twoLines.ToHashSet());
        Assert.True(twoHeight > oneHeight, twoHeight + " after " + oneHeight);
    }

    /// <summary>
    /// Returns plain values because the run is disposed on leaving. It also checks that the label
    /// holds each line without overflowing, so a greater height means the card grew to fit its
    /// text.
    /// </summary>
    private static (IReadOnlyList<string> Lines, float Height) CardAfterStart(string folder)
    {
        using var start = new GameRun(folder);
        start.LogIn();
        var notice = Notice(start);
        var label = Label(start);
        Assert.All(notice.Lines, line => Assert.Contains(line, label.PlainText));
        Assert.False(label.Overflows, label.PlainText);
        return (notice.Lines, start.Driver.Find(Card).RectTransform!.Size.Y);
    }

    [Fact]
    public void A_start_that_read_everything_shows_no_notice()
    {
        using var start = new GameRun(_folder);

        start.LogIn();

        // The notice object still exists, as Notice would throw without it; it just has no lines
        // and draws nothing.
        Assert.Empty(Notice(start).Lines);
        Assert.DoesNotContain(start.Driver.Engine.Widgets.CollectDrawList(), item => item.Graphic.Name == StartupNotice.ObjectName);
        Assert.False(start.Driver.IsShown(StartupNotice.ObjectName));
    }

    [Fact]
    public void The_notice_is_in_the_players_language()
    {
        Damage("saved game");
        using var start = new GameRun(_folder);
        // Set before LogIn, so the line is already Spanish when it is read.
        start.Driver.Engine.Localization.CurrentLanguage = "Spanish";

        start.LogIn();

        Assert.StartsWith("No se pudo leer tu partida guardada", Assert.Single(Notice(start).Lines));
    }

    [Fact]
    public void The_engines_quit_saves_the_player_record_for_the_next_start()
    {
        using (var start = new GameRun(_folder))
        {
            start.LogIn();
            // Changed in memory only, so the stored 7 can come from nothing but the save on quit.
            // It is read before the run is disposed, which rules out disposal as the cause.
            PlayerJSON.Instance.totalWins = 7;

            start.Driver.Engine.Quit();

            Assert.Equal(7, PlayerJSON.LoadViaJsonString(start.Driver.Engine.Storage.GetString(PlayerJSON.playerPref)).totalWins);
        }

        using var again = new GameRun(_folder);
        again.LogIn();
        Assert.Equal(7, PlayerJSON.Instance.totalWins);
    }

    [Fact]
    public void A_quit_before_the_record_was_read_writes_no_record()
    {
        using var start = new GameRun(_folder);
        // One frame without LogIn leaves the record unread.
        start.Driver.StepFrame();

        start.Driver.Engine.Quit();

        Assert.False(PlayerJSON.IsLoaded);
        // A save at this point would put an empty record in the place of a player's stored
        // progress.
        Assert.False(start.Driver.Engine.Storage.HasKey(PlayerJSON.playerPref));
    }

    private static Label Label(GameRun start) => start.Driver.Find(Card + "/Text").GetComponent<Label>()!;

    private static StartupNotice Notice(GameRun start) =>
        start.Driver.Engine.Find(StartupNotice.ObjectName)?.GetComponent<StartupNotice>() ?? throw new InvalidOperationException("no start-up notice in the scene");

    /// <summary>
    /// Spoils one store in the given folder, or in the test's own when none is given.
    /// </summary>
    private void Damage(string store, string? folder = null)
    {
        folder ??= _folder;
        switch (store)
        {
            case "saved game":
                // A directory where the database file belongs makes opening it fail. The inner
                // directory keeps it from being empty, so a plain delete cannot clear it away.
                Directory.CreateDirectory(Path.Combine(folder, SqliteKeyValueStorage.DefaultFileName, "inside"));
                break;
            case "account store":
                Directory.CreateDirectory(Path.Combine(folder, "backend", "backend.db"));
                break;
            default:
                // The store itself stays readable and only the JSON value is broken, with an
                // unclosed array in place of a number. The using block closes the store before the
                // game opens it.
                using (var storage = SqliteKeyValueStorage.InFolder(folder))
                {
                    storage.SetString(PlayerJSON.playerPref, "{\"totalWins\": [not a record");
                }

                break;
        }
    }
}
