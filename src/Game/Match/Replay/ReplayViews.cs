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

    public const string CaptionLayout = "match/commentary-caption";

    /// <summary>The commentary's caption line, last on the canvas so it reads over the HUD and the replay overlay.</summary>
    public static void BuildCaption(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = GameHost.Layouts.Build(CaptionLayout, canvas, canvas.Engine);
        // Found rather than read from the instance: the scene's objects wake only once the whole scene is built.
        if (canvas.Engine.FindObjectOfType<GameAnnouncerManager>(includeInactive: true) is not { } announcer) return;
        announcer.captionLine = LayoutLibrary.Node(root, "Line");
        announcer.caption = LayoutLibrary.Get<Label>(root, "Line/Text");
    }

    public const string PlaybackLayout = "match/replay-playback";

    /// <summary>
    /// The stored-replay viewer's three buttons on the HUD: five seconds forward, pause, and the speed with its label.
    /// Outside the watching of a stored replay they remove themselves.
    /// </summary>
    public static void BuildPlayback(SceneObject hud, IReplayPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var root = GameHost.Layouts.Build(PlaybackLayout, hud, hud.Engine);
        Control(root, "Forward", playback).skipSeconds = 5;
        Control(root, "Pause", playback).isPauseButton = true;
        var speed = Control(root, "Speed", playback);
        speed.isSpeedToggle = true;
        speed.label = LayoutLibrary.Get<Label>(root, "Speed/Label");
    }

    private static GameReplaySkipControl Control(SceneObject root, string name, IReplayPlayback playback)
    {
        var node = LayoutLibrary.Node(root, name);
        var control = node.AddComponent<GameReplaySkipControl>();
        control.guiViewgameplay = playback;
        control.skipSeconds = 0;
        LayoutLibrary.Get<Button>(root, name).OnClick.AddListener(control.OnClick);
        return control;
    }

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
