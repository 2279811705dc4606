/*
 * Builds the match scene in code and makes its templates known to the engine. Register reads the
 * installed match data, registers templates, pictures and screens, resets static state and hands
 * Build to the scene registry under the name the loading screen loads. Build then creates the
 * object tree through the private helpers, and the results of some feed others: the camera takes
 * the two black bars, the box takes the intro, and the controller objects take the fields, the
 * noise and the countdown. Layout nodes are found by path strings, so renaming a node in a layout
 * means changing its path here too.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Audio;
using Quillon.Engine.Cameras;
using Quillon.Engine.Drawing;
using Quillon.Engine.Lighting;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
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
    /// <summary>
    /// Key of the layout that BuildBox loads; the node paths used there, such as "Panel/Heading"
    /// and "MapVote", are resolved inside it.
    /// </summary>
    public const string BoxLayout = "match/matchmaking-box";
    public const string IntroLayout = "match/intro";

    /// <summary>The point of the match canvas that floating messages rise from.</summary>
    public const string CanvasCenter = "CanvasCenter";

    /// <summary>Registers the scene, the figure and ball view templates and the runtime setups of the installed match data.</summary>
    public static void Register(GameEngine engine)
    {
        // A null engine is refused before anything is registered or reset, so a bad call leaves no
        // half-done registration.
        ArgumentNullException.ThrowIfNull(engine);
        var match = MatchServices.Of(engine);
        FigureViewTemplate.Register(engine, match.Scene.Figures);
        BallViewTemplate.Register(engine, match.Scene.Ball);
        RuntimeSetups.RegisterTemplates(engine, GameHost.DataRoot(), match.Assets);
        StadiumBuilder.Register(engine, match.Scene.Arena);
        // The callback captures the match data read above but builds with the engine it is given,
        // so the template depends on no object of the scene.
        engine.Resources.RegisterTemplate(Player.SprayTemplate, e => BuildSprayTemplate(e, match.Scene.Arena.Spray));
        engine.Resources.RegisterPicture("Logos/Mark", MatchPictures.SprayMark);
        engine.Resources.RegisterPicture("Logos/Star", MatchPictures.DefaultMark);
        MatchScreens.Register(engine);
        MatchPlay.Register(engine);
        // Pictures fetched and fans removed belong to one run of the game.
        FieldLogo.ResetForNewRun();
        // These values are static and would otherwise carry over into the next run in the same
        // process.
        SprayLogo.ResetForNewRun();
        PictureFetch.ResetForNewRun();
        Fan.numFansDestroyed = 0;
        // Subtracting negative infinity from a finite time gives positive infinity, so the last
        // cheer counts as endlessly long ago. A start value of 0 would instead look like a cheer
        // at time zero.
        Player.playedCheerAtTime = float.NegativeInfinity;
        Quillon.Game.Match.Results.History.MatchHistoryScreens.Register(engine);
        engine.Scenes.Register(Game.SceneName, Build);
    }

    /// <summary>
    /// Makes the objects first and joins them up at the end. Fields of a component are assigned
    /// after AddComponent returns, so nothing that runs while a component is being added can count
    /// on them.
    /// </summary>
    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var match = MatchServices.Of(engine);
        var fields = new SceneObject("Fields", engine);
        // Each layout is built under the one "Fields" parent and switched off straight away, while
        // the parent stays on; a single layout can then be shown without touching the others.
        foreach (var layout in match.Scene.Fields)
        {
            FieldLayoutBuilder.Build(engine, layout, match.Assets, fields.Transform, match.Scene.Arena).SetActive(false);
        }

        new SceneObject("SceneLight", engine).AddComponent<SceneLight>().Settings = match.Scene.Arena.Light.ToSettings();

        var camera = BuildCamera(engine);
        new SceneObject("GameVibrations", engine).AddComponent<GameVibrations>();
        new SceneObject("MatchHistory", engine).AddComponent<MatchHistory>();
        new SceneObject("GameAnnouncerManager", engine).AddComponent<GameAnnouncerManager>();
        // The pattern fails both for a null instance and for one that is no longer alive, so a new
        // object is made in those two cases and a living snapshot is kept instead of being
        // doubled.
        if (ClientSnapshot.Instance is not { IsAlive: true }) new SceneObject("ClientSnapshot", engine).AddComponent<ClientSnapshot>();
        var noise = BuildNoise(engine, match.Scene.Arena.Noise);

        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();
        MatchPlay.BuildControls(canvas);
        var gui = SceneObject.CreateWidget("GameGUI", canvas, engine);
        // Corners at 0 and 1 with no offset and no added size stretch the widget over the whole
        // canvas.
        gui.RectTransform!.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        gui.AddComponent<GameGUI>();
        MatchPlay.BuildViews(gui, camera);
        ReplayViews.BuildOverlay(gui);
        ReplayViews.BuildCaption(canvas);
        // The bars belong to the canvas, not to the camera's object, so they can only be made once
        // the canvas exists; the camera rig just keeps references for switching them.
        camera.IpadBlackoutTop = Bar(canvas, "IpadBlackoutTop", top: true);
        camera.IpadBlackoutBottom = Bar(canvas, "IpadBlackoutBottom", top: false);
        BallOffScreenIcon.Build(canvas, match.Scene.Arena.Marker);
        var centre = SceneObject.CreateWidget(CanvasCenter, canvas);
        // Both corners at 0.5 and a zero size make this a point in the middle, not an area.
        centre.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The intro has to come before the box, because BuildBox stores a reference to it.
        var intro = BuildIntro(engine, canvas);
        var timeRemaining = BuildBox(engine, canvas, intro);
        BuildConnectionMonitor(engine, canvas);

        // The three controller components share one object. The matchmaking component and the game
        // refer to each other, so both must exist before either link can be set.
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

    /// <summary>
    /// Keeps two objects apart: the physical camera with its lens and blending, and the rig, which
    /// is parent to the virtual cameras and confiners. The rig reaches the physical camera through
    /// its transform.
    /// </summary>
    private static GameCamera BuildCamera(GameEngine engine)
    {
        var physical = new SceneObject("Main Camera", engine) { Tag = Camera.MainCameraTag };
        var lens = physical.AddComponent<Camera>();
        lens.Background = new Quillon.Engine.Geometry.Color(0.04f, 0.06f, 0.12f);
        physical.AddComponent<CameraRig>().BlendSeconds = 1.2f;

        var rigObject = new SceneObject("CameraRig", engine);
        var rig = rigObject.AddComponent<GameCamera>();
        rig.physicalCamera = physical.Transform;
        // Makes a child of the rig with a virtual camera on it, switched off unless asked
        // otherwise. Just one call below passes true, so a single virtual camera is on when the
        // build ends.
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
        // Unlike the default goal pair above, the third-person goal pair and the four replay
        // cameras have no iPad twin in this rig.
        rig.goalCameraThirdPerson1 = Virtual("GoalCameraThirdPerson1");
        rig.goalCameraThirdPerson2 = Virtual("GoalCameraThirdPerson2");
        rig._replayCameraGoal1 = Virtual("ReplayCameraGoal1");
        rig._replayCameraGoal2 = Virtual("ReplayCameraGoal2");
        rig._replayCameraGoal1Opposite = Virtual("ReplayCameraGoal1Opposite");
        rig._replayCameraGoal2Opposite = Virtual("ReplayCameraGoal2Opposite");
        // The confiners match the four game cameras one to one: default and third person, each
        // with an iPad variant. They stay active, as Confiner switches nothing off.
        rig._gameCameraConfinerDefault = Confiner("GameCameraConfinerDefault");
        rig._gameCameraConfinerDefaultiPad = Confiner("GameCameraConfinerDefaultiPad");
        rig._gameCameraConfinerThirdPerson = Confiner("GameCameraConfinerThirdPerson");
        rig._gameCameraConfinerThirdPersoniPad = Confiner("GameCameraConfinerThirdPersoniPad");
        return rig;
    }

    // The intro waits, off, until the match-start box switches it on.
    private static SceneObject BuildIntro(GameEngine engine, SceneObject canvas)
    {
        var root = GameHost.Layouts.Build(IntroLayout, canvas, engine);
        var intro = root.AddComponent<GamePlayIntro>();
        intro.directionsBox = LayoutLibrary.Node(root, "Directions");
        intro.teamMatchupBox = LayoutLibrary.Node(root, "Matchup");
        intro.startMsgBox = LayoutLibrary.Node(root, "StartMessage");
        intro.homeNames = LayoutLibrary.Get<Label>(root, "Matchup/Home/Names");
        intro.awayNames = LayoutLibrary.Get<Label>(root, "Matchup/Away/Names");
        // The component sits on the "Directions" node, but its labels are looked up from the
        // layout's root, which is why their paths repeat that name.
        var directions = intro.directionsBox.AddComponent<GamePlayDirectionsBox>();
        directions.headingText = LayoutLibrary.Get<Label>(root, "Directions/Heading");
        directions.subText = LayoutLibrary.Get<Label>(root, "Directions/Line");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Puts two audio sources on one object, so they can't be told apart by type and are reached
    /// through the component's two fields. The object is returned switched off.
    /// </summary>
    private static SceneObject BuildNoise(GameEngine engine, NoiseLook look)
    {
        var noise = new SceneObject("GameNoise", engine);
        var component = noise.AddComponent<GameNoise>();
        component.fadeInSpeed = look.FadeInSpeed;
        // The bank may be null: the clips are then null as well, while the volumes are still set
        // and the build goes on. Sounds.Instance itself must already exist.
        var bank = Sounds.Instance.GS;
        component.backgroundCrowd = noise.AddComponent<AudioSource>();
        component.backgroundCrowd.Clip = bank?.crowd_loop;
        component.backgroundCrowd.Volume = look.CrowdVolume;
        component.backgroundSqueaks = noise.AddComponent<AudioSource>();
        component.backgroundSqueaks.Clip = bank?.floor_squeaks;
        component.backgroundSqueaks.Volume = look.SqueakVolume;
        noise.SetActive(false);
        return noise;
    }

    /// <summary>
    /// Builds one square picture of look.Size on each side. The height goes into both the transform
    /// and GroundHeight, so a change to one has to be made to the other.
    /// </summary>
    private static SceneObject BuildSprayTemplate(GameEngine engine, SprayLook look)
    {
        var root = new SceneObject("SprayLogo", engine);
        root.Transform.Position = new Vector3(0f, look.Height, 0f);
        var picture = root.AddComponent<WorldPicture>();
        picture.Picture = MatchPictures.SprayMark;
        picture.Size = new Vector2(look.Size, look.Size);
        picture.GroundHeight = look.Height;
        picture.Order = 2;
        root.AddComponent<SprayLogo>().logo = picture;
        return root;
    }

    /// <summary>
    /// Makes a black strip along one edge, switched off. With top true the corners are (0, 1) and
    /// (1, 1) and the pivot is (0.5, 1), so it spans the full width and hangs 90 units down; with
    /// top false the 1s in y become 0 and it rises 90 units from the bottom.
    /// </summary>
    private static SceneObject Bar(SceneObject canvas, string name, bool top)
    {
        var bar = SceneObject.CreateWidget(name, canvas);
        bar.RectTransform!.Place(new Vector2(0, top ? 1 : 0), new Vector2(1, top ? 1 : 0), new Vector2(0.5f, top ? 1 : 0), Vector2.Zero, new Vector2(0, 90));
        bar.AddComponent<Image>().Color = Quillon.Engine.Geometry.Color.Black;
        bar.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Puts two independent components on the same root, each with its own box. Nothing is switched
    /// off here, so what shows at first depends on the layout and the components.
    /// </summary>
    private static void BuildConnectionMonitor(GameEngine engine, SceneObject canvas)
    {
        var root = GameHost.Layouts.Build("match/connection-box", canvas, engine);
        var monitor = root.AddComponent<OtherUsersDebug>();
        monitor.displayText = LayoutLibrary.Get<Label>(root, "Text");
        monitor.poorConnectionBox = LayoutLibrary.Node(root, "PoorConnection");
        monitor.pingText = LayoutLibrary.Get<Label>(root, "PoorConnection/Ping");
        var watch = root.AddComponent<RelayLinkWatch>();
        watch.lostBox = LayoutLibrary.Node(root, "LinkLost");
        watch.lostText = LayoutLibrary.Get<Label>(root, "LinkLost/Text");
        watch.stateText = LayoutLibrary.Get<Label>(root, "LinkLost/State");
    }

    /// <summary>
    /// Wires the box, the player icons, the countdown and the map vote from one layout. Only the
    /// countdown is returned, since it is the one part the controller has to be linked to.
    /// </summary>
    private static MatchmakingTimeRemaining BuildBox(GameEngine engine, SceneObject canvas, SceneObject intro)
    {
        var root = GameHost.Layouts.Build(BoxLayout, canvas, engine);
        var box = root.AddComponent<MatchmakingBox>();
        box.gamePlayIntro = intro;
        box.headingText = LayoutLibrary.Get<Label>(root, "Panel/Heading");
        box.subHeadingText = LayoutLibrary.Get<Label>(root, "Panel/SubHeading");
        box.debugText = LayoutLibrary.Get<Label>(root, "Debug");
        box.blackScreen = LayoutLibrary.Node(root, "BlackScreen");
        // The same "Panel/Cancel" node serves as the exit button here and in the map vote further
        // down, so hiding it through one hides it for both.
        box.exitButton = LayoutLibrary.Node(root, "Panel/Cancel");
        LayoutLibrary.Get<Button>(root, "Panel/Cancel").OnClick.AddListener(box.CancelButtonOnClick);
        // This node gets its Button here, whereas the Cancel node must already carry one from the
        // layout.
        var debug = LayoutLibrary.Node(root, "DebugButton").AddComponent<Button>();
        debug.OnClick.AddListener(box.DebugClick);

        var row = LayoutLibrary.Node(root, "Panel/PlayersFound");
        var icons = row.AddComponent<PlayerFoundIcons>();
        var theme = GameHost.Layouts.Theme;
        // ToArray matters: Select is lazy and its body adds components, so without it they would
        // be added when the sequence is read, and again on each further read. The array keeps the
        // children's order, so three child nodes give three icons from first to last.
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
        // The timer and the label it writes to share the "Countdown" node; both paths start from
        // the time row, not from the layout's root.
        remaining.timer = LayoutLibrary.Node(time, "Countdown").AddComponent<Quillon.Game.App.UI.Components.Timer>();
        remaining.timer.timeText = LayoutLibrary.Get<Label>(time, "Countdown");

        var vote = LayoutLibrary.Node(root, "MapVote");
        var maps = vote.AddComponent<MapSelectingBox>();
        maps.exitButton = box.exitButton;
        // Icons join the list in the order of the layout's children, so moving nodes in the layout
        // changes their positions in maps.icons.
        foreach (var child in LayoutLibrary.Node(vote, "Icons").Transform.Children)
        {
            var icon = child.Owner.AddComponent<MapIcon>();
            icon.bg = child.Owner.GetComponent<Image>();
            icon.bgColor = theme.Colour("panelInset");
            icon.bgColorSelected = theme.Colour("highlight");
            icon.votedBox = LayoutLibrary.Node(child.Owner, "Voted");
            // Each child needs a Button from the layout; a child without one stops the build with
            // a null reference error.
            child.Owner.GetComponent<Button>()!.OnClick.AddListener(icon.OnClick);
            maps.icons.Add(icon);
        }

        return remaining;
    }
}
