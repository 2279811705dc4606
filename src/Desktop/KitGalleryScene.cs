using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Widgets;

namespace Quillon.Desktop;

/// <summary>
/// Every widget of the interface kit in the theme's look ("--scene UiKit"): buttons in each style and state,
/// switches, a slider, a field and text that wraps and shrinks. Where a new style is tried out before a screen uses it.
/// </summary>
public static class KitGalleryScene
{
    public const string Name = "UiKit";
    public const string LayoutName = "kit-gallery";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    private static void Build(GameEngine engine)
    {
        var layouts = engine.GetService<LayoutLibrary>() ?? new LayoutLibrary(AuthoredData.PathOf("ui"));
        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();
        layouts.Build(LayoutName, canvas, engine);
    }
}
