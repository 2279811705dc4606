/*
 * Runs the button that raises a champion's level in exchange for strength points and cash. Setup
 * draws the resting state from the player's record, and OnClick moves through it: refuse with a
 * message, arm the confirmation, or buy. The confirm flag carries the state between taps, and
 * Setup clears it unless the champion is fully upgraded. A champion has to be chosen through
 * SetChampion before the labels and prices mean anything, and widgets left unassigned are skipped.
 */
using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression.Champions;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// Buys a champion's next level with its strength points and cash: a first tap shows the gain and asks for a
/// second, which pays. Points beyond the price stay with the champion.
/// </summary>
public class UpgradeButton : Component
{
    public const string UpgradeTerm = "Upgrade";
    /// <summary>
    /// The 123 is a placeholder that Setup swaps for the next level, so a translation has to keep
    /// it.
    /// </summary>
    public const string UpgradeToTerm = "Upgrade to Strength Level 123";
    public const string ConfirmTerm = "Tap Again to Confirm";
    public const string NotEnoughPointsTerm = "Battler does not have enough Strength Points!";
    public const string NotEnoughCashTerm = "You don't have enough Cash!";

    public Label? desc;
    public Label? upgradeButtonText;
    public Label? priceText;
    public UpgradePointsBar? upgradePointsBar;
    public SceneObject? upgradeBox_Recovery;
    public SceneObject? upgradeBox_Attack;
    public CountUpText? upgradeAmount_Recovery;
    public CountUpText? upgradeAmount_Attack;
    public Image? bg;
    public Color activatedColor = Color.FromBytes(0x2F, 0x8B, 0xFD);
    public Color confirmColor = Color.FromBytes(0x97, 0xDA, 0x40);
    public Color notEnoughCashColor = Color.FromBytes(0xE5, 0x48, 0x4D);
    public ChampionInfo.Character champion;
    /// <summary>
    /// True between the first accepted tap and the purchase.
    /// </summary>
    public bool confirm;
    public Color defaultColor;
    public Color priceDefaultColor;

    /// <summary>Called once a level is bought, for the champion's details to celebrate it.</summary>
    public event Action? CompletedUpgrade;

    protected override void OnCreate()
    {
        // Both colours are captured here because Setup and OnClick overwrite them on the widgets
        // and Setup later restores from these copies.
        defaultColor = bg?.Color ?? Color.White;
        priceDefaultColor = priceText?.Color ?? Color.White;
    }

    /// <summary>
    /// Assigning the field alone would leave the previous champion's labels, price and pending
    /// confirmation on the button.
    /// </summary>
    public void SetChampion(ChampionInfo.Character champ)
    {
        champion = champ;
        Setup();
    }

    public void Setup()
    {
        var player = PlayerJSON.Instance;
        int index = (int)champion;
        // A fully upgraded champion leaves the labels, colours and confirm flag as they were.
        if (player.IsFullyUpgraded(index))
        {
            return;
        }

        confirm = false;
        var localization = GameHost.Localization;
        Set(upgradeButtonText, localization.Translate(UpgradeTerm).ToUpperInvariant());
        // At level 4 the text names level 5. The swap is ordinal, and a text without 123 passes
        // through unchanged.
        Set(desc, localization.Translate(UpgradeToTerm).Replace("123", (player.GetUpgradeLevel(index) + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).ToUpperInvariant());
        int price = player.NextCashPrice(index);
        Set(priceText, price.ToString(CultureInfo.InvariantCulture));
        upgradeBox_Recovery?.SetActive(false);
        upgradeBox_Attack?.SetActive(false);
        if (player.UpgradeIsAvailable(index))
        {
            if (bg is not null) bg.Color = activatedColor;
            // Cash equal to the price counts as enough, so only a real shortfall gets the warning
            // colour.
            if (priceText is not null) priceText.Color = player.cash < price ? notEnoughCashColor : priceDefaultColor;
        }
        else if (bg is not null)
        {
            bg.Color = defaultColor;
        }
    }

    public void OnClick()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        var player = PlayerJSON.Instance;
        int index = (int)champion;
        var localization = GameHost.Localization;
        // Points and cash are checked on both taps, so an armed confirmation still cannot buy what
        // the record no longer affords.
        if (!player.UpgradeIsAvailable(index))
        {
            ShowMessage(localization.Translate(NotEnoughPointsTerm));
            return;
        }

        if (player.cash < player.NextCashPrice(index))
        {
            ShowMessage(localization.Translate(NotEnoughCashTerm));
            return;
        }

        // The first tap spends nothing: it arms the flag and counts both bonuses up from 0.
        if (!confirm)
        {
            confirm = true;
            string again = localization.Translate(ConfirmTerm).ToUpperInvariant();
            Set(desc, again);
            Set(upgradeButtonText, again);
            upgradeBox_Recovery?.SetActive(true);
            upgradeBox_Attack?.SetActive(true);
            upgradeAmount_Recovery?.CountUp(0f, ChampionInfo.GetChampRecoveryUpgradeLevelBonus(champion), true);
            upgradeAmount_Attack?.CountUp(0f, ChampionInfo.GetChampAttackUpgradeLevelBonus(champion), false);
            if (bg is not null) bg.Color = confirmColor;
            return;
        }

        MatchSounds.Play(static s => s.trumpet_chime_3, 1f);
        // The purchase comes first so that Setup and the points bar read the new level, and
        // listeners are told last, once the display is current.
        BuyUpgrade();
        Setup();
        upgradePointsBar?.Setup();
        CompletedUpgrade?.Invoke();
    }

    /// <summary>Pays both prices of the current level and raises it; the cash goes with the record's save.</summary>
    public void BuyUpgrade()
    {
        var player = PlayerJSON.Instance;
        int index = (int)champion;
        // Both prices are read before the level rises, since they belong to the step being bought.
        // With 130 points and a price of 100, 30 remain.
        int points = player.NextPointPrice(index);
        int cash = player.NextCashPrice(index);
        player.AddUpgradePoints(index, -points);
        player.IncreaseUpgradeLevel(index, 1);
        // Saving comes last, when the points and level have already changed; the negative amount
        // makes the reward a charge.
        player.SaveRewards(RewardOpener.RewardType.Cash, -cash, index);
    }

    public void ShowMessage(string text) => HoverMessage.Show(text);

    public void SetVisible(bool visible)
    {
        SceneObject.SetActive(visible);
        if (!visible)
        {
            upgradeBox_Recovery?.SetActive(false);
            upgradeBox_Attack?.SetActive(false);
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
