using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Simulation.Match;

namespace Zozaz;

/// <summary>
/// The special control: without the ball a jump, with it under basketball rules the shooting bar, whose arrow the
/// release stops to give the shot its accuracy offset. Like the action control it only stores its result, which the
/// input sampling sends on <see cref="holdThisManyFrames"/> polls. On the desktop one key does what a finger does:
/// its press is the finger going down, its release the click.
/// </summary>
public sealed class SpecialButton : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const float PumpFake = -128f;

    private bool gameInput_specialActivated;
    private float gameInput_specialAimOffset;
    private bool gameInput_specialBeingAimed;
    private float gameInput_specialBeingAimedStartTime;
    private int holdFrames;
    private bool _hasBall;

    public int holdThisManyFrames = 5;
    public SceneObject? jumpIcon;
    public SceneObject? shootIcon;
    public SceneObject? fakeIcon;
    public Image? handleImage;
    public Color handlePressedColor = Color.White;
    public Color handleColor = Color.White;
    public bool pointerDown;

    /// <summary>One marker per team id: where that team shoots.</summary>
    public List<SceneObject> goals = new();

    public Player? player;

    /// <summary>The key that stands in for a finger on the button (a setting of the controls' data).</summary>
    public Key key = KeyNames.Parse("e");

    public bool GameInput_specialActivated => gameInput_specialActivated;

    public float GameInput_specialAimOffset => gameInput_specialAimOffset;

    public bool GameInput_specialBeingAimed => gameInput_specialBeingAimed;

    public float GameInput_specialBeingAimedStartTime => gameInput_specialBeingAimedStartTime;

    public int HoldFrames => holdFrames;

    /// <summary>Whether the local figure held the ball at its last tick.</summary>
    public bool PlayerHasBall => player != null && _hasBall;

    /// <summary>The engine clock the bar's times are taken on.</summary>
    public float Now => (float)Time.Elapsed;

    public void ConsumeGameInput_specialActivated()
    {
        holdFrames++;
        if (holdFrames >= holdThisManyFrames)
        {
            gameInput_specialActivated = false;
            holdFrames = 0;
        }
    }

    /// <summary>Per tick of the local figure: the icon of what a press would do now.</summary>
    public void Tick(Player localPlayer, bool specialShootsAtGoal, bool hasBall)
    {
        player = localPlayer;
        _hasBall = hasBall;
        if (goals.Count == 0 && localPlayer.GameContext is { HasRunner: true } context) PlaceGoals(context.PredictedFrame);
        if (hasBall)
        {
            if (jumpIcon is { ActiveSelf: true })
            {
                pointerDown = false;
                Face(handleColor);
            }

            Show(jumpIcon, false);
            Show(shootIcon, specialShootsAtGoal);
            Show(fakeIcon, !specialShootsAtGoal);
        }
        else
        {
            Show(jumpIcon, true);
            Show(shootIcon, false);
            Show(fakeIcon, false);
        }
    }

    public void OnPointerDown(PointerEvent pointer) => Press();

    public void OnPointerEnter(PointerEvent pointer)
    {
        if (pointerDown) Face(handlePressedColor);
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        pointerDown = false;
        HideShootingBar();
    }

    public void OnPointerClick(PointerEvent pointer) => Click();

    public void Press()
    {
        pointerDown = true;
        if (PlayerHasBall) ShowShootingBar();
        else Execute(false);
        Face(handlePressedColor);
    }

    public void Click()
    {
        if (pointerDown) Execute(true);
        pointerDown = false;
        Face(handleColor);
    }

    public void ShowShootingBar()
    {
        if (Player.GameplaySettings is not { Quillon: true }) return;
        PlayerOverlay.localPlayer?.ShootingBarShow(GetDistanceToGoal());
        gameInput_specialBeingAimed = true;
        gameInput_specialBeingAimedStartTime = Now;
    }

    public void HideShootingBar()
    {
        PlayerOverlay.localPlayer?.ShootingBarHide();
        gameInput_specialBeingAimed = false;
        Face(handleColor);
    }

    public void Execute(bool onFingerUp)
    {
        float offset = PlayerOverlay.localPlayer?.ShootingBarShot() ?? 0f;
        bool aimed = gameInput_specialBeingAimed;
        holdFrames = 0;
        gameInput_specialBeingAimed = false;
        gameInput_specialAimOffset = offset;
        bool withBall = jumpIcon is not { ActiveSelf: true };
        if (withBall && aimed) LogShot(offset);
        if (offset == PumpFake && GameEdition.Of(Engine).IsBasketball && withBall)
        {
            MatchSounds.Play(static s => s.noAmmo_quick, 0.1f);
            PlayerOverlay.localPlayer?.ShowFake();
        }
        else
        {
            gameInput_specialActivated = true;
            if (withBall) MatchSounds.Play(static s => s.noAmmo_quick, 0.1f);
            else if (!onFingerUp) MatchSounds.Play(static s => s.quickJump, 0.4f);
        }

        Face(handleColor);
    }

    // One line a shot of the local player: who, from how far, how long the bar ran and where it stopped.
    private void LogShot(float offset)
    {
        float distance = PlayerOverlay.localPlayer?.shootingBar?.dist ?? GetDistanceToGoal();
        string what = offset == PumpFake ? "pump fake" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"offset {offset:0.00}");
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Shot: {player?.PlayerName ?? "the player"} from {distance:0.0} m, held {Now - gameInput_specialBeingAimedStartTime:0.00} s, {what}"));
    }

    public void BotExecuteSpecial() => Execute(false);

    public void ShootButtonPressed()
    {
        if (PlayerHasBall) ShowShootingBar();
    }

    public void ShootButtonPointerUp() => Execute(false);

    /// <summary>Straight-line distance from the local figure to the goal its team shoots at; 0 before both are known.</summary>
    public float GetDistanceToGoal()
    {
        if (player == null || Player.LocalPlayerTransform is not { } figure) return 0f;
        int team = player.TeamId;
        if (team < 0 || team >= goals.Count || !goals[team].IsAlive) return 0f;
        return Vector3.Distance(goals[team].Transform.Position, figure.Position);
    }

    /// <summary>
    /// One marker per team on the floor of the match's field, where that team shoots: the middle of the first goal
    /// of the first other team, as the simulation aims at it.
    /// </summary>
    public void PlaceGoals(Quillon.Lockstep.Frames.FrameView frame)
    {
        if (!frame.TryGetSingleton(out Quillon.Simulation.Schema.Field field) || frame.FindAsset(field.Settings) is not { } settings) return;
        var teams = settings.Teams;
        for (int team = 0; team < teams.Length; team++)
        {
            int other = team == 0 ? 1 : 0;
            var marker = new SceneObject("Goal of team " + team, Engine);
            if (other < teams.Length && teams[other].Goals.Length > 0)
            {
                var aim = Quillon.Simulation.Schema.Field.AimPoint(teams[other]);
                marker.Transform.Position = new Vector3(FixedPoint.ToFloat(aim.X), 0f, FixedPoint.ToFloat(aim.Y));
            }

            goals.Add(marker);
        }
    }

    protected override void OnStart()
    {
        var setup = GamePlaySetup.Instance;
        if (setup.GoToTutorial || PlayerJSON.Instance.GetTotalTrophies() < RemoteConfigSoccer.Instance.GetMinTrophiesForSpecialButton())
        {
            SceneObject.SetActive(false);
            return;
        }

        if (handleImage != null) handleColor = handleImage.Color;
        if (GameEdition.Of(Engine).IsBasketball)
        {
            if (handleImage != null)
            {
                handleImage.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                handleImage.Transform.LocalPosition += new Vector3(20f, -130f, 0f);
            }

            Transform.LocalScale = new Vector3(1.9f, 1.9f, 1f);
            Transform.LocalPosition += new Vector3(-70f, 240f, 0f);
        }

        var settings = PlayerSettingsJSON.Instance;
        float shift = (settings.joystickSize < 1 ? 0 : settings.joystickSize * 5 - 500) + (settings.joystickDistanceFromCorner < 1 ? 0 : settings.joystickDistanceFromCorner * 3 - 300);
        Transform.LocalPosition -= new Vector3(shift, 0f, 0f);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.WasKeyPressed(key)) Press();
        if (input.WasKeyReleased(key)) Click();
    }

    private static void Show(SceneObject? icon, bool show)
    {
        if (icon != null && icon.ActiveSelf != show) icon.SetActive(show);
    }

    private void Face(Color color)
    {
        if (handleImage != null) handleImage.Color = color;
    }
}
