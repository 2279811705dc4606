/*
 * Checks how a champion gains levels by spending its own points together with the player's cash,
 * and what the screen shows around that. Purchase tests put points and cash in PlayerJSON.Instance
 * first, then call Control, which wires an UpgradeButton and an UpgradePointsBar to each other and
 * draws them for one champion. The first tap only arms the button and the second one buys. The
 * badge count, the attribute rows and the value text are tested directly through static methods.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression;
using Quillon.Game.Progression.Champions;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>Champion upgrades: the two-tap purchase, the points bar, the badge of champions ready and the attribute list.</summary>
public sealed class UpgradeTests
{
    private const ChampionInfo.Character Champion = ChampionInfo.Character.Runner;

    private readonly AppTestHost _host = new();

    private static PlayerJSON Player => PlayerJSON.Instance;

    [Fact]
    public void Levels_1_to_10_cost_3590_points_and_6260_cash()
    {
        // These are the exact sums of the nine prices, so one price that is too high blocks a
        // purchase and one that is too low leaves a remainder; both break the zeros checked below.
        Player.AddUpgradePoints((int)Champion, 3590);
        Player.cash = 6260;
        var (button, bar) = Control();

        for (int level = 1; level < 10; level++)
        {
            button.OnClick();
            button.OnClick();
        }

        Assert.Equal((10, 0, 0), (Player.GetUpgradeLevel((int)Champion), Player.GetUpgradePoints((int)Champion), Player.cash));
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(UpgradePointsBar.FullyUpgradedTerm, bar.pointTextLoc!.Term);
        Assert.Equal(1f, bar.barFillBox!.percentage);
    }

    /// <summary>
    /// Level 2 costs 30 points and 35 cash, and the bar then counts towards the 50 points of level
    /// 3: 45 points leave 15, shown as "15/50". The last two rows are one short, of cash and then
    /// of points, and must leave points, cash and level untouched.
    /// </summary>
    [Theory]
    [InlineData(30, 35, 0, 0, 2, "0/50")]
    [InlineData(45, 35, 15, 0, 2, "15/50")]
    [InlineData(30, 34, 30, 34, 1, "30/30")]    // enough points but not the cash
    [InlineData(29, 500, 29, 500, 1, "29/30")]
    public void Two_taps_buy_the_next_level_with_both_prices(int points, int cash, int pointsLeft, int cashLeft, int level, string barText)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        Player.AddUpgradePoints((int)Champion, points);
        Player.cash = cash;
        var (button, bar) = Control(run.Driver.Engine);

        button.OnClick();
        // Read between the taps, because only here can it be seen whether the first one armed the
        // button; a tap the player can't afford doesn't.
        bool confirming = button.confirm;
        button.OnClick();

        Assert.Equal((pointsLeft, cashLeft, level), (Player.GetUpgradePoints((int)Champion), Player.cash, Player.GetUpgradeLevel((int)Champion)));
        Assert.Equal(barText, bar.pointText!.Text);
        bool affordable = points >= 30 && cash >= 35;
        Assert.Equal(affordable, confirming);
        // Both taps are refused when a price can't be met, so more than one message may be up and
        // the last one is taken. A purchase leaves none, which gives null.
        string? message = run.Driver.Engine.FindAllWithTag(HoverMessage.Tag).Select(m => m.GetComponent<HoverMessage>()!.text!.PlainText).LastOrDefault();
        Assert.Equal(affordable ? null : points < 30 ? "Battler does not have enough Strength Points!" : "You don't have enough Cash!", message);
        if (affordable)
        {
            Assert.Equal(Player.ToJson(), run.Storage.GetString(PlayerJSON.playerPref));
        }
    }

    [Fact]
    public void The_first_tap_asks_again_and_shows_the_gain()
    {
        Player.AddUpgradePoints((int)Champion, 30);
        Player.cash = 35;
        var (button, _) = Control();
        Assert.Equal(("UPGRADE", "UPGRADE TO STRENGTH LEVEL 2", "35"), (button.upgradeButtonText!.Text, button.desc!.Text, button.priceText!.Text));

        button.OnClick();

        Assert.Equal(("TAP AGAIN TO CONFIRM", "TAP AGAIN TO CONFIRM"), (button.upgradeButtonText.Text, button.desc.Text));
        Assert.True(button.upgradeBox_Attack!.ActiveSelf);
        Assert.Equal(1, Player.GetUpgradeLevel((int)Champion));
    }

    [Fact]
    public void The_badge_counts_champions_with_the_points_whatever_their_cash()
    {
        // Only champion 0 counts: it has the 30 points for level 2 although there is no cash.
        // Champion 4 is one point short, and champion 9, raised nine levels from 1 to the top
        // level 10, has nothing left to buy.
        Player.cash = 0;
        Player.AddUpgradePoints(0, 30);
        Player.AddUpgradePoints(4, 29);
        Player.AddUpgradePoints(9, 5000);
        Player.IncreaseUpgradeLevel(9, 9);

        Assert.Equal(1, UpgradableCharCount.GetUpgradableCharCount());
    }

    [Theory]
    [InlineData(false, 18)]
    [InlineData(true, 16)]
    public void The_attribute_list_has_18_rows_and_16_in_basketball_without_a_lob_row(bool basketball, int rows)
    {
        foreach (var champion in Enum.GetValues<ChampionInfo.Character>().Where(c => (int)c < ChampionInfo.TotalChampions()))
        {
            var list = BattlerAttributesDisplay.Rows(champion, basketball);
            Assert.Equal(rows, list.Count);
            // Blank rows are null entries and are part of the row count, so the 18 rows hold at
            // most 14 attributes.
            Assert.All(new[] { 3, 9, 10, 11 }, blank => Assert.Null(list[blank]));
            if (basketball)
            {
                Assert.Null(list[6]);
            }
        }
    }

    /// <summary>
    /// At least one decimal is kept (2 shows as "2.0"), and the check for nothing follows the
    /// rounding: 0.004 rounds to 0.00 and shows as "NONE".
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(2f, "2.0")]
    [InlineData(0.004f, "NONE")]
    [InlineData(1.235f, "1.24")]
    public void A_value_shows_to_the_hundredth_and_nothing_as_none(float value, string shown)
    {
        Assert.Equal(shown, BattlerAttributeBox.ValueText(value));
    }

    /// <summary>
    /// Uses the engine of a full run when one is given, so that messages and saves can be looked up
    /// there, and otherwise the bare host's.
    /// </summary>
    private (UpgradeButton Button, UpgradePointsBar Bar) Control(Quillon.Engine.GameEngine? on = null)
    {
        var engine = on ?? _host.Engine;
        Label NewLabel(string name) => new SceneObject(name, engine).AddComponent<Label>();
        var barHolder = new SceneObject("Bar", engine);
        var bar = barHolder.AddComponent<UpgradePointsBar>();
        bar.pointText = NewLabel("Points");
        bar.pointTextLoc = new SceneObject("Caption", engine).AddComponent<LocalizedText>();
        bar.fill = new SceneObject("Fill", engine).AddComponent<Image>();
        bar.barFillBox = new SceneObject("FillBox", engine).AddComponent<BarFillBox>();
        var buttonHolder = new SceneObject("Upgrade", engine);
        var button = buttonHolder.AddComponent<UpgradeButton>();
        button.desc = NewLabel("Desc");
        button.upgradeButtonText = NewLabel("Text");
        button.priceText = NewLabel("Price");
        button.upgradeBox_Attack = new SceneObject("Attack", engine);
        button.upgradeBox_Recovery = new SceneObject("Recovery", engine);
        button.upgradePointsBar = bar;
        bar.upgradeButton = button;
        // Comes last because it fills in the bar and, through it, the button's texts and price, so
        // the widgets and the player's points and cash must be in place by now.
        bar.SetChampion(Champion);
        return (button, bar);
    }
}
