using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Match;
using Quillon.Game.Online;

namespace Zozaz.GUI;

/// <summary>
/// Builds the match's views under the view set (the HUD from the layout "match/hud", the game-over view), the
/// parent of the figures' overlays with the team register and the goal fireworks.
/// </summary>
public static class HudBuilder
{
    public const string HudLayout = "match/hud";

    /// <summary>The overlays' parent and the team register, first on the canvas so the controls and the HUD draw over them.</summary>
    public static void BuildOverlays(SceneObject canvas)
    {
        var overlays = SceneObject.CreateWidget("PlayerOverlays", canvas, canvas.Engine);
        overlays.RectTransform!.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        overlays.AddComponent<PlayerOverlays>();
        new SceneObject("TeamInfo", canvas.Engine).AddComponent<TeamInfo>();
    }

    /// <summary>The HUD and the game-over view under the view set.</summary>
    public static void BuildViews(SceneObject gui, GameCamera camera, MatchPlayLook look)
    {
        var engine = gui.Engine;
        var root = GameHost.Layouts.Build(HudLayout, gui, engine);
        var hud = root.AddComponent<GUIViewGameplay>();
        hud._scoreA = LayoutLibrary.Get<Label>(root, "Scoreboard/ScoreA/Value");
        hud._scoreB = LayoutLibrary.Get<Label>(root, "Scoreboard/ScoreB/Value");
        hud._clock = Clock(root, "Scoreboard/Clock", "Scoreboard/Clock/Time", look, bigOverlay: false);
        hud._clockSecondsCountdown = Clock(root, "Countdown", "Countdown/Time", look, bigOverlay: true);
        hud._clockSecondsCountdownLabel = LayoutLibrary.Get<Label>(root, "Countdown/Label");
        var message = LayoutLibrary.Node(root, "Message").AddComponent<GameplayMessage>();
        message.text = LayoutLibrary.Get<Label>(root, "Message/Visual/Text");
        message.visual = LayoutLibrary.Node(root, "Message/Visual");
        hud.gameplayMessage = message;
        hud.exitButton = LayoutLibrary.Node(root, "Exit");
        // The way out leaves as the box's cancel does, so a practice left early is booked as one.
        LayoutLibrary.Get<Button>(root, "Exit").OnClick.AddListener(() => MatchmakingBox.Instance?.CancelButtonOnClick());
        var fade = LayoutLibrary.Node(root, "Fade").AddComponent<Animator>();
        hud.fadeInAnimation = fade;
        hud.gameCamera = camera;
        ReplayViews.BuildPlayback(root, hud);
        DifficultOpponentBonus.Build(root, hud.AllSeatsShown);

        var over = SceneObject.CreateWidget("GUIViewGameOver", gui, engine);
        var gameOver = over.AddComponent<GUIViewGameOver>();
        gameOver.guiViewGameplay = hud;
    }

    /// <summary>The frame-rate meter the game over takes the seconds played from.</summary>
    public static void BuildFps(GameEngine engine) => new SceneObject("Fps", engine).AddComponent<Fps>();

    private static Clock Clock(SceneObject root, string panel, string text, MatchPlayLook look, bool bigOverlay)
    {
        var clock = LayoutLibrary.Node(root, panel).AddComponent<Clock>();
        clock.timeText = LayoutLibrary.Get<Label>(root, text);
        // The state colour tints a strip under the time, never the panel behind it, so the time stays readable.
        clock.bg = LayoutLibrary.Node(root, panel).Transform.Find("Accent")?.Owner.GetComponent<Image>();
        clock.winningColor = look.ClockWinning;
        clock.losingColor = look.ClockLosing;
        clock.tieColor = look.ClockTie;
        clock.tieColorBG = bigOverlay ? clock.bg?.Color ?? look.ClockTieBackground : look.ClockTieBackground;
        clock.isBigOverlay = bigOverlay;
        clock.dontFormatTime = bigOverlay;
        clock.shrunkFontSize = look.CountdownShrunkFontSize;
        clock.playSound = bigOverlay;
        return clock;
    }
}
