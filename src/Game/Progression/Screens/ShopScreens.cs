using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>The builders of the shop and its confirmation.</summary>
public static class ShopScreens
{
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Screens[MainUiScreen.Shop] = Build;
    }

    /// <summary>The shop screen: the row of tiles scrolls sideways, the confirmation box over it.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(Shop.LayoutName, parent, parent.Engine);
        // Returned hidden, so the row is first made when the screen is shown, not when the menus are built.
        root.SetActive(false);
        var shop = root.AddComponent<Shop>();
        shop.closedMsg = LayoutLibrary.Get<Label>(root, "Closed");
        var list = LayoutLibrary.Get<ScrollView>(root, "List");
        list.Horizontal = true;
        list.Vertical = false;
        shop.scrollRect = list;
        var content = LayoutLibrary.Node(root, "List/Content");
        // The row runs sideways: the content fills the list's height and grows to the right.
        content.RectTransform!.Place(new(0f, 0f), new(0f, 1f), new(0f, 0.5f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        var row = content.GetComponent<LayoutGroup>()!;
        row.Direction = LayoutDirection.Horizontal;
        row.StretchAcross = false;
        row.CrossAlignment = 0.5f;
        row.FitContent = true;
        shop.layoutGroup = content;

        var confirmNode = LayoutLibrary.Node(root, "Confirm");
        var confirm = confirmNode.AddComponent<ShopConfirm>();
        confirm.itemBox = LayoutLibrary.Node(root, "Confirm/Panel/ItemBox");
        confirm.purchaseButtonText = LayoutLibrary.Get<Label>(root, "Confirm/Panel/Buttons/Buy/Label");
        confirm.purchaseButtonIcon = LayoutLibrary.Get<Image>(root, "Confirm/Panel/Buttons/Buy/Icon");
        confirm.purchaseButtonImage = LayoutLibrary.Get<Image>(root, "Confirm/Panel/Buttons/Buy");
        LayoutLibrary.Get<Button>(root, "Confirm/Panel/Buttons/Buy").OnClick.AddListener(confirm.ConfirmOnClick);
        LayoutLibrary.Get<Button>(root, "Confirm/Panel/Buttons/Close").OnClick.AddListener(confirm.CloseOnClick);
        LayoutLibrary.Get<Button>(root, "Confirm/Backdrop").OnClick.AddListener(confirm.CloseOnClick);
        shop.shopConfirm = confirm;
        return root;
    }
}
