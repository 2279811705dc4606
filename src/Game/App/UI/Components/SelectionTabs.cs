using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>A row of tabs: the chosen one in the active colour, the others in the tab colour.</summary>
public class SelectionTabs : Component
{
    public Color tabActiveColor = Color.White;
    public Color tabColor = Color.Grey;
    public List<Image> tabImages = new();

    public void OnClick(int tab)
    {
        for (int i = 0; i < tabImages.Count; i++)
        {
            tabImages[i].Color = i == tab ? tabActiveColor : tabColor;
        }
    }

    protected override void OnCreate() => OnClick(0);
}
