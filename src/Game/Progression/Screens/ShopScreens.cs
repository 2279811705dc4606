using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>The builders of the shop and its confirmation.</summary>
public static class ShopScreens
{
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
    }
}
