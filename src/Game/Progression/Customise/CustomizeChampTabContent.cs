using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>
/// The panel of one item type: its heading, its list, the clicked item's details, and the select control, offered
/// only for an item the player owns that is not yet the champion's active one and hidden once used. The unlock
/// control, which takes no price, is built only in a debug run.
/// </summary>
public class CustomizeChampTabContent : Component
{
    public CusItem.TypeEnum type;
    public CustomizeChampSelectors? customizeChampSelectors;
    public SceneObject? box;
    public Label? headingText;
    public CusItemDetails? cusItemDetails;
    public Button? selectButton;
    public Button? unlockButton;
    public SceneObject? lockedBox;
    public CustomizeChampSelector? selector;
    public PlayerCustomizationsJSON? playerCustomizationsJSON;

    private bool _listening;

    public CusItem.TypeEnum Type => type;

    protected override void OnEnable()
    {
        playerCustomizationsJSON = new PlayerCustomizationsJSON();
        if (!_listening)
        {
            _listening = true;
            selectButton?.OnClick.AddListener(ClickedSelect);
            unlockButton?.OnClick.AddListener(ClickedUnlock);
        }
    }

    public void SetType(CusItem.TypeEnum t)
    {
        if (box is null)
        {
            return;
        }

        box.SetActive(t == type);
        cusItemDetails?.SceneObject.SetActive(false);
        if (customizeChampSelectors is { SceneObject.ActiveInHierarchy: true } list)
        {
            list.Setup(this);
        }

        if (headingText is not null)
        {
            headingText.Text = GameHost.Localization.Translate(CusItem.TypeNames[(int)t]).ToUpperInvariant();
        }
    }

    /// <summary>Whether the select control is offered for the entry: owned, and not yet active for the champion shown.</summary>
    public static bool CanSelect(PlayerCustomizationsJSON.Item item, ChampionInfo.Character shown) =>
        item.unlocked && !(item.c is { } champions && champions.Contains(shown));

    public void SelectSelector(CustomizeChampSelector clicked)
    {
        selector = clicked;
        if (clicked.CusItem is { } item)
        {
            cusItemDetails?.SceneObject.SetActive(true);
            cusItemDetails?.Setup(item);
        }

        var stored = (playerCustomizationsJSON ??= new PlayerCustomizationsJSON()).GetItem(clicked.Item.id ?? string.Empty, clicked.Item.t);
        lockedBox?.SetActive(!stored.unlocked);
        selectButton?.SceneObject.SetActive(CanSelect(stored, CustomizeChampSelectors.ShownChampion));
        unlockButton?.SceneObject.SetActive(!stored.unlocked);
        cusItemDetails?.SceneObject.SetActive(true);
    }

    public void ClickedSelect()
    {
        selectButton?.SceneObject.SetActive(false);
        if (selector?.CusItem is not { } item)
        {
            return;
        }

        customizeChampSelectors?.UpdateActivated(selector);
        // The panel's copy and the list's are views of the run's one record, so this save carries every change made
        // since, through either of them.
        (playerCustomizationsJSON ??= new PlayerCustomizationsJSON()).ActivateItem(CustomizeChampSelectors.ShownChampion, selector.Item.t, item.Id);
        playerCustomizationsJSON.Save();
    }

    public void ClickedUnlock()
    {
        if (selector?.CusItem is not { } item)
        {
            return;
        }

        (playerCustomizationsJSON ??= new PlayerCustomizationsJSON()).UnlockItem(item.Id, selector.Item.t);
        playerCustomizationsJSON.Save();
        unlockButton?.SceneObject.SetActive(false);
    }
}
