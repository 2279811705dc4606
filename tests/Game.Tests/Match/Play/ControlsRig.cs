/*
 * Puts the in-match controls on a fresh canvas so that tests can work the joysticks and the
 * shooting bar by hand. The constructor applies the player settings and screen size first, then
 * builds the canvas and controls and steps one frame to start them. The geometry helpers and
 * OpenBar rely on that finished state. Disposing the rig disposes the match driver it runs on.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>The in-match controls as the match scene builds them, on a canvas of their own in an otherwise empty scene.</summary>
public sealed class ControlsRig : IDisposable
{
    public ControlsRig(bool basketball = true, int width = 1920, int height = 1080, Action<PlayerSettingsJSON>? settings = null, bool practice = false, Action? before = null)
    {
        Match = new MatchDriver(basketball);
        if (practice) MatchDriver.PracticeSetup();
        PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection = false;
        settings?.Invoke(PlayerSettingsJSON.Instance);
        // Runs after the settings are applied and before any control exists, so what it changes is
        // already in place when the controls are built.
        before?.Invoke();
        Match.Driver.Engine.SetScreenSize(width, height);
        Canvas = SceneObject.CreateWidget("Canvas", null, Match.Driver.Engine);
        Canvas.AddComponent<Canvas>();
        Controls = InputControlsBuilder.Build(Canvas, MatchPlay.Look);
        Match.Driver.StepFrame();
    }

    public SceneObject Canvas { get; }

    public MatchDriver Match { get; }

    public InputControls Controls { get; }

    public FloatingJoystick Move => Controls.MoveJoystick!;

    public FloatingJoystick Shoot => Controls.ShootJoystick!;

    public static Vector2 Centre(FloatingJoystick stick) => new(stick.background!.Position.X, stick.background.Position.Y);

    /// <summary>
    /// Half the background's width, taken through its own scale and the canvas's: 200 wide at scale
    /// 1 with a canvas factor of 1.5 gives 150 screen units.
    /// </summary>
    public static float Radius(FloatingJoystick stick) => stick.background!.Size.X * 0.5f * stick.background.LocalScale.X * stick.canvas!.ScaleFactor;

    /// <summary>A figure's overlay from the scene's template, on the canvas, with its shooting bar open at the distance.</summary>
    public ShootingBar OpenBar(float distance)
    {
        var overlay = Match.Driver.Engine.Resources.Instantiate(PlayerOverlay.Template, Canvas.Transform)!.GetComponent<PlayerOverlay>()!;
        // An overlay puts its bars away when it starts, so a frame must pass before the bar is
        // opened or that start would hide it again.
        Match.Driver.StepFrame();
        overlay.ShootingBarShow(distance);
        return overlay.shootingBar!;
    }

    public void Dispose() => Match.Dispose();
}
