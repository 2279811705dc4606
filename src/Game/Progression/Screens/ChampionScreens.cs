using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>The builders of the champions grid, the champion's details and the customise panel.</summary>
public static class ChampionScreens
{
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
    }
}
