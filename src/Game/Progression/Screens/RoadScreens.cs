using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>The builders of the trophy road, the season end and the bag odds.</summary>
public static class RoadScreens
{
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
    }
}
