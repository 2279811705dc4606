using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Cameras;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Match.Results;
using Quillon.Game.Match;
using Quillon.Game.Online;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// The match scene "GamePlay" and its templates: every field layout (the match's is shown), the camera and its
/// rig, the haptics and commentary holders, the view set and the pre-match box, and the controller with the
/// match-start controller and the runtime setups. Objects are made in that order, so the controller starts last.
/// </summary>
public static class GamePlayScene
{
    public const string BoxLayout = "match/matchmaking-box";

    /// <summary>Registers the scene, the figure and ball view templates and the runtime setups of the installed match data.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var match = MatchServices.Of(engine);
        FigureViewTemplate.Register(engine, match.Scene.Figures);
        BallViewTemplate.Register(engine, match.Scene.Ball);
        RuntimeSetups.RegisterTemplates(engine, GameHost.DataRoot(), match.Assets);
        MatchScreens.Register(engine);
        MatchPlay.Register(engine);
        engine.Scenes.Register(Game.SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var match = MatchServices.Of(engine);
        var fields = new SceneObject("Fields", engine);
        foreach (var layout in match.Scene.Fields)
        {
            FieldLayoutBuilder.Build(engine, layout, match.Assets, fields.Transform).SetActive(false);
        }

        var camera = BuildCamera(engine);
        new SceneObject("GameVibrations", engine).AddComponent<GameVibrations>();
        new SceneObject("MatchHistory", engine).AddComponent<MatchHistory>();
        new SceneObject("GameAnnouncerManager", engine).AddComponent<GameAnnouncerManager>();
        if (ClientSnapshot.Instance is not { IsAlive: true }) new SceneObject("ClientSnapshot", engine).AddComponent<ClientSnapshot>();
        var noise = new SceneObject("GameNoise", engine);
        noise.SetActive(false);

        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();
        MatchPlay.BuildControls(canvas);
        var gui = SceneObject.CreateWidget("GameGUI", canvas, engine);
        gui.RectTransform!.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        gui.AddComponent<GameGUI>();
        MatchPlay.BuildViews(gui, camera);
        ReplayViews.BuildOverlay(gui);
        camera.IpadBlackoutTop = Bar(canvas, "IpadBlackoutTop", top: true);
        camera.IpadBlackoutBottom = Bar(canvas, "IpadBlackoutBottom", top: false);
        var timeRemaining = BuildBox(engine, canvas);
        BuildConnectionMonitor(engine, canvas);

        var controller = new SceneObject("Game", engine);
        var game = controller.AddComponent<Game>();
        var setups = controller.AddComponent<RuntimeSetups>();
        var matchmaking = controller.AddComponent<GameMatchmaking>();
        game._fields = fields;
        game.gameNoise = noise;
        game.gameMatchmaking = matchmaking;
        matchmaking.game = game;
        matchmaking.runtimeSetups = setups;
        matchmaking.matchmakingTimeRemaining = timeRemaining;
    }

    private static GameCamera BuildCamera(GameEngine engine)
    {
        var physical = new SceneObject("Main Camera", engine) { Tag = Camera.MainCameraTag };
        var lens = physical.AddComponent<Camera>();
        lens.Background = new Quillon.Engine.Geometry.Color(0.04f, 0.06f, 0.12f);
        physical.AddComponent<CameraRig>().BlendSeconds = 1.2f;

        var rigObject = new SceneObject("CameraRig", engine);
        var rig = rigObject.AddComponent<GameCamera>();
        rig.physicalCamera = physical.Transform;
        VirtualCamera Virtual(string name, bool active = false)
        {
            var cameraObject = SceneObject.Create(name, rigObject);
            var virtualCamera = cameraObject.AddComponent<VirtualCamera>();
            cameraObject.SetActive(active);
            return virtualCamera;
        }

        Transform Confiner(string name)
        {
            var confiner = SceneObject.Create(name, rigObject);
            confiner.AddComponent<CameraConfiner>();
            return confiner.Transform;
        }

        // The menu camera is the live one until play starts.
        rig._menuCamera = Virtual("MenuCamera", active: true);
        rig._gameCameraDefault = Virtual("GameCameraDefault");
        rig._gameCameraDefaultiPad = Virtual("GameCameraDefaultiPad");
        rig._gameCameraThirdPerson = Virtual("GameCameraThirdPerson");
        rig._gameCameraThirdPersoniPad = Virtual("GameCameraThirdPersoniPad");
        rig.goalCameraDefault1 = Virtual("GoalCameraDefault1");
        rig.goalCameraDefault2 = Virtual("GoalCameraDefault2");
        rig.goalCameraDefault1iPad = Virtual("GoalCameraDefault1iPad");
        rig.goalCameraDefault2iPad = Virtual("GoalCameraDefault2iPad");
        rig.goalCameraThirdPerson1 = Virtual("GoalCameraThirdPerson1");
        rig.goalCameraThirdPerson2 = Virtual("GoalCameraThirdPerson2");
        rig._replayCameraGoal1 = Virtual("ReplayCameraGoal1");
        rig._replayCameraGoal2 = Virtual("ReplayCameraGoal2");
        rig._replayCameraGoal1Opposite = Virtual("ReplayCameraGoal1Opposite");
        rig._replayCameraGoal2Opposite = Virtual("ReplayCameraGoal2Opposite");
        rig._gameCameraConfinerDefault = Confiner("GameCameraConfinerDefault");
        rig._gameCameraConfinerDefaultiPad = Confiner("GameCameraConfinerDefaultiPad");
        rig._gameCameraConfinerThirdPerson = Confiner("GameCameraConfinerThirdPerson");
        rig._gameCameraConfinerThirdPersoniPad = Confiner("GameCameraConfinerThirdPersoniPad");
        return rig;
    }

    private static SceneObject Bar(SceneObject canvas, string name, bool top)
    {
        var bar = SceneObject.CreateWidget(name, canvas);
        bar.RectTransform!.Place(new Vector2(0, top ? 1 : 0), new Vector2(1, top ? 1 : 0), new Vector2(0.5f, top ? 1 : 0), Vector2.Zero, new Vector2(0, 90));
        bar.AddComponent<Image>().Color = Quillon.Engine.Geometry.Color.Black;
        bar.SetActive(false);
        return bar;
    }

    private static void BuildConnectionMonitor(GameEngine engine, SceneObject canvas)
    {
        var root = GameHost.Layouts.Build("match/connection-box", canvas, engine);
        var monitor = root.AddComponent<OtherUsersDebug>();
        monitor.displayText = LayoutLibrary.Get<Label>(root, "Text");
        monitor.poorConnectionBox = LayoutLibrary.Node(root, "PoorConnection");
        monitor.pingText = LayoutLibrary.Get<Label>(root, "PoorConnection/Ping");
    }

    private static MatchmakingTimeRemaining BuildBox(GameEngine engine, SceneObject canvas)
    {
        var root = GameHost.Layouts.Build(BoxLayout, canvas, engine);
        var box = root.AddComponent<MatchmakingBox>();
        box.headingText = LayoutLibrary.Get<Label>(root, "Panel/Heading");
        box.subHeadingText = LayoutLibrary.Get<Label>(root, "Panel/SubHeading");
        box.debugText = LayoutLibrary.Get<Label>(root, "Debug");
        box.blackScreen = LayoutLibrary.Node(root, "BlackScreen");
        box.exitButton = LayoutLibrary.Node(root, "Panel/Cancel");
        LayoutLibrary.Get<Button>(root, "Panel/Cancel").OnClick.AddListener(box.CancelButtonOnClick);
        var debug = LayoutLibrary.Node(root, "DebugButton").AddComponent<Button>();
        debug.OnClick.AddListener(box.DebugClick);

        var row = LayoutLibrary.Node(root, "Panel/PlayersFound");
        var icons = row.AddComponent<PlayerFoundIcons>();
        var theme = GameHost.Layouts.Theme;
        icons.playerFoundIcons = row.Transform.Children.Select(child =>
        {
            var icon = child.Owner.AddComponent<PlayerFoundIcon>();
            icon.image = child.Owner.GetComponent<Image>();
            icon.emptyColor = theme.Colour("panelInset");
            icon.foundColor = theme.Colour("highlight");
            return (PlayerFoundIcon?)icon;
        }).ToArray();
        box.playerFoundIcons = icons;

        var time = LayoutLibrary.Node(root, "Panel/TimeRemaining");
        var remaining = time.AddComponent<MatchmakingTimeRemaining>();
        remaining.label = LayoutLibrary.Get<Label>(time, "Label");
        remaining.timer = LayoutLibrary.Node(time, "Countdown").AddComponent<Quillon.Game.App.UI.Components.Timer>();
        remaining.timer.timeText = LayoutLibrary.Get<Label>(time, "Countdown");

        var vote = LayoutLibrary.Node(root, "MapVote");
        var maps = vote.AddComponent<MapSelectingBox>();
        maps.exitButton = box.exitButton;
        foreach (var child in LayoutLibrary.Node(vote, "Icons").Transform.Children)
        {
            var icon = child.Owner.AddComponent<MapIcon>();
            icon.bg = child.Owner.GetComponent<Image>();
            icon.bgColor = theme.Colour("panelInset");
            icon.bgColorSelected = theme.Colour("highlight");
            icon.votedBox = LayoutLibrary.Node(child.Owner, "Voted");
            child.Owner.GetComponent<Button>()!.OnClick.AddListener(icon.OnClick);
            maps.icons.Add(icon);
        }

        return remaining;
    }
}
