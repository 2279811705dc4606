/*
 * Registers a builder for the advert screen and, each time that builder is called, turns the
 * layout into a scene object driven by an AdBox. Install only stores the Build delegate, so no
 * layout is touched until the menus ask for the screen.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression;

/// <summary>The advert screen of the menus ("screens/advert"): its display with a watch button and the way home.</summary>
public static class AdvertScreens
{
    public const string LayoutName = "screens/advert";

    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Screens[MainUiScreen.Ad] = Build;
    }

    public static SceneObject Build(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(LayoutName, parent, parent.Engine);
        var box = root.AddComponent<AdBox>();
        // The node paths must match the names in the layout; AdBox itself looks nothing up and
        // works with the display handed over here.
        box.display = LayoutLibrary.Node(root, "Display");
        box.screenLabel = LayoutLibrary.Get<Label>(root, "Display/Label");
        LayoutLibrary.Get<Button>(root, "Display/Buttons/Watch").OnClick.AddListener(box.ShowIntAd);
        LayoutLibrary.Get<Button>(root, "Display/Buttons/Continue").OnClick.AddListener(box.SkipScreen);
        return root;
    }
}
