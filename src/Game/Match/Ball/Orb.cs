/*
 * Turns the simulation's ball into what the player sees and hears. Initialize comes first: it
 * stores the context and entity view, sizes the model and subscribes four event handlers, which
 * Deinitialize removes again. Tick does nothing without that context; with it, it rolls the model,
 * settles who holds the ball, updates the off-screen marker and copies height and possession
 * times, and later steps read state that earlier ones set. The event handlers rely on what Tick
 * last stored: inGameplay, secondsIntoReplay and the static OrbTransform.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Game.App.Audio;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The view of the match ball. From the predicted frame it takes the ball's place, height and record, and from them
/// drives what is seen and heard of the ball: its size and roll, its height, what the drawn ball goes with, its
/// trails, the sounds and haptics of a collection or a bounce, and the possession record of the match.
/// </summary>
public sealed class Orb : Component, IEntity
{
    private static readonly FP OneSecond = FP.FromInt(1);

    private GameContext? _context;
    private EntityView? _root;
    private bool _hasController;
    private FPVector2 prevPos;
    /// <summary>
    /// -1 means not looked up yet; UpdateBallOffScreenIcon fills it the first time the marker needs
    /// it while the ball is held.
    /// </summary>
    private int localPlayersTeamId = -1;
    /// <summary>
    /// Starts far above kickedBallFarTime, so the powerful trail stays off until KickedBallFar sets
    /// it to zero.
    /// </summary>
    private FP secondsSinceKickedBallFar = FP.FromInt(999);
    private readonly FP kickedBallFarTime = FP.FromInt(2);
    private float secondsSinceUpdatingController;
    /// <summary>
    /// Least time between two refreshes of a held ball's follow target. Initialize lowers it to
    /// 0.02 unless low graphics are set.
    /// </summary>
    private float secondsBetweenUpdatingController = 1f;
    private EntityUpdater? entityUpdater;
    private bool inGameplay;
    private FP secondsIntoReplay;
    /// <summary>
    /// Set when the local player collects a free ball and cleared when the ball has no holder.
    /// </summary>
    private bool controlledByLocalPlayer;

    /// <summary>The ball model, scaled to the ball's radius and rolled by this view.</summary>
    public Transform? _model;

    /// <summary>The model's height above the ball's bottom, in units of its size.</summary>
    public float _heightOffset = 0.5f;

    /// <summary>Model size per unit of ball radius.</summary>
    public float _scale = 2f;

    public BallVisual? ballVisual;

    /// <summary>The ball view initialised or ticked last.</summary>
    public static Orb? Instance { get => InstanceRun.Value; set => InstanceRun.Value = value; }
    private static readonly RunLocal<Orb?> InstanceRun = new();

    /// <summary>The transform of the ball view ticked last: where the ball is, for every effect.</summary>
    public static Transform? OrbTransform { get => OrbTransformRun.Value; set => OrbTransformRun.Value = value; }
    private static readonly RunLocal<Transform?> OrbTransformRun = new();

    public bool HasController => _hasController;

    public int LocalPlayersTeamId => localPlayersTeamId;

    public BallVisual? BallVisual => ballVisual;

    /// <summary>
    /// Replaced by a new record in Initialize; Tick then overwrites both possession times from the
    /// ball's fields, so they are copies and not sums kept here.
    /// </summary>
    public OrbStats OrbStats { get; set; } = new();

    public bool IsControlledByLocalPlayer() => controlledByLocalPlayer;

    public GameContext? GameContext => _context;

    /// <summary>Whether the powerful trail follows a far kick now.</summary>
    public bool IsPowerfulTrailOn => ballVisual?.BallTailPowerful?.Emitting ?? false;

    public void Initialize(GameContext context, EntityView root)
    {
        _context = context;
        _root = root;
        context.Register?.Add(root.EntityRef, this);
        Instance = this;
        FrameView frame = context.PredictedFrame;
        EntityRef ball = frame.GetBall();
        if (ball.IsValid && frame.FindAsset(frame.Get<BallFields>(ball).Settings) is { } settings)
        {
            // Fixed-point raw values carry 16 fractional bits, hence the division by 65536. A raw
            // extent of 32768 is a radius of 0.5, which at the default scale gives size 1 and
            // lifts the model by 0.5.
            float radius = settings.PhysicsSettings.Extents.X.RawValue / 65536f;
            float size = _scale * radius;
            if (_model != null)
            {
                _model.LocalScale = new Vector3(size, size, size);
                _model.LocalPosition = new Vector3(0, size * _heightOffset, 0);
            }
        }

        context.Events.Subscribe(OnBallHitWall);
        context.Events.Subscribe(OnBallHitLaunch);
        context.Events.Subscribe(OnBallBounced);
        context.Events.Subscribe(OnBallHitRim);
        OrbStats = new OrbStats();
        if (!PlayerSettingsJSON.Instance.lowGraphics) secondsBetweenUpdatingController = 0.02f;
        // Starting from the ball's present place keeps the first Roll from taking the distance
        // from the origin as movement.
        if (_root != null) prevPos = frame.TryGet(_root.EntityRef, out Transform2D planar) ? planar.Position : default;
    }

    public void Deinitialize()
    {
        // Makes a second call, or one before Initialize, do nothing.
        if (_context == null) return;
        _context.Events.Unsubscribe(OnBallHitWall);
        _context.Events.Unsubscribe(OnBallHitLaunch);
        _context.Events.Unsubscribe(OnBallBounced);
        _context.Events.Unsubscribe(OnBallHitRim);
        _context.Register?.Remove(this);
        _context = null;
    }

    /// <summary>Shows or hides the view and its drawn ball, which lives outside it.</summary>
    public void SetActive(bool isActive)
    {
        SceneObject.SetActive(isActive);
        ballVisual?.SceneObject.SetActive(isActive);
    }

    public void Restore()
    {
    }

    public void Tick()
    {
        if (_context is not { HasRunner: true } context || _root == null) return;
        FrameView frame = context.PredictedFrame;
        EntityRef ball = _root.EntityRef;
        if (!frame.Exists(ball) || !frame.Has<BallFields>(ball)) return;
        if (context.IsReplay)
        {
            // Counts simulated time since the replay began, which gates the main trail and the
            // ball sounds. Live ticks set it back to zero, so the next replay counts from the
            // start.
            secondsIntoReplay += frame.FrameworkGlobals.DeltaTime;
            ToggleTailRenderer();
        }
        else
        {
            secondsIntoReplay = FP.Zero;
        }

        FPVector2 position = frame.Get<Transform2D>(ball).Position;
        float height = frame.TryGet(ball, out Transform2DVertical vertical) ? vertical.Position.RawValue / 65536f : 0f;
        BallFields fields = frame.Get<BallFields>(ball);
        // Must run before prevPos is overwritten below, as the roll comes from the difference
        // between the two positions.
        Roll(position, height);
        // The updater is cached and fetched again once it is no longer alive. TickHolder and the
        // marker both find the holder's view through it, so this comes before them.
        if (entityUpdater == null || !entityUpdater.IsAlive)
        {
            entityUpdater = context.EntityUpdater;
            Log.Info("Orb: found the entity view updater of its context");
        }

        // Goes before the marker update, which reads the _hasController value set here.
        TickHolder(frame, fields.Controller);
        UpdateBallOffScreenIcon(frame, fields.Controller);
        OrbTransform = Transform;
        prevPos = position;
        secondsSinceKickedBallFar += frame.FrameworkGlobals.DeltaTime;
        if (ballVisual?.BallTailPowerful is { } powerful) powerful.Emitting = secondsSinceKickedBallFar <= kickedBallFarTime;
        // Kept for OnBallHitWall, which has no frame of its own to ask. A missing gameplay
        // singleton counts as not in play.
        inGameplay = frame.TryGetSingleton(out GameplayFields gameplay) && gameplay.State == EGameplayState.Game;
        OrbStats.SecondsPossessedByTeam0 = fields.SecondsPossessedByTeam0;
        OrbStats.SecondsPossessedByTeam1 = fields.SecondsPossessedByTeam1;
        Vector3 at = Transform.Position;
        // Only the height is written here; X and Z keep the values the transform already has.
        Transform.Position = new Vector3(at.X, height, at.Z);
        if (ballVisual?.BallTailInAir is { } inAir) inAir.Emitting = height > 0.55f;
        Instance = this;
    }

    /// <summary>A far kick: the powerful trail follows the ball for the next two seconds.</summary>
    public void KickedBallFar()
    {
        // Tick adds the frame time to this and keeps the trail on while the sum is at most
        // kickedBallFarTime. Emission is also switched on here so that it need not wait for the
        // next tick.
        secondsSinceKickedBallFar = FP.Zero;
        if (ballVisual?.BallTailPowerful is { } powerful) powerful.Emitting = true;
    }

    public void OnBallHitWall(EventBallHitWall e)
    {
        // Sound and announcer are limited to running play, and the announcer also to live matches;
        // the vibration and the shake below happen in either case.
        if (inGameplay)
        {
            if (GameHost.Random.Range(0, 100) >= 50) PlaySound(MatchClips.BoingMuted, 0.5f);
            else PlaySound(MatchClips.BoingShortLoud, 0.2f);
            if (_context is { IsReplay: false } && OrbTransform != null) GameAnnouncerManager.Instance?.BallHitWall(OrbTransform.Position);
        }

        GameVibrations.Instance?.BallHitWall();
        if (OrbTransform != null) ShakeEffectManager.instance?.BallHitWall(OrbTransform.Position);
    }

    public void OnBallHitLaunch(EventBallHitLaunch e)
    {
        PlaySound(MatchClips.BoingCartoony, 0.25f);
        BallLaunch.Instance?.BallHitLaunch();
    }

    public void OnBallBounced(EventBallBounced e) => PlaySound(MatchClips.SlapDeeper, 0.25f);

    public void OnBallHitRim(EventBallHitRim e)
    {
        PlaySound(MatchClips.RattlingHinge, 0.35f);
        if (OrbTransform != null) BasketballGym.Instance?.BallHitRim(OrbTransform.Position);
    }

    /// <summary>A ball sound, unless an instant replay is less than a second old.</summary>
    public void PlaySound(Func<GameSounds, AudioClip?> clip, float volume)
    {
        // Covers the collection sounds of TickHolder as well as the event sounds, since they all
        // pass through here.
        if (_context is { IsReplay: true } && secondsIntoReplay < OneSecond) return;
        MatchSounds.Play(clip, volume);
    }

    /// <summary>During an instant replay the main trail shows only after a quarter second, so the jump to the replay's start leaves no streak.</summary>
    public void ToggleTailRenderer()
    {
        // Raw 16384 is 16384 / 65536 = 0.25 seconds.
        if (ballVisual?.BallTail is { } tail) tail.Enabled = secondsIntoReplay > FP.FromRaw(16384);
    }

    /// <summary>Who holds the ball, as the off-screen marker colours itself; the marker comes with the ball's looks.</summary>
    public void UpdateBallOffScreenIcon(FrameView frame, EntityRef holder)
    {
        // During a replay the marker is left as the live match last set it.
        if (_context == null || _context.IsReplay || Zozaz.GUI.BallOffScreenIcon.Instance is not { } marker) return;
        marker.ObjectToFollow ??= Transform;
        // Shown only in play; the HUD takes this over once it is in the scene.
        marker.Visible = frame.TryGetSingleton(out GameplayFields gameplay) && gameplay.State == EGameplayState.Game;
        if (!_hasController)
        {
            marker.CurrentBallOwner = Zozaz.GUI.BallOffScreenIcon.BallOwner.NoOne;
            return;
        }

        if (localPlayersTeamId == -1)
        {
            // Team 0 is the fallback when the local player has no valid seat. It also replaces the
            // -1, so the lookup is not repeated on later ticks.
            localPlayersTeamId = 0;
            EntityRef seat = frame.GetGhost(_context.LocalPlayer);
            if (seat.IsValid) localPlayersTeamId = _context.GetGameplay().FindTeamByPlayerGhost(seat);
        }

        // A holder without a view or a Player component yields -1, which matches neither team 0
        // nor team 1 and so shows as the opponent.
        int holderTeam = entityUpdater?.FindView(holder)?.GetComponent<Player>()?.TeamId ?? -1;
        marker.CurrentBallOwner = holderTeam == localPlayersTeamId ? Zozaz.GUI.BallOffScreenIcon.BallOwner.Local : Zozaz.GUI.BallOffScreenIcon.BallOwner.Opponent;
    }

    protected override void OnFixedUpdate() => secondsSinceUpdatingController += Time.DeltaTime;

    protected override void OnDestroy()
    {
        // The drawn ball is not a child of this view and would outlive it, so it is destroyed
        // here. Its spectate object goes first, while the visual can still be read.
        if (ballVisual is { IsAlive: true } visual)
        {
            if (visual.spectate is { IsAlive: true } spectate) SceneObject.Destroy(spectate);
            SceneObject.Destroy(visual.SceneObject);
        }
    }

    private void Roll(FPVector2 position, float height)
    {
        // The simulation's plane is X and Y; its Y becomes the scene's Z.
        FPVector2 d = position - prevPos;
        FP q = d.X * d.X + d.Y * d.Y;
        // A ball at rest has no direction to roll in, so the model keeps its rotation.
        if (q <= FP.Zero || _model == null) return;
        float dx = d.X.RawValue / 65536f;
        float dz = d.Y.RawValue / 65536f;
        float theta = MathF.Atan2(dz, dx);
        // The roll axis lies flat, a quarter turn from the direction of travel. Moving along +X
        // gives theta 0 and the axis +Z; the negative angle below then carries the top of the ball
        // towards +X, a forward roll.
        var axis = new Vector3(MathF.Cos(theta + MathF.PI / 2), 0, MathF.Sin(theta + MathF.PI / 2));
        float k = height > 0.05f ? 0.25f : 1f;
        float distance = FPMath.Sqrt(q).RawValue / 65536f;
        // A move of 0.1 with a frame time of 0.02 turns a ball on the ground by 0.02 * 0.1 *
        // -20000 = -40 degrees, and one above height 0.05 by a quarter of that, -10.
        float degrees = k * Time.DeltaTime * (distance * -20000f);
        // The new turn is multiplied on the left, so it is about the world axis and not the
        // model's own turned one. Normalizing stops rounding errors from building up over many
        // ticks.
        _model.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f) * _model.Rotation);
    }

    private void TickHolder(FrameView frame, EntityRef controller)
    {
        if (!controller.IsValid)
        {
            // OrbTransform is still null before the first full tick, so this view's own transform
            // stands in.
            ballVisual?.FollowTransform(OrbTransform ?? Transform, 15f);
            controlledByLocalPlayer = false;
            _hasController = false;
            return;
        }

        // A ball that was free on the last tick is handled at once; the wait applies only while it
        // stays held.
        if (_hasController && secondsSinceUpdatingController <= secondsBetweenUpdatingController) return;
        secondsSinceUpdatingController = 0f;
        Player? player = entityUpdater?.FindView(controller)?.GetComponent<Player>();
        if (player != null && player.BallPlaceholder != null) ballVisual?.FollowTransform(player.BallPlaceholder, 3f);
        // Collection effects belong to the change from free to held. A later refresh for a held
        // ball only renews the follow target.
        if (!_hasController && player != null)
        {
            if (_context is { IsReplay: false }) Tutorial.Instance?.Event_PlayerGotBall(player);
            if (player.IsLocal)
            {
                PlaySound(MatchClips.LightClick, 1f);
                controlledByLocalPlayer = true;
            }
            else
            {
                PlaySound(MatchClips.SlapDeeper, 1f);
            }

            GameVibrations.Instance?.CollectedBall(player.IsLocal);
            if (_context is { IsReplay: false })
            {
                GameAnnouncerManager.Instance?.CollectedBall(player.PlayFabId, Transform.Position, player.IsLocal, player.IsTeammate, player.TeamId, ChampionInfo.GetChampIsFemale(player.ChampionCharacter));
            }
        }

        // Set last, because the block above reads the old value to tell a new collection from a
        // refresh.
        _hasController = true;
    }
}
