using Quillon.Engine;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>
/// The progression screens and modals of the menus (champions, shop, bag opening and reveals, trophy road and
/// season end). Each topic puts its own builders into the menus' table, so one topic's screens never wait on
/// another's.
/// </summary>
public static class ProgressionScreens
{
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Install(MainUiContent.Of(engine));
    }

    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ChampionScreens.Install(content);
        ShopScreens.Install(content);
        BagScreens.Install(content);
        RoadScreens.Install(content);
    }
}
