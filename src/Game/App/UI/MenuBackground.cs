using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI;

/// <summary>The court-lit ground every menu scene is drawn on ("menu-background" layout).</summary>
public static class MenuBackground
{
    public const string LayoutName = "menu-background";

    public static SceneObject Build(SceneObject canvas) => GameHost.Layouts.Build(LayoutName, canvas, canvas.Engine);
}
