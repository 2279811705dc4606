/*
 * A click only reports this tab's type to the strip, whose SelectTab then calls SetType on its
 * tabs to recolour them.
 */
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Progression;

/// <summary>One tab of the customise strip: lit while its type is shown.</summary>
public class CustomizeChampTab : Component
{
    public CusItem.TypeEnum type;
    public CustomizeChampTabs? customizeChampTabs;
    public Image? bg;
    public Color bgColorActive = Color.White;
    public Color bgColorUnactive = Color.Black;

    public void OnClick() => customizeChampTabs?.SelectTab(type);

    /// <summary>
    /// Leaves the type field unchanged: t is the strip's selection, so a skins tab given taunts
    /// takes bgColorUnactive.
    /// </summary>
    public void SetType(CusItem.TypeEnum t) => SetBgColor(t == type ? bgColorActive : bgColorUnactive);

    public void SetBgColor(Color colour)
    {
        if (bg is not null)
        {
            bg.Color = colour;
        }
    }
}
