using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>The match scene's replay overlay, built from its layout under the view set and wired by node path.</summary>
public static class ReplayViews
{
    public const string OverlayLayout = "match/replay-overlay";

    public static GUIViewReplay BuildOverlay(SceneObject gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        var root = GameHost.Layouts.Build(OverlayLayout, gui, gui.Engine);
        var view = root.AddComponent<GUIViewReplay>();
        view._fadeImage = LayoutLibrary.Get<Image>(root, "Fade");
        view.ReplayBox = LayoutLibrary.Node(root, "ReplayBox");
        view._replayText = LayoutLibrary.Get<Label>(root, "ReplayBox/Caption/Text");
        view.InstantReplayLabel = LayoutLibrary.Node(root, "InstantReplayLabel");
        view._skipReplayButton = LayoutLibrary.Get<Button>(root, "Skip");
        view.skipReplayButtonText = LayoutLibrary.Get<Label>(root, "Skip/Label");
        return view;
    }
}
