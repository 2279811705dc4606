/*
 * Holds one entry's item and stored state, and leaves decisions to the owning list: a click is
 * passed up to it, and the list calls back to set the marks.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Progression;

/// <summary>One item of the customise list: its name, and marks for the active item, the clicked one and one not owned.</summary>
public class CustomizeChampSelector : Component
{
    public Label? label;
    public CustomizeChampSelectors? customizeChampSelectors;
    public SceneObject? SelectedBox;
    public SceneObject? ClickedBox;
    public SceneObject? LockedBox;

    public CusItem? CusItem { get; private set; }

    public PlayerCustomizationsJSON.Item Item { get; private set; }

    /// <summary>
    /// Clears the active and clicked marks, so the list must set them after this call.
    /// </summary>
    public void Setup(CustomizeChampSelectors list, PlayerCustomizationsJSON.Item item, CusItem cusItem)
    {
        customizeChampSelectors = list;
        Item = item;
        CusItem = cusItem;
        if (label is not null)
        {
            label.Text = cusItem.Name;
        }

        LockedBox?.SetActive(!item.unlocked);
        SelectedBox?.SetActive(false);
        ClickedBox?.SetActive(false);
    }

    /// <summary>
    /// Before Setup has given the entry its list, a click does nothing.
    /// </summary>
    public void OnClick() => customizeChampSelectors?.ClickedSelector(this);

    public void SetSelected(bool selected) => SelectedBox?.SetActive(selected);

    public void SetClicked(bool clicked) => ClickedBox?.SetActive(clicked);
}
