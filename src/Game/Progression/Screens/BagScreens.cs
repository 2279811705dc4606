using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>The builders of the bag opening, the reveals and the new champion box.</summary>
public static class BagScreens
{
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
    }
}
