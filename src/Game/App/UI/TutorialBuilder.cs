using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Zozaz;

namespace Quillon.Game.App.UI;

/// <summary>
/// Puts the tutorial into the match scene of a tutorial match: the overlay (layout "match/tutorial": the message
/// panel, the how-to-hold picture, the hint place) hidden under the view set, a thumb over each control, the three
/// guide arrows on the pitch and the aim guide with its two targets on the local aimer; its controls play as sticks.
/// </summary>
public static class TutorialBuilder
{
    public const string Layout = "match/tutorial";
    public const string ThumbLayout = "match/tutorial-thumb";

    /// <summary>The authored values, read once per process from data/match/scene.</summary>
    public static TutorialLook Look() =>
        _look ??= SceneData.Read<TutorialLook>(GameHost.DataRoot(), TutorialLook.File, GameHost.Layouts.Theme.Palette).Checked(SceneData.Folder + "/" + TutorialLook.File);

    private static ref TutorialLook? _look => ref _lookRun.Value;
    private static readonly RunLocal<TutorialLook?> _lookRun = new();

    /// <summary>Builds the tutorial, hidden, and returns its object; the HUD switches it on once play begins.</summary>
    public static SceneObject Build(SceneObject gui, InputControls controls, PlayerAimer? aimer, SceneObject? topBar)
    {
        var engine = gui.Engine;
        var look = Look();
        new SceneObject("TutorialSticks", engine).AddComponent<TutorialSticks>();
        var root = GameHost.Layouts.Build(Layout, gui, engine);
        root.SetActive(false);
        var tutorial = root.AddComponent<Tutorial>();
        tutorial.texts = look.Texts;
        tutorial.topBar = topBar;
        tutorial.howToHoldDevice = LayoutLibrary.Node(root, "HowToHold");
        var message = LayoutLibrary.Node(root, "Message").AddComponent<TutorialMessage>();
        message.message = LayoutLibrary.Get<Label>(root, "Message/Visual/Text");
        tutorial.tutorialMessage = message;
        tutorial.moveJoystick = controls.moveJoystick;
        tutorial.shootJoystick = controls.shootJoystick;
        if (controls.moveJoystick != null) controls.moveJoystick.thumbAnimation = Thumb(controls.moveJoystick);
        if (controls.shootJoystick != null) controls.shootJoystick.thumbAnimation = Thumb(controls.shootJoystick);
        tutorial.tutorialMoveArrow0 = Arrow(engine, "TutorialMoveArrow0", look.Arrows[0], look);
        tutorial.tutorialMoveArrow1 = Arrow(engine, "TutorialMoveArrow1", look.Arrows[1], look);
        tutorial.tutorialMoveArrow2 = Arrow(engine, "TutorialMoveArrow2", look.Arrows[2], look);
        tutorial.hoverMessage_Prefab = engine.Resources.LoadTemplate(MainUiIcons.HoverMessageTemplate);
        tutorial.hoverMessageLocation = LayoutLibrary.Node(root, "HintAnchor").Transform;
        if (aimer != null) aimer.shootVisual_TutorialGuide = Guide(aimer.SceneObject, look);
        return root;
    }

    // The thumb sits on the stick's base, so it goes where the base goes and hides with its control.
    private static Animator Thumb(FloatingJoystick stick)
    {
        var parent = stick.background?.Owner ?? stick.SceneObject;
        var root = GameHost.Layouts.Build(ThumbLayout, parent, stick.Engine);
        var animator = root.AddComponent<Animator>();
        var thumb = root.AddComponent<TutorialThumb>();
        thumb.animator = animator;
        thumb.finger = LayoutLibrary.Node(root, "Finger").RectTransform;
        root.SetActive(false);
        return animator;
    }

    private static SceneObject Arrow(GameEngine engine, string name, Vector2 at, TutorialLook look)
    {
        var arrow = new SceneObject(name, engine);
        arrow.Transform.Position = new Vector3(at.X, 0f, at.Y);
        var ring = SceneObject.Create("Ring", arrow).AddComponent<WorldPicture>();
        ring.Picture = GeneratedPictures.Ring("Tutorial arrow ring", 128, 16f);
        ring.Size = new Vector2(2.5f, 2.5f);
        ring.Tint = look.RingColor;
        var pointer = SceneObject.Create("Pointer", arrow);
        pointer.Transform.LocalPosition = new Vector3(0f, TutorialArrow.Height, 0f);
        // An arrow standing over the ring, turned over so it points down at it; the camera sees it from behind our goal.
        var picture = SceneObject.Create("Arrow", pointer);
        picture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var arrowPicture = picture.AddComponent<WorldPicture>();
        arrowPicture.Picture = GeneratedPictures.Arrow("Tutorial arrow", 96, 128);
        arrowPicture.Facing = PictureFacing.Upright;
        arrowPicture.Size = new Vector2(1.4f, 1.9f);
        arrowPicture.Tint = look.ArrowColor;
        arrow.AddComponent<TutorialArrow>().pointer = pointer.Transform;
        arrow.SetActive(false);
        return arrow;
    }

    // A band along the aim with a dot on each target: shown while the aim would reach the teammate.
    private static SceneObject Guide(SceneObject aimer, TutorialLook look)
    {
        var guide = SceneObject.Create("TutorialGuide", aimer);
        float far = look.GuideTargets.Max();
        var band = guide.AddComponent<LineStrip>();
        band.Color = look.GuideColor;
        band.Width = 0.55f;
        band.Points.Add(new Vector3(0f, 0.05f, 0.8f));
        band.Points.Add(new Vector3(0f, 0.05f, far));
        for (int i = 0; i < 2; i++)
        {
            var target = SceneObject.Create("Target" + (i + 1), guide);
            target.Transform.LocalPosition = new Vector3(0f, 0f, look.GuideTargets[i]);
            var dot = target.AddComponent<WorldPicture>();
            dot.Picture = GeneratedPictures.Disc("Tutorial guide target", 64);
            dot.Size = new Vector2(0.9f, 0.9f);
            dot.Tint = look.GuideColor;
        }

        guide.SetActive(false);
        return guide;
    }
}
