/*
 * Shows how far a champion's upgrade points have come towards the next level. SetChampion stores
 * the champion and runs Setup, which reads the player record and either paints the finished state
 * or hands the points and the next requirement to SetFill. Setup works from the stored champion,
 * so calling it again redraws the bar from the current record.
 */
using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression.Champions;

namespace Quillon.Game.Progression;

/// <summary>A champion's strength points towards the next level, with the upgrade control under it.</summary>
public class UpgradePointsBar : Component
{
    public const string FullyUpgradedTerm = "Fully Upgraded";

    /// <summary>Upgrade points needed for the next level, indexed by the current upgrade level.</summary>
    public static readonly int[] PointReqs = [20, 30, 50, 80, 130, 210, 340, 550, 700, 1500];

    /// <summary>Cash price of the next level, indexed by the current upgrade level.</summary>
    public static readonly int[] CashPrices = [20, 35, 75, 100, 250, 300, 500, 1000, 1500, 2500];

    public BarFillBox? barFillBox;
    public Label? pointText;
    public LocalizedText? pointTextLoc;
    public Image? fill;
    public UpgradeButton? upgradeButton;
    public SceneObject? upgradeAvailableIcon;
    public Color filledColor = Color.FromBytes(0x97, 0xDA, 0x40);
    public Color fullyUpgradedColor = Color.FromBytes(0xFF, 0xC8, 0x2E);
    public ChampionInfo.Character champion;
    public float pct;
    public Color defaultColor;

    /// <summary>
    /// Keeps the fill's starting colour before SetFill can repaint it; bars short of the
    /// requirement go back to it.
    /// </summary>
    protected override void OnCreate() => defaultColor = fill?.Color ?? Color.White;

    public void SetChampion(ChampionInfo.Character champ)
    {
        champion = champ;
        Setup();
    }

    public void Setup()
    {
        var player = PlayerJSON.Instance;
        int index = (int)champion;
        // Returns before a next price is looked up; the bar is set full without using the points.
        if (player.IsFullyUpgraded(index))
        {
            upgradeButton?.SetVisible(false);
            if (pointTextLoc is not null) pointTextLoc.Term = FullyUpgradedTerm;
            barFillBox?.SetFillPercentage(1f);
            if (fill is not null) fill.Color = fullyUpgradedColor;
            upgradeAvailableIcon?.SetActive(false);
            return;
        }

        SceneObject.SetActive(true);
        SetFill(player.GetUpgradePoints(index), player.NextPointPrice(index));
        if (upgradeButton is not null)
        {
            upgradeButton.SetVisible(true);
            upgradeButton.SetChampion(champion);
        }
    }

    public void SetFill(int points, int nextReq)
    {
        if (pointText is not null)
        {
            pointText.Text = points.ToString(CultureInfo.InvariantCulture) + "/" + nextReq.ToString(CultureInfo.InvariantCulture);
        }

        // The text is already written by now, but without both parts pct, the colour and the icon
        // keep their previous state.
        if (fill is null || barFillBox is null)
        {
            return;
        }

        // The cast keeps the fraction: 15 of 20 gives 0.75, where integer division would give 0.
        pct = points / (float)nextReq;
        if (pct >= 1f)
        {
            // Surplus points are capped for the bar only: 30 of 20 gives 1.5, drawn as 1, while
            // the text still reads 30/20.
            pct = 1f;
            fill.Color = filledColor;
            upgradeAvailableIcon?.SetActive(true);
        }
        else
        {
            // Undoes the colour left by an earlier call, such as for another champion.
            fill.Color = defaultColor;
            upgradeAvailableIcon?.SetActive(false);
        }

        barFillBox.SetFillPercentage(pct);
    }
}
