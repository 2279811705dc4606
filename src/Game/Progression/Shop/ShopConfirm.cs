/*
 * Asks for a last yes before a purchase is made. Setup receives the tapped tile's setup, builds a
 * fresh tile from it in itemBox and puts price and currency on the buy button. ConfirmOnClick then
 * passes that setup to the shop, while CloseOnClick only hides the box. Setup has to run before
 * ConfirmOnClick, which does nothing but play its sound while shop or setup is null.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>The box that asks before a purchase: a copy of the tile with the price on the buy button.</summary>
public class ShopConfirm : Component
{
    /// <summary>The tile's copy is shown smaller than in the row.</summary>
    public const float ItemScale = 0.75f;

    public Shop? shop;
    public SceneObject? itemBox;
    public Label? purchaseButtonText;
    public Image? purchaseButtonIcon;
    public Image? purchaseButtonImage;
    public ShopItemSetup? setup;

    /// <summary>The copy of the tile now shown; none while the box is closed.</summary>
    public ShopItem? Item { get; private set; }

    public void Setup(Shop owner, string largeTemplate, ShopItemSetup tile)
    {
        shop = owner;
        if (itemBox is not null)
        {
            // ToArray takes a snapshot, so destroying children cannot disturb the list being
            // walked.
            foreach (var child in itemBox.Transform.Children.ToArray())
            {
                SceneObject.Destroy(child.Owner);
            }
        }

        setup = tile.CreateCopy();
        // Makes ShopItem show its information footer, and makes a tap on the tile toggle the info
        // box instead of asking again.
        setup.confirming = true;
        SceneObject.SetActive(true);
        if (itemBox is not null)
        {
            itemBox.Transform.LocalScale = new Vector3(ItemScale, ItemScale, 1f);
            Item = ShopItem.Create(itemBox, largeTemplate, small: false, owner.shopImages);
            Item.SceneObject.RectTransform?.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Item.SceneObject.RectTransform.Size);
            Item.Setup(setup);
        }

        // Day offers are priced from the sale table, and the same flag picks the currency, so
        // number and icon agree.
        bool sale = setup.IsDaySale;
        int price = ShopData.GetPrice(setup.type, setup.Index, sale);
        if (purchaseButtonText is not null) purchaseButtonText.Text = price.ToString(CultureInfo.InvariantCulture);
        if (purchaseButtonIcon is not null) purchaseButtonIcon.Picture = (owner.shopImages ?? ShopImages.Instance).CurrencyIcon(ShopData.GetPriceCurrency(setup.type, sale));
    }

    public void ConfirmOnClick()
    {
        MatchSounds.Play(static s => s.select, 1f);
        if (shop is not null && setup is not null)
        {
            shop.PurchaseConfirmed(setup);
        }
    }

    public void CloseOnClick()
    {
        MatchSounds.Play(static s => s.select, 1f);
        Hide();
    }

    public void Hide()
    {
        // Only the reference is dropped here; the tile's object stays under itemBox until the next
        // Setup destroys it.
        Item = null;
        SceneObject.SetActive(false);
    }
}
