using Quillon.Engine.Objects;

namespace Quillon.Game.Progression;

/// <summary>The customise panel's tab strip: one tab and one content panel per item type, the fixed stats first whenever it shows.</summary>
public class CustomizeChampTabs : Component
{
    public CustomizeChampTab[] tabs = [];
    public CustomizeChampTabContent[] contents = [];

    /// <summary>The type shown last.</summary>
    public CusItem.TypeEnum Selected { get; private set; }

    protected override void OnEnable() => SelectTab(CusItem.TypeEnum.attributes);

    public void SelectTab(CusItem.TypeEnum type)
    {
        Selected = type;
        for (int i = 0; i < tabs.Length; i++)
        {
            tabs[i].SetType(type);
            if (i < contents.Length)
            {
                contents[i].SetType(type);
            }
        }
    }
}
