/*
 * Drives the champion screens of the menus through clicks and stepped time, then checks the texts,
 * sounds and player record that result. Each test gets its own GameRun, and OpenMenus and ShowGrid
 * bring it to the screen wanted. The record is reached through PlayerJSON.Instance and is often
 * changed before the menus open, so that the screens are built from it. The trophy count-up also
 * depends on the static CharacterDetails.trophiesWon, which must be set before SetChampion.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.Progression.Champions;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>The champions grid, the details screen with its trophy count-up and upgrade, and the small champion widgets, headless on the test clock.</summary>
public sealed class ChampionScreenTests : IDisposable
{
    private const string Grid = "Canvas/Screens/Characters/Grid/Content/";
    private const string Details = "Canvas/Screens/CharacterDetails/";

    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The instance is looked up at each use, so after a second GameRun is created this refers to
    /// that run's record.
    /// </summary>
    private static PlayerJSON Player => PlayerJSON.Instance;

    private MainUiManager OpenMenus()
    {
        _run.Player();
        _run.OpenMenus();
        return MainUiManager.Live!;
    }

    private CharactersDisplay ShowGrid()
    {
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.Characters);
        // One frame has to pass after the switch of screen, so that the grid is ready to be read
        // or clicked.
        _run.Driver.StepFrame();
        return MainUiManager.Live!.GetScreen(MainUiScreen.Characters)!.GetComponent<CharactersDisplay>()!;
    }

    [Fact]
    public void A_new_record_fills_four_columns_with_18_new_tiles_in_rows_of_4_4_4_4_2()
    {
        OpenMenus();
        var grid = ShowGrid();

        // Tiles are grouped into rows by height, rounded so that small float differences do not
        // split a row. Groups keep the order of their first tile, so the counts read from the
        // first row to the last: 18 tiles in four columns leave 2 at the end.
        var rows = grid.Tiles.GroupBy(t => MathF.Round(t.SceneObject.RectTransform!.AnchoredPosition.Y)).Select(g => g.Count()).ToList();
        Assert.Equal(4, grid.placeholders.Count);
        Assert.Equal([4, 4, 4, 4, 2], rows);
        Assert.Equal(Enum.GetValues<ChampionInfo.Character>(), grid.Tiles.Select(t => t.Champion));
        Assert.Equal("18/18", _run.Driver.TextOf("Canvas/Screens/Characters/Count/Text"));
        Assert.All(grid.Tiles, t => Assert.True(t.newIcon!.ActiveSelf && t.champName!.SceneObject.ActiveSelf && !t.rankBar!.ActiveSelf, t.Champion + " is not shown as new"));
    }

    /// <summary>
    /// Either trophies or points alone end the new state; the last row adds 0 of both and must
    /// leave the tile new.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(0, 12, false)]
    [InlineData(0, 0, true)]
    public void A_tile_shows_rank_and_points_once_the_champion_has_trophies_or_points(int trophies, int points, bool isNew)
    {
        // These changes come before OpenMenus and survive its call to Player(), as the bar text
        // checked below shows.
        Player.AddTrophies((int)ChampionInfo.Character.Runner, trophies, false);
        Player.AddUpgradePoints((int)ChampionInfo.Character.Runner, points);
        OpenMenus();
        var tile = ShowGrid().Tiles.Single(t => t.Champion == ChampionInfo.Character.Runner);

        Assert.Equal((isNew, !isNew), (tile.newIcon!.ActiveSelf, tile.rankBar!.ActiveSelf));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/30", tile.upgradePointsBar!.pointText!.Text);
    }

    [Fact]
    public void Tapping_a_tile_opens_that_champions_details_and_select_saves_it_as_the_current_champion()
    {
        OpenMenus();
        ShowGrid();

        // The tile's path uses the enum member, while the details show the champion's display
        // name, which is different.
        _run.Driver.Click(Grid + "Hoopster");
        Assert.Equal(MainUiScreen.CharacterDetails, MainUiManager.currentScreen);
        Assert.Equal("Swish", _run.Driver.TextOf(Details + "Champion/Name"));
        _run.Driver.Click(Details + "Champion/Select");

        Assert.Equal(ChampionInfo.Character.Hoopster, Player.currentChampion);
        // The stored text holds the champion as a number, so reordering the enum would change what
        // saved records mean.
        Assert.Contains("\"currentChampion\":3", _run.Storage.GetString(PlayerJSON.playerPref), StringComparison.Ordinal);
    }

    [Fact]
    public void The_panels_two_taps_buy_the_next_level_and_count_the_stats_up_to_it()
    {
        // Points and cash are exactly the price of level 2, so both must end at 0, and the bar
        // then starts on the next price, 50.
        Player.AddUpgradePoints((int)ChampionInfo.Character.Runner, 30);
        Player.cash = 35;
        var menus = OpenMenus();
        menus.characterDetailsMain!.SetChampion(ChampionInfo.Character.Runner);
        menus.characterDetailsMain.GoToDetailsScreen();
        _run.Driver.StepFrame();

        _run.Driver.Click(Details + "Info/Upgrade/Control/Button");
        Assert.Equal("TAP AGAIN TO CONFIRM", _run.Driver.TextOf(Details + "Info/Upgrade/Control/Button/Caption"));
        _run.Driver.Click(Details + "Info/Upgrade/Control/Button");
        // The stats count up over time, so the final attack is read only after three seconds.
        _run.Driver.StepSeconds(3);

        Assert.Equal((2, 0, 0), (Player.GetUpgradeLevel((int)ChampionInfo.Character.Runner), Player.GetUpgradePoints((int)ChampionInfo.Character.Runner), Player.cash));
        Assert.Equal(("2", "0/50"), (_run.Driver.TextOf(Details + "Champion/Level/Value"), _run.Driver.TextOf(Details + "Info/Upgrade/Bar/Text")));
        Assert.Equal(ChampionInfo.GetChampAttack(ChampionInfo.Character.Runner, 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _run.Driver.TextOf(Details + "Info/Attack/Value"));
    }

    [Fact]
    public void After_a_win_of_8_the_trophies_count_up_from_8_below_with_a_rank_up_sound_at_each_threshold()
    {
        // 14 + 8: the count crosses 20, the third rank.
        Player.AddTrophies((int)ChampionInfo.Character.Kicker, 22, false);
        var menus = OpenMenus();
        // The record already includes the win: 22 is the new total, so the screen starts from 22 −
        // 8 = 14. The value must be set before SetChampion, which reads it.
        CharacterDetails.trophiesWon = 8;
        var details = menus.characterDetailsMain!;
        details.SetChampion(ChampionInfo.Character.Kicker);
        details.GoToDetailsScreen();
        double start = _run.Driver.Engine.Time.Elapsed;
        Assert.Equal("14", details.trophyCount!.Text);

        _run.Driver.StepUntil(() => !details.Tallying);

        // Each trophy counted plays one tick, so the sounds give both the number of steps and
        // their timing, measured from the opening of the screen.
        var ticks = _run.Driver.SoundsPlayed.Where(s => s.Clip == "noAmmo_lazer").Select(s => s.Time - start).ToList();
        Assert.Equal(8, ticks.Count);
        Assert.InRange(ticks[0], CharacterDetails.SecondsBeforeTally, CharacterDetails.SecondsBeforeTally + 0.05);
        // Each tick is paired with the next one to check the gap between neighbours.
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.11, 0.14));
        // Only the threshold of 20 lies between 14 and 22, so the rank-up chime sounds once.
        Assert.Single(_run.Driver.SoundsPlayed, s => s.Clip == "trumpet_chime_2");
        // A finished count clears trophiesWon, so the same win is not counted up again.
        Assert.Equal(("22", "3", 0), (details.trophyCount.Text, details.rankNum!.Text, CharacterDetails.trophiesWon));
    }

    [Fact]
    public void After_a_loss_the_count_shows_at_once_and_the_change_is_kept()
    {
        Player.AddTrophies((int)ChampionInfo.Character.Kicker, 30, false);
        var menus = OpenMenus();
        CharacterDetails.trophiesWon = -3;

        menus.characterDetailsMain!.SetChampion(ChampionInfo.Character.Kicker);

        // A loss shows the new total of 30 without tallying. Unlike a win, it leaves trophiesWon
        // at -3.
        Assert.Equal(("30", false, -3), (menus.characterDetailsMain.trophyCount!.Text, menus.characterDetailsMain.Tallying, CharacterDetails.trophiesWon));
    }

    /// <summary>
    /// The number written in the term, 123, is only a placeholder that gives way to the coloured
    /// reqTrophies of 100. With an empty term the message is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData("Reach 123 trophies to unlock", "", "Reach <color=#F8A51C>100</color> trophies to unlock")]
    [InlineData("", "Soon!", "Soon!")]
    public void A_locked_cover_names_the_trophies_it_needs_in_colour(string term, string message, string shown)
    {
        OpenMenus();
        var cover = new SceneObject("Cover", _run.Driver.Engine);
        var locked = new SceneObject("Locked", _run.Driver.Engine).AddComponent<LockedButton>();
        locked.reqTrophies = 100;
        locked.button = cover;
        locked.messageLocTerm = term;
        locked.message = message;

        Assert.Equal(shown, locked.LockedText());
    }

    /// <summary>
    /// Tickets and xp give 0 even though cash and gold are set, so they do not fall back to another
    /// currency.
    /// </summary>
    [Theory]
    [InlineData(CurrencyDisplay.CurrencyType.cash, 640)]
    [InlineData(CurrencyDisplay.CurrencyType.gold, 85)]
    [InlineData(CurrencyDisplay.CurrencyType.tickets, 0)]
    [InlineData(CurrencyDisplay.CurrencyType.xp, 0)]
    public void A_currency_display_shows_cash_or_gold_and_0_for_the_other_kinds(CurrencyDisplay.CurrencyType type, int shown)
    {
        Player.cash = 640;
        Player.gold = 85;

        Assert.Equal(shown, CurrencyDisplay.AmountOf(type));
    }

    /// <summary>
    /// A champion is ready from 30 points, so the rows count 0, 1 and 2 champions, and the badge is
    /// hidden at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(30, 0, true)]
    [InlineData(30, 31, true)]
    public void The_home_button_of_the_soccer_edition_counts_the_champions_ready_for_their_next_level(int runner, int boxer, bool badge)
    {
        // This second run replaces the default one as the source of Player, so it must be created
        // before the points are added.
        using var soccer = new GameRun(basketball: false);
        soccer.Player();
        Player.AddUpgradePoints((int)ChampionInfo.Character.Runner, runner);
        Player.AddUpgradePoints((int)ChampionInfo.Character.Boxer, boxer);
        soccer.OpenMenus();

        Assert.Equal(badge, soccer.Driver.IsShown("Canvas/Screens/Home/Champions/Badge"));
        Assert.Equal(((runner >= 30 ? 1 : 0) + (boxer >= 30 ? 1 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), soccer.Driver.Find("Canvas/Screens/Home/Champions").GetComponent<UpgradableCharCount>()!.count!.Text);
        soccer.Driver.Click("Canvas/Screens/Home/Champions");
        Assert.Equal(MainUiScreen.Characters, MainUiManager.currentScreen);
    }
}
