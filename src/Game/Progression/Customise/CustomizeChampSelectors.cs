/*
 * Builds the entries of the customise list and keeps their marks in step with the player's record.
 * Setup leads to ShowCusItems, which clears the old entries and adds one section per rarity;
 * Selector creates each entry and picks the one to open on. A click goes through ClickedSelector
 * to the tab content and changes no record, while UpdateActivated makes an entry active and saves.
 * The selectors list holds the entries of the current build and decides both the marks and the
 * empty message.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression;

/// <summary>
/// The customise list of one item type for the champion on the details panel: a heading per rarity (common first,
/// third party last) over a grid of that rarity's items, the catalogue's before the collectibles'. It opens on the
/// champion's active item when the list has it, otherwise on its first entry.
/// </summary>
public class CustomizeChampSelectors : Component
{
    /// <summary>
    /// The sections are built in this order, and a rarity left out of it would not be listed.
    /// </summary>
    public static readonly CusItem.RarityEnum[] RarityOrder =
        [CusItem.RarityEnum.common, CusItem.RarityEnum.rare, CusItem.RarityEnum.superrare, CusItem.RarityEnum.limitedEdition, CusItem.RarityEnum.thirdParty];

    public ScrollView? scrollRect;
    public Transform? layoutGroup;
    public SceneObject? emptyMessage;
    public List<CustomizeChampSelector> selectors = new();
    public CustomizeChampTabContent? customizeChampTabContent;
    public PlayerCustomizationsJSON? playerCustomizationsJSON;
    public Template? dividerTemplate;
    public Template? selectorTemplate;
    public Template? gridTemplate;
    public Template? debugTextTemplate;

    /// <summary>The champion the menus' details panel shows, whose items the list holds.</summary>
    public static ChampionInfo.Character ShownChampion =>
        MainUiManager.Instance?.characterDetailsMain is { } details ? details.Champion : PlayerJSON.Instance.currentChampion;

    public void Setup(CustomizeChampTabContent content)
    {
        customizeChampTabContent = content;
        // The record must be in place before the sections are built, because GetItem and
        // GetActiveItemForCharacter are called on it without a null check.
        playerCustomizationsJSON = new PlayerCustomizationsJSON();
        // For attributes and taunts nothing is rebuilt, so entries already shown stay as they are.
        if (content.Type is CusItem.TypeEnum.skins or CusItem.TypeEnum.jubilations or CusItem.TypeEnum.logos)
        {
            ShowCusItems(content.Type);
        }
    }

    public void ShowCusItems(CusItem.TypeEnum type)
    {
        ClearExisting();
        foreach (var rarity in RarityOrder)
        {
            OutputCustomItemSection(type, rarity);
        }

        ScrollToTop();
        // Counted after the sections are built, so the message appears only when no rarity
        // produced an entry.
        emptyMessage?.SetActive(selectors.Count == 0);
    }

    public void ClearExisting()
    {
        selectors = new List<CustomizeChampSelector>();
        if (layoutGroup is null)
        {
            return;
        }

        // The children are copied to a list first, so that destroying them cannot disturb the
        // collection being walked.
        foreach (var child in layoutGroup.Children.ToList())
        {
            SceneObject.Destroy(child.Owner);
        }
    }

    public void OutputCustomItemSection(CusItem.TypeEnum type, CusItem.RarityEnum rarity)
    {
        if (MainUiManager.Instance?.cusItems is not { } catalogue || layoutGroup is null)
        {
            return;
        }

        var champion = ShownChampion;
        // Created at the first matching item, together with the heading, so a rarity without items
        // leaves no empty section.
        SceneObject? grid = null;
        foreach (var item in catalogue.GetCusItemList())
        {
            if (item is null || item.Type != type || item.Rarity != rarity || !(item.Character == champion || item.AnyCharacter))
            {
                continue;
            }

            if (grid is null)
            {
                Divider(rarity);
                // Without a grid template, the entries go straight into the layout group.
                grid = gridTemplate is null ? layoutGroup.Owner : Engine.Resources.Instantiate(gridTemplate, layoutGroup);
            }

            var stored = playerCustomizationsJSON!.GetItem(item.Id, type);
            Selector(grid, stored, item);
        }
    }

    public CustomizeChampDivider? Divider(CusItem.RarityEnum rarity)
    {
        if (dividerTemplate is null || layoutGroup is null)
        {
            return null;
        }

        var divider = Engine.Resources.Instantiate(dividerTemplate, layoutGroup).GetComponent<CustomizeChampDivider>();
        divider?.SetType(rarity);
        return divider;
    }

    public CustomizeChampSelector? Selector(SceneObject parent, PlayerCustomizationsJSON.Item stored, CusItem item)
    {
        if (selectorTemplate is null || Engine.Resources.Instantiate(selectorTemplate, parent.Transform).GetComponent<CustomizeChampSelector>() is not { } selector)
        {
            return null;
        }

        // The entry gets its own Item: id from the catalogue, type from the tab, and the unlocked
        // state and c from the stored record.
        selector.Setup(this, new PlayerCustomizationsJSON.Item { id = item.Id, unlocked = stored.unlocked, t = customizeChampTabContent?.Type ?? item.Type, c = stored.c }, item);
        var active = playerCustomizationsJSON!.GetActiveItemForCharacter(ShownChampion, customizeChampTabContent?.Type ?? item.Type);
        // With entries A and B where B is active, A is first passed to the tab content as the
        // first entry, then B takes its place when it is created.
        if (string.Equals(active.id, item.Id, StringComparison.Ordinal))
        {
            ClickedSelector(selector);
            selector.SetSelected(true);
        }

        selectors.Add(selector);
        // The first entry is chosen at once, so the tab content has a selection even if no active
        // item turns up later.
        if (selectors.Count == 1)
        {
            ClickedSelector(selector);
        }

        return selector;
    }

    /// <summary>
    /// Shows the entry in the tab content without activating it; that is left to UpdateActivated.
    /// </summary>
    public void ClickedSelector(CustomizeChampSelector clicked)
    {
        foreach (var selector in selectors)
        {
            selector.SetClicked(ReferenceEquals(selector, clicked));
        }

        customizeChampTabContent?.SelectSelector(clicked);
    }

    /// <summary>The entry becomes the champion's active item of the type, marked alone, and the record is written.</summary>
    public void UpdateActivated(CustomizeChampSelector selected)
    {
        foreach (var selector in selectors)
        {
            selector.SetSelected(ReferenceEquals(selector, selected));
        }

        // The marks above have already moved by now; without an item or a record there is nothing
        // to store.
        if (selected.CusItem is null || playerCustomizationsJSON is null)
        {
            return;
        }

        // The champion is read at this moment, so the item is activated for whichever champion the
        // details panel shows now. ActivateItem comes before Save so that the change is in what
        // gets written.
        playerCustomizationsJSON.ActivateItem(ShownChampion, selected.Item.t, selected.CusItem.Id);
        playerCustomizationsJSON.Save();
    }

    /// <summary>An empty celebrations list under a common heading; nothing on the screen leads here.</summary>
    public void ShowJubilations()
    {
        ClearExisting();
        Divider(CusItem.RarityEnum.common);
        ScrollToTop();
    }

    public void OutputDebug(string text, SceneObject parent)
    {
        if (debugTextTemplate is not null && Engine.Resources.Instantiate(debugTextTemplate, parent.Transform).GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private void ScrollToTop()
    {
        if (scrollRect is not null)
        {
            // A normalized position of 1 is the top of the list and 0 the bottom.
            scrollRect.VerticalNormalizedPosition = 1f;
        }
    }
}
