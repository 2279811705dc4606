/*
 * Offers one AllStarBag for 900 cash: OnEnable sets the offer and fills the labels, and OnClick
 * compares the price with the player's cash before handing over to CompletePurchase. That charges
 * the player, grants the bag, saves and starts the reward opener.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>The offer of one medium bag for cash.</summary>
public class BuyReward : Component
{
    public const string MediumBagTerm = "Medium Bag";
    public const string NotEnoughCashTerm = "You don't have enough Cash!";

    public Label? heading;
    public Label? nameText;
    public Label? priceText;
    public Label? quantityText;
    public RewardOpener.RewardType rewardType = RewardOpener.RewardType.AllStarBag;
    public int cashPrice = 900;
    public int quantity = 1;

    protected override void OnEnable()
    {
        // Set again on each enable, so values assigned to these fields beforehand do not survive;
        // a later change needs its own UpdateDisplay call to reach the labels.
        rewardType = RewardOpener.RewardType.AllStarBag;
        cashPrice = 900;
        quantity = 1;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        string name = GameHost.Localization.Translate(MediumBagTerm);
        if (heading is not null) heading.Text = name;
        if (nameText is not null) nameText.Text = name;
        if (quantityText is not null) quantityText.Text = "x" + quantity.ToString(CultureInfo.InvariantCulture);
        if (priceText is not null) priceText.Text = cashPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        // Exactly 900 cash is enough; 899 only brings up the message.
        if (PlayerJSON.Instance.cash < cashPrice)
        {
            ShowMessage(GameHost.Localization.Translate(NotEnoughCashTerm));
            return;
        }

        CompletePurchase();
    }

    /// <summary>Takes the price, queues the bag and opens it.</summary>
    public void CompletePurchase()
    {
        var player = PlayerJSON.Instance;
        // The price goes in as a negative reward. The balance is not checked here, so a caller
        // must do that first, as OnClick does.
        player.SaveRewards(RewardOpener.RewardType.Cash, -cashPrice, 0);
        player.GiveRewards(rewardType, quantity);
        player.SaveToPlayerPrefs(true, false, false);
        RewardOpener.Instance?.OpenRewards();
    }

    public void ShowMessage(string msgText) => HoverMessage.Show(msgText);
}
