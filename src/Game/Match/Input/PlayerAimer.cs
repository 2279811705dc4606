using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// Shows on the floor where the local figure's pass or shot will go while the shoot stick aims (straight, curved or
/// lobbed), or how far a dash or tackle reaches without the ball, and keeps the aim the action control fires along.
/// Bringing the stick back into its dead zone after an aim cancels it. Each path is a picture on the floor 10 units
/// long along its own z, so the length formula keeps its near end at the figure.
/// </summary>
public sealed class PlayerAimer : Component
{
    public Transform? playerTransform;
    public Transform? shootVisual;
    public Transform? shootVisualLob;
    public Transform? shootVisualCurved;
    public Transform? shootVisualEndDot;
    public SceneObject? shootVisual_TutorialGuide;
    public Transform? dashVisual;
    public Color aimerRedMat = Color.Red;
    public Color aimerOrigMat = Color.White;
    public WorldPicture? dashVisualMeshRenderer;
    public Vector3 currentAim;
    public bool startedAiming;
    private bool currentAimCancelled;
    public float passLobPower;
    public bool setup;
    public float minAim = 0.3f;
    private bool _started;
    private Transform?[]? _visuals;
    private static ref PlayerAimer? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<PlayerAimer?> _instanceRun = new();

    public bool CurrentAimCancelled
    {
        get => currentAimCancelled;
        set
        {
            currentAimCancelled = value;
            startedAiming = false;
        }
    }

    /// <summary>The match's duel settings, set when the local figure's view is initialised.</summary>
    public GameplaySettingsDuel? GameplaySettings { get; set; }

    public Vector3 GetCurrentAim() => currentAim;

    /// <summary>After a release: nothing aimed, nothing cancelled.</summary>
    public void ClearAim()
    {
        startedAiming = false;
        currentAimCancelled = false;
    }

    public void Tick(Player player, bool canStartNewDash)
    {
        var controls = InputControls.Instance;
        if (controls?.ShootButton is not { } shoot || controls.ShootJoystick is not { } stick) return;
        if (!_started) Begin(player);
        if (!setup)
        {
            setup = true;
            FP lob = GameplaySettings?.PassLobPower ?? FP.Zero;
            passLobPower = lob > FP.Zero ? ToFloat(lob) : ToFloat(ChampionInfo.GetFigureSettings(PlayerJSON.Instance.currentChampion)?.PassLobPowerY ?? FP.Zero);
        }

        shoot.PlayerAimer = this;
        playerTransform = player.Transform;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        Transform.Position = playerTransform.Position;

        bool flipped = FloatingJoystick.CameraIsFlipped(Engine);
        float h = flipped ? -stick.inputVector.X : stick.inputVector.X;
        float w = flipped ? -stick.inputVector.Y : stick.inputVector.Y;
        var aim = new Vector3(h, 0f, w);
        bool hasBall = shoot.specialButton?.PlayerHasBall ?? false;
        float deadZone = GameEdition.Of(Engine).IsBasketball && !hasBall ? 0f : minAim;
        if (aim == Vector3.Zero || (MathF.Abs(h) < deadZone && MathF.Abs(w) < deadZone))
        {
            HideVisual();
            currentAim = Vector3.Zero;
            if (startedAiming)
            {
                if (!currentAimCancelled) GameVibrations.Instance?.AimerCancelled();
                CurrentAimCancelled = true;
            }

            return;
        }

        aim = aim.Length() > 0.00001f ? Vector3.Normalize(aim) : Vector3.Zero;
        Transform.Rotation = Rotations.LookRotation(aim);
        if (hasBall)
        {
            if (stick.Pressed || PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection) ShowShootVisual();
        }
        else
        {
            if (dashVisualMeshRenderer != null) dashVisualMeshRenderer.Tint = canStartNewDash ? aimerOrigMat : aimerRedMat;
            ShowDashVisual();
        }

        startedAiming = true;
        currentAimCancelled = false;
        currentAim = aim;
    }

    /// <summary>A lob while the figure stands: a lob power is set and the movement stick rests.</summary>
    public bool IsLobShot() =>
        passLobPower > 0f && InputControls.Instance?.MoveJoystick is { } move && move.Direction == Vector2.Zero;

    public void ShowShootVisual()
    {
        bool lob = IsLobShot();
        if (lob ? Active(shootVisualLob) : Active(shootVisual) && !Active(shootVisualLob)) return;
        Show(dashVisual, false);
        Show(shootVisual, !lob);
        Show(shootVisualLob, lob);
        Show(shootVisualCurved, true);
        Show(shootVisualEndDot, true);
        Tutorial.Running?.Event_PlayerShowedShootVisual(shootVisual_TutorialGuide);
        MatchSounds.Play(static s => s.light_click_2, 1f);
        GameVibrations.Instance?.AimerShowed();
    }

    public void ShowDashVisual()
    {
        if (GameEdition.Of(Engine).IsBasketball)
        {
            HideAll();
            return;
        }

        if (Active(dashVisual)) return;
        Show(dashVisual, true);
        Show(shootVisual, false);
        Show(shootVisualLob, false);
        Show(shootVisualCurved, false);
        Show(shootVisualEndDot, false);
        MatchSounds.Play(static s => s.light_click_2, 1f);
        GameVibrations.Instance?.AimerShowed();
    }

    public void HideVisual()
    {
        foreach (var visual in Visuals) visual?.Owner.SetActive(false);
    }

    public void HideAll()
    {
        foreach (var visual in Visuals)
        {
            if (Active(visual)) visual!.Owner.SetActive(false);
        }
    }

    /// <summary>Lengthens a path (and its twin) by the added length; the end dot moves to the new far end.</summary>
    public static void SetVisualScale(Transform visual, Transform? second, Transform? endDot, float addedLength, float zOffset)
    {
        Vector3 scale = visual.LocalScale;
        Vector3 at = visual.LocalPosition;
        float z = scale.Z + addedLength;
        visual.LocalScale = new Vector3(scale.X, scale.Y, z);
        visual.LocalPosition = new Vector3(at.X, at.Y, at.Z * 0.5f + z * 5f + zOffset);
        if (second != null)
        {
            second.LocalScale = visual.LocalScale;
            second.LocalPosition = visual.LocalPosition;
        }

        if (endDot != null) endDot.LocalPosition = new Vector3(at.X, at.Y, endDot.LocalPosition.Z * 0.5f + z * 10f);
    }

    /// <summary>The scene's aimer, which follows the local figure; none when the scene has none.</summary>
    public static PlayerAimer? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        private set => _instance = value;
    }

    // Hidden until the local figure's first tick shows it.
    protected override void OnCreate()
    {
        Instance = this;
        if (dashVisualMeshRenderer != null) aimerOrigMat = dashVisualMeshRenderer.Tint;
        SceneObject.SetActive(false);
    }

    // The first tick sizes the paths for the player's champion and keeps the one path it does not use at zero.
    private void Begin(Player player)
    {
        _started = true;
        minAim = PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection ? 0f : 0.3f;
        GameplaySettings ??= Player.GameplaySettings;
        var champion = PlayerJSON.Instance.currentChampion;
        if (dashVisual != null) SetVisualScale(dashVisual, null, null, ChampionInfo.GetChampTackleAimerLength(champion), ChampionInfo.GetChampTackleAimerOffsetZ(champion));
        if (shootVisual != null) SetVisualScale(shootVisual, shootVisualLob, shootVisualEndDot, ChampionInfo.GetChampPassAimerLength(champion), 0f);
        if (shootVisualCurved != null && shootVisual != null)
        {
            shootVisualCurved.LocalScale = shootVisual.LocalScale;
            shootVisualCurved.LocalPosition = shootVisual.LocalPosition;
        }

        var unused = ChampionInfo.GetChampPassAimerIsCurved(champion) ? shootVisual : shootVisualCurved;
        if (unused != null) unused.LocalScale = Vector3.Zero;
    }

    private Transform?[] Visuals => _visuals ??= [dashVisual, shootVisual, shootVisualLob, shootVisualCurved, shootVisualEndDot];

    private static bool Active(Transform? visual) => visual != null && visual.Owner.ActiveSelf;

    private static void Show(Transform? visual, bool show)
    {
        if (visual != null && visual.Owner.ActiveSelf != show) visual.Owner.SetActive(show);
    }

    private static float ToFloat(FP value) => value.RawValue / 65536f;
}
