/*
 * Carries one simulated figure into its view, once per simulation tick. Tick reads the predicted
 * frame, then hands the figure's fields to helpers that set animator flags, start sounds, copy
 * statistics and set the model's height; it does nothing until Initialize has supplied the context
 * and the root. The helpers compare the frame with latches such as _isTackled and _startedSlide,
 * so a state lasting many ticks starts its effect once. TickTackle has to run before TickDash,
 * because the pass animation reads the tackle latch. OnUpdate runs on engine time instead and
 * measures how long the figure has stood still, which Tick reads back.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Progression;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz;

// The per-tick half of the figure view: the figure's state into the animator, its sounds, its statistics and its height.
public partial class Player
{
    /// <summary>Dribble interval while moving with the ball: 4/3 s, truncated to fixed point.</summary>
    public static readonly FP DribbleWhileMoving = FP.FromRaw(87381);

    /// <summary>Dribble interval while standing with the ball under basketball rules: 1.75 s.</summary>
    public static readonly FP DribbleWhileStanding = FP.FromRaw(114688);

    private static readonly FP OneSecond = FP.FromInt(1);
    private static readonly FP HalfSecond = FP.FromRaw(32768);
    /// <summary>
    /// Raw values count 1/65536 s, so these margins are 0.25 s and about 0.05 s; TickDash uses them
    /// to end a slide's windup early.
    /// </summary>
    private static readonly FP WindupMarginLong = FP.FromRaw(16384);
    private static readonly FP WindupMarginShort = FP.FromRaw(3275);

    private float moveSpeed;
    /// <summary>
    /// Starts far above the 0.15 s threshold, so a figure that has not moved yet counts as long at
    /// rest.
    /// </summary>
    private float secondsAtMoveSpeedZero = 99f;
    private readonly float minSecondsBeforeSettingsMoveSpeedToZero = 0.15f;
    private FP secondsIntoReplay;
    private FP kickSoundTimer;
    private FP kickSoundTimeBetween = DribbleWhileMoving;
    /// <summary>
    /// These latches remember what has already been played. Each must be cleared when its state
    /// ends, or the next slide, windup, tackle or kick stays silent.
    /// </summary>
    private bool _startedSlide;
    private bool _startedJump;
    private bool _isTackled;
    private bool _kickedBall;

    /// <summary>
    /// Reads 10 during a passing dash, whatever speed the simulation holds, because Tick overrides
    /// the field.
    /// </summary>
    public float MoveSpeed => moveSpeed;

    public FP KickSoundTimeBetween => kickSoundTimeBetween;

    public void Tick()
    {
        if (_context is not { HasRunner: true } context || _root == null) return;
        FrameView frame = context.PredictedFrame;
        EntityRef entity = _root.EntityRef;
        // The entity can be absent from the predicted frame, so both checks come before the fields
        // are read.
        if (!frame.Exists(entity) || !frame.Has<FigureFields>(entity)) return;
        FP delta = frame.FrameworkGlobals.DeltaTime;
        secondsIntoReplay = context.IsReplay ? secondsIntoReplay + delta : FP.Zero;

        FigureFields figure = frame.Get<FigureFields>(entity);
        FigureSettings? settings = frame.FindAsset(figure.Settings);
        // A seat that gains a player after initialisation is read again here. ReInitialize sets
        // the flag itself, so this happens once; if it returns early, the flag stays false and the
        // next tick tries again.
        if (!_isPlayerAssigned && figure.Player.IsValid) ReInitialize();

        moveSpeed = ToFloat(figure.MoveSpeed);
        // The fixed speed gives a speed term of 0.5 below (0.05 * 10) and also makes the figure
        // count as moving for the dribble timer.
        if (figure.PassingBall && figure.DashTime > FP.Zero) moveSpeed = 10f;
        // Without an animator or settings the tick ends here, so statistics, height and overlay
        // keep their last values; moveSpeed is already updated for OnUpdate.
        if (animator == null || settings == null) return;

        float speedTerm = moveSpeed > 0.001f || secondsAtMoveSpeedZero > minSecondsBeforeSettingsMoveSpeedToZero ? 0.05f * moveSpeed : 0f;
        FPVector2 inertia = figure.VelocityInertia;
        float inertiaLength = ToFloat(FPMath.Sqrt(inertia.X * inertia.X + inertia.Y * inertia.Y));
        // With no duel settings the multiplier is zero and inertia drops out of the animated
        // speed.
        float inertiaMultiplier = GameplaySettings == null ? 0f : ToFloat(GameplaySettings.VelocityInertiaAffectMultiplier);
        animator.SetFloat("MoveSpeed", speedTerm + inertiaLength * 0.002f * inertiaMultiplier);

        bool held = HasBall(frame);
        bool basketballRules = GameplaySettings is { Quillon: true };
        if (held && moveSpeed > 0.001f)
        {
            kickSoundTimer += delta;
            kickSoundTimeBetween = DribbleWhileMoving;
        }
        else if (held && basketballRules)
        {
            kickSoundTimer += delta;
            kickSoundTimeBetween = DribbleWhileStanding;
        }
        else
        {
            // Reached without the ball, and also when standing with it outside basketball rules,
            // so the next dribble interval is counted from zero.
            kickSoundTimer = FP.Zero;
        }

        KickBallSound();
        animator.SetBool("HasBall", held);
        // Lowered on every tick; TickDash, further down, raises it again while the slide goes on.
        animator.SetBool("Slide", false);
        animator.SetFloat("SecondsSinceDashEnded", ToFloat(figure.SecondsSinceDashEnded));
        animator.SetBool("PassingBall", figure.PassingBall);
        if (held) animator.SetBool("SlideEnd", false);

        TickTackle(figure);
        TickKick(figure, settings);
        TickDash(figure, settings);
        // Shared by all views, so only the live local figure writes it; a replayed figure would
        // overwrite it with an old timer. Exactly 5 s is not yet enough.
        if (_isLocal && !context.IsReplay) LocalPlayerCanSprayLogo = figure.SecondsSinceLogo > FP.FromInt(5);
        TickControls(figure, settings, held);

        FillStats(figure);
        UpdateParticleLineCreator(frame, figure, settings);
        TickOverlay(figure);
        if (_isLocal) LocalPlayerTransform = Transform;
        UpdateVisualPosition(frame, entity);
        SprayLogo(frame, figure, settings);
        Jubilate(frame, figure);
    }

    /// <summary>Whether the ball's holder is this view's figure.</summary>
    public bool HasBall(FrameView frame)
    {
        // The validity check guards the read of the ball's fields; with no ball in the frame
        // nobody holds it.
        EntityRef ball = frame.GetBall();
        return ball.IsValid && _root != null && frame.Get<BallFields>(ball).Controller == _root.EntityRef;
    }

    /// <summary>
    /// DashTime is the time left. A stop of 0.64 s ends the slide pose at 0.5 s left, a stop of
    /// 0.84 s at 0.3 s left: a longer stop keeps the pose longer.
    /// </summary>
    public bool ShouldContinueSlide(in FigureFields figure, FigureSettings settings) =>
        ToFloat(figure.DashTime) > 0.5f - (ToFloat(settings.SecondsStoppedAfterDash) - 0.64f);

    public bool IsStoppedAfterDashing(in FigureFields figure, FigureSettings settings)
    {
        // Passes and slides have their own stop times. The raw 3275 adds about 0.05 s, so a stop
        // of 0.5 s reads as stopped until roughly 0.55 s after the dash.
        FP stopped = figure.PassingBall ? settings.SecondsStoppedAfterPass : settings.SecondsStoppedAfterDash;
        return figure.DashTime <= FP.Zero && figure.SecondsSinceDashEnded < stopped + FP.FromRaw(3275);
    }

    /// <summary>Raises the model to the figure's simulated height.</summary>
    public void UpdateVisualPosition(FrameView frame, EntityRef entity)
    {
        if (holder == null || !frame.TryGet(entity, out Transform2DVertical vertical)) return;
        // Only the height is replaced; X and Z stay as the holder has them.
        Vector3 at = holder.Position;
        holder.Position = new Vector3(at.X, ToFloat(vertical.Position), at.Z);
    }

    protected override void OnEnable()
    {
        startTime = Time.Elapsed;
        ShowSlideTrail(false);
    }

    protected override void OnUpdate()
    {
        // Uses the speed left by the latest tick, but adds rendered-frame time, so the rest period
        // does not depend on the tick rate.
        if (moveSpeed < 0.001f) secondsAtMoveSpeedZero += Time.DeltaTime;
        else secondsAtMoveSpeedZero = 0f;
        if (Tutorial.Instance is { } tutorial && _context is { IsReplay: false })
        {
            if (_isLocal) tutorial.localPlayer = this;
            else if (_isTeammate) tutorial.teammatePlayer = this;
        }
    }

    private double startTime;

    /// <summary>
    /// TackledTime is treated as time left. With a total of 3 s, TackledStart holds down to 2.5 s,
    /// Tackled from there to 1 s, TackledEnd below 1 s, and all three drop at zero. With a total of
    /// 1.5 s or less the middle phase is never entered.
    /// </summary>
    private void TickTackle(in FigureFields figure)
    {
        if (figure.TackledTime <= FP.Zero)
        {
            _isTackled = false;
            animator!.SetBool("Tackled", false);
            animator.SetBool("TackledStart", false);
            animator.SetBool("TackledEnd", false);
            return;
        }

        if (!_isTackled)
        {
            _isTackled = true;
            // The effects tell the commentary; a second report would rewrite what it remembers of the moment.
            PlayTackledEffects((ChampionInfo.Character)figure.TackledByChamp);
            animator!.SetBool("TackledStart", true);
            // A tackle cuts off a pass in progress, so its flags are lowered together with the
            // start of the fall.
            animator.SetBool("StartThePass", false);
            animator.SetBool("Passing", false);
            animator.SetBool("PassingFinish", false);
            if (_context is { IsReplay: false }) Tutorial.Instance?.Event_PlayerTackled();
            return;
        }

        if (figure.TackledTime >= OneSecond)
        {
            if (figure.TackledTime < figure.TackledTimeTotal - HalfSecond)
            {
                animator!.SetBool("Tackled", true);
                animator.SetBool("TackledStart", false);
            }
        }
        else
        {
            animator!.SetBool("Tackled", false);
            animator.SetBool("TackledStart", false);
            animator.SetBool("TackledEnd", true);
        }
    }

    private void TickKick(in FigureFields figure, FigureSettings settings)
    {
        // Acts only on the tick where KickedBall turns true; the latch is rearmed once the
        // simulation drops the flag.
        if (figure.KickedBall && !_kickedBall)
        {
            PlayKickedBallEffect(figure.KickedBallFar, ToFloat(settings.ImpulseMultiplierSlide));
            _kickedBall = true;
            animator!.SetBool("Kicked", true);
            if (_context is { IsReplay: false }) Tutorial.Instance?.Event_PlayerKickedBall();
        }
        else if (!figure.KickedBall)
        {
            _kickedBall = false;
            animator!.SetBool("Kicked", false);
        }
    }

    private void TickDash(in FigureFields figure, FigureSettings settings)
    {
        bool passing = figure.PassingBall;
        FP margin = passing ? FP.Zero
            : ChampionInfo.GetChampTackleAimerOffsetZ(ChampionCharacter) >= 0.25f ? WindupMarginLong : WindupMarginShort;
        FP elapsed = settings.DashTotalSeconds - figure.DashTime;
        // Equivalent to elapsed < windup - margin. With a total of 1 s and a windup of 0.3 s, a
        // pass winds up for 0.3 s, a short-margin slide for about 0.25 s and a long-margin one for
        // 0.05 s.
        if (figure.DashTime > settings.DashTotalSeconds + margin - settings.DashWindupSeconds)
        {
            if (!_startedJump)
            {
                _startedJump = true;
                PlayWindupSound(passing);
            }

            if (passing) PassAnimation(elapsed, settings);
            else
            {
                animator!.SetBool("SlideStart", true);
                animator.SetBool("StartThePass", false);
                animator.SetBool("Passing", false);
                animator.SetBool("PassingFinish", false);
            }

            animator!.SetBool("Slide", false);
            animator.SetBool("SlideEnd", false);
            // Rearmed during windup too, so a dash that follows another without an idle tick still
            // gets its sound.
            _startedSlide = false;
            return;
        }

        if (figure.DashTime > FP.Zero)
        {
            if (!_startedSlide)
            {
                _startedSlide = true;
                PlayDashSound(passing);
            }

            if (passing) PassAnimation(elapsed, settings);
            else if (ShouldContinueSlide(figure, settings))
            {
                // If none of the three flags is up, as when the view first sees the dash midway,
                // SlideCatchup is raised first and the next sliding tick turns it into Slide.
                if (animator!.GetBool("SlideStart") || animator.GetBool("Slide") || animator.GetBool("SlideCatchup"))
                {
                    animator.SetBool("SlideCatchup", false);
                    animator.SetBool("Slide", true);
                }
                else
                {
                    animator.SetBool("SlideCatchup", true);
                }
            }
            else
            {
                animator!.SetBool("SlideCatchup", false);
                animator.SetBool("Slide", false);
                animator.SetBool("SlideEnd", true);
            }

            if (!passing) ShowSlideTrail(true);
            // Must stay below the check above, which needs SlideStart still raised on the first
            // tick after the windup.
            animator!.SetBool("SlideStart", false);
            _startedJump = false;
            return;
        }

        animator!.SetBool("SlideStart", false);
        if (!passing)
        {
            animator.SetBool("Slide", false);
            // A jubilating figure keeps SlideEnd as it was, so the stop pose does not interfere
            // with the celebration.
            if (!IsJubilating(figure, settings)) animator.SetBool("SlideEnd", IsStoppedAfterDashing(figure, settings));
        }

        animator.SetBool("Passing", false);
        animator.SetBool("PassingFinish", false);
        _startedSlide = false;
        _startedJump = false;
        ShowSlideTrail(false);
    }

    private void PassAnimation(FP elapsed, FigureSettings settings)
    {
        if (elapsed < settings.SecondsBeforePassAnimStart) return;
        bool passing = animator!.GetBool("Passing");
        // Passing is read before it is raised, so StartThePass is true on the first tick of the
        // animation and false on the following ones.
        animator.SetBool("StartThePass", !passing);
        animator.SetBool("Passing", true);
        // A tackled figure never gets PassingFinish raised here, which is why _isTackled must be
        // current for this tick.
        if (elapsed < settings.SecondsBeforePassAnimFinish) animator.SetBool("PassingFinish", false);
        else if (!_isTackled) animator.SetBool("PassingFinish", true);
    }

    private void FillStats(in FigureFields figure)
    {
        // Identity fields are rewritten each tick because ReInitialize can change name, side and
        // team mid-match. The counters are copied from the simulation, not added up, so repeating
        // a tick cannot count anything twice.
        var stats = PlayerStats;
        stats.IsLocal = _isLocal;
        stats.IsTeammate = _isTeammate;
        stats.PlayerName = _playerName;
        stats.Champion = ChampionCharacter;
        stats.TrophyCount = _trophyCount;
        stats.UpgradeLevel = _upgradeLevel;
        stats.Skin = _skin;
        stats.PlayFabId = PlayFabId;
        stats.SecondsPossesingBall = figure.SecondsPossesingBall;
        stats.SecondsInGoal = figure.SecondsInGoal;
        stats.SecondsDefending = figure.SecondsDefending;
        stats.NumAssists = figure.NumAssists;
        stats.NumPoints = figure.NumPoints;
        stats.NumOwnGoals = figure.NumOwnGoals;
        stats.NumPasses = figure.NumPasses;
        stats.NumCompletedPasses = figure.NumCompletedPasses;
        stats.NumInterceptions = figure.NumInterceptions;
        stats.NumSlideKicks = figure.NumSlideKicks;
        stats.NumTackles = figure.NumTackles;
        stats.NumTimesTackled = figure.NumTimesTackled;
        stats.NumTimesCollectingBall = figure.NumTimesCollectingBall;
        stats.TeamId = _teamId;
    }
}
