using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz;

/// <summary>The box over a figure with the player's trophy count, shown for the first seconds of a match.</summary>
public sealed class TrophyCountOverlay : Component
{
    public Label? countText;

    public void Setup(int count)
    {
        if (countText != null) countText.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
