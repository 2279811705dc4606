/*
 * Puts the match controls and the local figure's aiming marks together and wires their components
 * to each other. Build makes the object tree from the layout, finds its nodes by path, adds a
 * component to each control and hands them to one InputControls holder, through which input
 * sampling reads them. BuildAimer uses no layout: it creates its floor pictures in code and gives
 * them to a PlayerAimer. Colours, sizes and the special key come from the MatchPlayLook passed in,
 * so nothing is kept here between calls.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Input;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Zozaz;

/// <summary>
/// Builds the in-match controls from the layout "match/controls" (the movement stick bottom left, the shoot stick
/// bottom right, the special button beside it, the keys' hint) and the local figure's aimer, whose paths are
/// pictures on the floor.
/// </summary>
public static class InputControlsBuilder
{
    public const string Layout = "match/controls";

    public static InputControls Build(SceneObject canvas, MatchPlayLook look)
    {
        var root = GameHost.Layouts.Build(Layout, canvas, canvas.Engine);
        // The holder sits on the layout's root and publishes itself as InputControls.Instance when
        // enabled. AimVisualsBuilder.BuildMovementIndicator returns null without a live instance,
        // so the controls have to exist before it is called. In a watched replay the holder
        // destroys this root, and the whole tree goes with it.
        var controls = root.AddComponent<InputControls>();
        var canvasComponent = canvas.GetComponent<Canvas>();
        var move = Stick(root, "MoveJoystick", canvasComponent, look);
        // FloatingJoystick.Setup reads this flag and the shoot stick's when the component starts,
        // to choose locking and the button look, so both must be set before then.
        move.isMoveJoystick = true;
        // Only the movement stick gets the keys; CheckKeyBoardInputs returns at once on the shoot
        // stick, where this stays false.
        move.asdwKeysEnabled = true;
        var shoot = Stick(root, "ShootJoystick", canvasComponent, look);
        shoot.isShootJoystick = true;
        // The stick switches these icons by possession: pass and steal in basketball, pass and
        // shoot in the other edition. A null icon makes it skip the pair.
        shoot.handleBoxIconZorelPass = LayoutLibrary.Node(root, "ShootJoystick/Base/Handle/Pass");
        shoot.handleBoxIconZorelSteal = LayoutLibrary.Node(root, "ShootJoystick/Base/Handle/Steal");
        shoot.handleBoxIconShoot = LayoutLibrary.Node(root, "ShootJoystick/Base/Handle/Shoot");
        // While the shoot stick is a button or auto-aim is on, dragging the movement stick copies
        // its vector through this link.
        move.shootJoystick = shoot;

        var special = LayoutLibrary.Node(root, "SpecialButton").AddComponent<SpecialButton>();
        special.handleImage = LayoutLibrary.Get<Image>(root, "SpecialButton/Face");
        special.handleImage.Color = look.SpecialColor;
        special.handlePressedColor = look.SpecialPressedColor;
        special.jumpIcon = LayoutLibrary.Node(root, "SpecialButton/Face/Jump");
        special.shootIcon = LayoutLibrary.Node(root, "SpecialButton/Face/Shoot");
        special.fakeIcon = LayoutLibrary.Node(root, "SpecialButton/Face/Fake");
        // An unreadable key name stops the build with the file and value in the message, rather
        // than leaving the special without its key.
        if (KeyNames.TryParse(look.SpecialKey, out Key key)) special.key = key;
        else throw new InvalidDataException("match/scene/" + MatchPlayLook.File + ": SpecialKey \"" + look.SpecialKey + "\" is not a key name");

        var button = shoot.SceneObject.AddComponent<ShootButton>();
        button.shootJoystick = shoot;
        button.specialButton = special;

        controls.moveJoystick = move;
        controls.shootJoystick = shoot;
        controls.shootButton = button;
        controls.specialButton = special;
        LayoutLibrary.Get<Label>(root, "Hint/Text").Text = Hint(canvas.Engine, look.SpecialKey);
        LayoutLibrary.Node(root, "Hint").AddComponent<ControlsHint>().seconds = look.HintSeconds;
        return controls;
    }

    /// <summary>The short line of desktop keys under the controls.</summary>
    public static string Hint(GameEngine engine, string specialKey) =>
        engine.Localization.Translate(GameEdition.Of(engine).IsBasketball ? "ControlsHintBasketball" : "ControlsHintSoccer").Replace("{key}", specialKey.ToUpperInvariant(), StringComparison.Ordinal);

    /// <summary>The aimer of the local figure: straight, lobbed and curved paths with their end, and the dash reach, as pictures on the floor.</summary>
    public static PlayerAimer BuildAimer(GameEngine engine, MatchPlayLook look)
    {
        var root = new SceneObject("PlayerAimer", engine);
        var straight = Path(root, "ShootVisual", AimPictures.Straight, look.AimColor, look.AimWidth, look);
        var lob = Path(root, "ShootVisualLob", AimPictures.Lob, look.LobColor, look.AimWidth * 1.6f, look);
        var curve = Path(root, "ShootVisualCurved", AimPictures.Curved, look.AimColor, look.AimWidth * 4f, look);
        var dash = Path(root, "DashVisual", AimPictures.Dash, look.DashColor, look.AimWidth * 2.4f, look);
        var dot = SceneObject.Create("ShootVisualEndDot", root);
        var target = dot.AddComponent<WorldPicture>();
        target.Picture = AimPictures.EndDot;
        target.Tint = look.AimColor;
        target.Size = new Vector2(look.AimEndSize, look.AimEndSize);
        target.Order = 3;

        var aimer = root.AddComponent<PlayerAimer>();
        aimer.shootVisual = straight.Transform;
        aimer.shootVisualLob = lob.Transform;
        aimer.shootVisualCurved = curve.Transform;
        aimer.shootVisualEndDot = dot.Transform;
        aimer.dashVisual = dash.Transform;
        // The dash is handed over twice, as a transform and as the picture itself. The two "Mat"
        // fields hold colours, and aimerOrigMat equals the tint the dash starts with.
        aimer.dashVisualMeshRenderer = dash;
        aimer.aimerRedMat = look.DashBlockedColor;
        aimer.aimerOrigMat = look.DashColor;
        // Only the pictures are hidden; the root stays active, so the aimer on it is not switched
        // off with them.
        foreach (var visual in new[] { straight.SceneObject, lob.SceneObject, curve.SceneObject, dash.SceneObject, dot }) visual.SetActive(false);
        return aimer;
    }

    private static FloatingJoystick Stick(SceneObject root, string path, Canvas? canvas, MatchPlayLook look)
    {
        var stick = LayoutLibrary.Node(root, path).AddComponent<FloatingJoystick>();
        stick.background = LayoutLibrary.Node(root, path + "/Base").RectTransform;
        stick.backgroundImage = LayoutLibrary.Get<Image>(root, path + "/Base");
        stick.handle = LayoutLibrary.Node(root, path + "/Base/Handle").RectTransform;
        stick.handleImage = LayoutLibrary.Get<Image>(root, path + "/Base/Handle");
        // Must be set before the stick starts: Setup copies this colour as the resting one that
        // ShowUnpressed puts back.
        stick.handleImage.Color = look.KnobColor;
        stick.handlePressedColor = look.KnobPressedColor;
        stick.handleBehindImage = LayoutLibrary.Get<Image>(root, path + "/Base/Behind");
        // The stick's radius is multiplied by the canvas scale, with null counting as 1: a base
        // 200 wide at local scale 1 and canvas scale 1.5 gives 200 × 0.5 × 1.5 = 150.
        stick.canvas = canvas;
        return stick;
    }

    // A path 10 units long along z (the aimer scales it), lying on the floor.
    private static WorldPicture Path(SceneObject root, string name, Picture picture, Quillon.Engine.Geometry.Color colour, float width, MatchPlayLook look)
    {
        var visual = SceneObject.Create(name, root);
        var path = visual.AddComponent<WorldPicture>();
        path.Picture = picture;
        path.Tint = colour;
        path.Size = new Vector2(width, 10f);
        path.Order = 2;
        // Only the length is scaled: an AimBaseScale of 0.5 makes the path 5 units long and leaves
        // its width alone.
        visual.Transform.LocalScale = new Vector3(1f, 1f, look.AimBaseScale);
        return path;
    }
}
