using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Match.Results;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// What makes the match playable, put into the match scene and the menus: the controls and the aimer, the HUD and
/// the game-over view, the figures' overlays, the frame-rate meter, and the results and prize screens.
/// </summary>
public static class MatchPlay
{
    private static ref MatchPlayLook? _look => ref _lookRun.Value;
    private static readonly RunLocal<MatchPlayLook?> _lookRun = new();

    /// <summary>The values the match play was registered with.</summary>
    public static MatchPlayLook Look => _look ?? new MatchPlayLook();

    public static void Register(GameEngine engine)
    {
        _look = SceneData.Read<MatchPlayLook>(GameHost.DataRoot(), MatchPlayLook.File, GameHost.Layouts.Theme.Palette);
        PlayerOverlayTemplate.Register(engine, _look);
        ResultsScreens.Register(engine, _look);
    }

    /// <summary>The overlays and the controls under the canvas, before the view set, so the HUD and the box draw over them.</summary>
    public static void BuildControls(SceneObject canvas)
    {
        HudBuilder.BuildOverlays(canvas);
        var controls = InputControlsBuilder.Build(canvas, Look);
        controls.chatMessageButtons = QuickChatPanel.Build(canvas);
        InputControlsBuilder.BuildAimer(canvas.Engine, Look);
        HudBuilder.BuildFps(canvas.Engine);
    }

    /// <summary>The HUD and the game-over view; in the tutorial also the coach, which the HUD switches on.</summary>
    public static void BuildViews(SceneObject gui, GameCamera camera)
    {
        HudBuilder.BuildViews(gui, camera, Look);
        if (!GamePlaySetup.Instance.GoToTutorial) return;
        var hud = gui.GetComponentInChildren<GUIViewGameplay>(includeInactive: true);
        var controls = gui.Transform.Parent?.Owner.GetComponentInChildren<InputControls>(includeInactive: true);
        if (hud == null || controls == null) return;
        var aimer = gui.Engine.FindObjectOfType<PlayerAimer>(includeInactive: true);
        hud.tutorial = TutorialBuilder.Build(gui, controls, aimer, hud.SceneObject.Transform.Find("Scoreboard")?.Owner);
    }
}
