/*
 * Moves one figure for one tick from its seat's input. The entry Move stores the input in a ring
 * buffer, reads back a delayed direction, applies the special button and then picks one of three
 * paths: held still, dashing, or running through NotDashMove. Running turns the figure, builds
 * drift in VelocityInertia, looks for a free direction and hands speed and direction to the second
 * Move, which tests walls, updates energy, writes the position and pushes other figures. Height is
 * handled last and separately by UpdateYPos. The steps share the figure's FigureFields, so their
 * order matters: drift and energy must be current before the position is computed.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Match;

// The figure's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// How a figure runs: the delayed input steers it, it runs along its own facing at a speed that shrinks
// the more the facing differs from the input, drifts when it turns or stops, keeps off walls and slides
// along them, and pushes the figures in its way.
public partial struct FigureFields
{
    /// <summary>
    /// Size of the ring buffer of past directions. StartDash wraps around it as well, so the
    /// DirectionInputHistory array must hold at least this many entries.
    /// </summary>
    private const int HistoryLength = 15;
    /// <summary>
    /// Both bot delays are returned without clamping, so they must stay within the history length.
    /// </summary>
    private const int AllBotTeamDelay = 10;
    private const int AllBotTeamBehindDelay = 3;
    private const int WallEscapeSteps = 50;
    private const sbyte SpecialWindingUp = -128;

    /// <summary>
    /// FP keeps 16 fractional bits, so raw 65536 is 1. This one is about 0.05 s: how long a landed
    /// figure is held still.
    /// </summary>
    private static readonly FP JustLanded = FP.FromRaw(3274);
    private static readonly FP StandstillPushRadius = FP.FromRaw(21845);
    /// <summary>
    /// 0.75 s. A bot without input keeps its running speed until this much time has passed since it
    /// started moving; a human's limit is zero.
    /// </summary>
    private static readonly FP BotIdleThreshold = FP.FromRaw(49152);
    /// <summary>
    /// Raw for about 0.4: a figure drifting faster than this does not turn to the ball while idle.
    /// </summary>
    private static readonly FP IdleTurnDriftLimit = FP.FromRaw(26214);
    private static readonly FP SpeedAreaFactor = FP.FromRaw(98304);
    private static readonly FP OpposedDriftDivisor = FP.FromRaw(98304);
    /// <summary>
    /// Compared with a squared length: about 0.01, so a drift shorter than roughly 0.1 is dropped.
    /// </summary>
    private static readonly FP DriftNegligible = FP.FromRaw(654);
    private static readonly FP SideStep = FP.FromRaw(3275);
    /// <summary>
    /// Multiplied by the tick length before use, so 50 steps of about 0.05 move a figure out of a
    /// wall at no more than about 2.5 units per second.
    /// </summary>
    private static readonly FP WallEscapeStep = FP.FromRaw(3275);
    private static readonly FP FigureGravity = FP.FromInt(20);

    /// <summary>The figure's move of one tick with the seat's input (a human's or what its brain pressed).</summary>
    public static void Move(Frame f, in Input input, EntityRef figure)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        // Without settings nothing below runs: the input is not recorded and even a jump in
        // progress stays where it is.
        FigureSettings? s = f.FindAsset(fields.Settings);
        if (s == null)
        {
            return;
        }

        // The write comes before the read, so a delay of 0 yields this tick's direction. For
        // example, with the cursor at 3 and a delay of 10 the index is -7, which wraps to slot 8.
        fields.DirectionInputHistory[fields.DirectionInputCurrent] = input.Direction;
        int delay = GetDirectionTickDelay(f, figure, fields, s);
        int index = fields.DirectionInputCurrent - delay;
        if (index < 0)
        {
            index += HistoryLength;
        }

        FPVector2 delayed = fields.DirectionInputHistory[index];
        // The cursor moves on before any dash can start: StartDash takes the slot two behind it as
        // the previous tick's direction, which holds only after this step.
        fields.DirectionInputCurrent = fields.DirectionInputCurrent + 1 == HistoryLength ? 0 : fields.DirectionInputCurrent + 1;
        // Counts consecutive ticks with the winding-up offset; any other offset sets it back to 0.
        fields.SpecialWindingUpNumFrames = input.SpecialOffset == SpecialWindingUp ? fields.SpecialWindingUpNumFrames + 1 : 0;

        bool hasBall = GetHasBall(f, figure);
        GameplaySettingsDuel? duel = f.GetGameplayFields().DuelSettingsOf(f);
        // Runs before the choice of path, so a jump gets its vertical speed in time for UpdateYPos
        // this tick, and a special with the ball is already pending when StartDash looks for it.
        ApplySpecial(f, figure, input, hasBall, s, duel);

        FP height = f.Get<Transform2DVertical>(figure).Position;
        // A stunned, celebrating or just landed figure stands still. Clearing MoveSpeed and the
        // clock makes its next run accelerate from zero, and it still pushes figures that overlap
        // it.
        if (fields.TackledTime > FP.Zero || fields.IsJubilating(s) || (height <= FP.Zero && fields.SecondsSinceLanding <= JustLanded))
        {
            fields.SecondsSinceStartingMove = FP.Zero;
            fields.MoveSpeed = FP.Zero;
            fields.VelocityInertia = FPVector2.Zero;
            FPVector2 position = f.Get<Transform2D>(figure).Position;
            HitCollection2D hits = Physics2D.OverlapCircle(f, position, StandstillPushRadius, -1, QueryOptions2D.All);
            PushOtherPlayers(f, figure, hits.AsSpan(), position, hasBall, duel?.Quillon ?? false);
        }
        else if (fields.DashTime > FP.Zero)
        {
            DashMove(f, figure, hasBall, s, duel);
        }
        else
        {
            NotDashMove(f, figure, input, delayed, duel);
        }

        // Reached from all three paths, so a figure that is stunned or dashing in mid-air keeps
        // rising or falling.
        UpdateYPos(f, figure);
    }

    /// <summary>Ticks by which the figure's input is delayed: its champion's, or for a bot on an all-bot team 10, and 3 while that team is behind.</summary>
    public static int GetDirectionTickDelay(Frame f, EntityRef figure, in FigureFields fields, FigureSettings s)
    {
        // Such a bot ignores its champion's own delay. Being one goal behind is enough to shorten
        // the delay from 10 ticks to 3, which makes the team react sooner.
        if (fields.IsAIPlayer && AllTeammatesAreAI(f, figure))
        {
            return GameplayDuel.GetScoreDeficit(f, fields.TeamID) >= 1 ? AllBotTeamBehindDelay : AllBotTeamDelay;
        }

        // Checked at load; kept inside the history here so a tuning written in code cannot index past it.
        return FPMath.Clamp(s.DirectionTickDelay, 0, HistoryLength);
    }

    public static FP GetRadius(Frame f, EntityRef figure, bool hasBall) => GetRadius(GetFigureSettings(f, figure));

    /// <summary>
    /// The same radius serves the wall tests and the area tests, and PushOtherPlayers adds two of
    /// them to get its reach, so a change to it affects all of these.
    /// </summary>
    public static FP GetRadius(FigureSettings s) => PlayerRadius * s.InteractOffsetMultiplier;

    /// <summary>The running tick: idle turning, the dash start, acceleration, steering and drift, areas, then the step.</summary>
    public static void NotDashMove(Frame f, EntityRef figure, in Input input, FPVector2 delayed, GameplaySettingsDuel? duel)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        FigureSettings s = GetFigureSettings(f, figure);
        FP dt = f.DeltaTime();
        fields.KickedBall = false;
        fields.KickedBallFar = false;
        bool hasBall = GetHasBall(f, figure);
        // Strictly more time than this must have passed before an idle figure turns by itself.
        FP idle = fields.IsAIPlayer ? BotIdleThreshold : FP.Zero;
        if (!hasBall)
        {
            fields.SecondsPossesingBall = FP.Zero;
        }

        FP inertiaEffect = duel?.VelocityInertiaAffectMultiplier ?? FP.One;
        FP inertiaSpeed = s.VelocityInertiaSpeed * (duel?.VelocityInertiaSpeedMultiplier ?? FP.One);
        FP inertiaMax = s.VelocityInertiaMax * (duel?.VelocityInertiaMaxMultiplier ?? FP.One);
        // Idleness is judged by the delayed direction, while StartDash receives the undelayed
        // input, so a dash reacts at once even when steering lags.
        bool noInput = delayed.SqrMagnitude == FP.Zero;
        FPVector2 position = f.Get<Transform2D>(figure).Position;
        if (noInput && fields.SecondsSinceStartingMove > idle && !fields.IsStoppedAfterDashing(s))
        {
            if (hasBall)
            {
                if (duel != null && duel.RotateTowardsGoalWhenIdleWithBall)
                {
                    FPVector2 goal = new(FP.Zero, fields.TeamID == 0 ? BallFields.GoalZ : -BallFields.GoalZ);
                    // The speed of zero makes this a pure turn: MoveWithDot adds drift only for a
                    // positive speed. The direction's length is irrelevant here because only its
                    // angle is used.
                    RotateToCorrectDirection(f, figure, FP.Zero, s.Agility, goal - position, inertiaSpeed, inertiaMax);
                }
            }
            else if (inertiaEffect * fields.VelocityInertia.Magnitude < IdleTurnDriftLimit && f.HasSingleton<BallFields>())
            {
                FPVector2 ball = f.Get<Transform2D>(f.GetBall()).Position;
                RotateToCorrectDirection(f, figure, FP.Zero, s.Agility, ball - position, inertiaSpeed, inertiaMax);
            }
        }

        // Must come before the speed is chosen, since it may set DashTime, which the following
        // branches test.
        StartDash(f, figure, input, hasBall, s);

        FP speed;
        if (fields.DashTime > FP.Zero)
        {
            speed = fields.PassingBall ? s.PassSpeed : s.DashSpeed;
        }
        else if (!noInput || fields.SecondsSinceStartingMove < idle)
        {
            speed = (hasBall ? s.BallSpeed : s.MoveSpeed) * (duel?.MoveSpeedMultiplier ?? FP.One);
        }
        else
        {
            speed = FP.Zero;
        }

        bool stopped = fields.IsStoppedAfterDashing(s);
        if (stopped)
        {
            speed = FP.Zero;
        }

        // MoveSpeed still holds the previous tick's value here, which is how a start from
        // standstill is noticed; assigning it earlier would lose that. Otherwise the clock runs
        // on, also while the figure stands.
        if ((fields.MoveSpeed <= FP.Zero && speed > FP.Zero) || fields.DashTime > FP.Zero)
        {
            fields.SecondsSinceStartingMove = FP.Zero;
        }
        else
        {
            fields.SecondsSinceStartingMove += dt;
        }

        fields.MoveSpeed = speed;
        // Speed grows linearly once the delay is over. With a delay of 0.1 s and an acceleration
        // of 10, a figure 0.3 s into its run gets 2, capped at its target speed. On the tick a
        // dash starts the clock is 0, so with a delay of zero or more the figure does not yet
        // move; DashMove drives it on later ticks.
        FP v = fields.SecondsSinceStartingMove >= s.AccelerationDelay
            ? FPMath.Clamp((fields.SecondsSinceStartingMove - s.AccelerationDelay) * s.Acceleration, FP.Zero, speed)
            : FP.Zero;

        if (stopped || fields.DashTime > FP.Zero)
        {
            fields.VelocityInertia = FPVector2.Zero;
        }
        else if (delayed.X != FP.Zero || delayed.Y != FP.Zero)
        {
            FP rate = (hasBall ? s.BallAgility : s.Agility) * (duel?.RotateSpeedMultiplier ?? FP.One);
            // Only the length of the answer is used, as a cap on v; the run itself follows the
            // facing. A unit input 60 degrees off the facing allows half the speed, and one at 90
            // degrees or more allows none, so the figure turns on the spot while its drift carries
            // on.
            FP reach = RotateToCorrectDirection(f, figure, speed, rate, delayed, inertiaSpeed, inertiaMax).Magnitude;
            if (reach < v)
            {
                v = reach;
            }
        }
        else
        {
            ref FigureFields current = ref f.Get<FigureFields>(figure);
            // Without input the drift fades by a share of itself each tick, so it would shrink
            // ever more slowly; the cut-off below ends it at exactly zero.
            current.VelocityInertia = FPVector2.Lerp(current.VelocityInertia, FPVector2.Zero, s.VelocityInertiaBrakeSpeed * dt);
            if (current.VelocityInertia.SqrMagnitude <= DriftNegligible)
            {
                current.VelocityInertia = FPVector2.Zero;
            }
        }

        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        FP radius = GetRadius(s);
        // Water is tested first and wins where both areas overlap. The factors apply to v after
        // its cap, so a speed area can carry a figure past its normal speed; drift is not scaled.
        if (VxHelper.InArea(f, transform, radius, EGameLayer.Water, FP.Zero, FP.Zero))
        {
            v = s.WaterSpeed * v;
        }
        else if (VxHelper.InArea(f, transform, radius, EGameLayer.SpeedArea, FP.Zero, FP.Zero))
        {
            v = v * SpeedAreaFactor;
        }

        // May clear one axis of the drift as a side effect, so it has to run before Move adds the
        // drift to the step.
        FPVector2 direction = FindFreeSpaceToGoTo(f, figure, v, hasBall, inertiaEffect);
        Move(f, figure, v, direction, hasBall, inertiaEffect, duel?.Quillon ?? false, s);
    }

    /// <summary>Turns the figure towards the direction and answers the run it may make along its old facing.</summary>
    public static FPVector2 RotateToCorrectDirection(Frame f, EntityRef figure, FP moveSpeed, FP rate, FPVector2 direction, FP inertiaSpeed, FP inertiaMax)
    {
        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        // Read before the rotation changes, so the run is judged by the facing the figure had when
        // the tick began.
        FPVector2 facing = transform.Rotation.ToFPVector2();
        transform.Rotation = RotateToDirection(f, figure, facing, direction, rate, false);
        return MoveWithDot(f, figure, direction, facing, moveSpeed, inertiaSpeed, inertiaMax);
    }

    /// <summary>The new rotation: snapped to the direction, or turned by the signed angle × tick × rate (not limited, so a large rate overshoots).</summary>
    public static FP RotateToDirection(Frame f, EntityRef figure, FPVector2 facing, FPVector2 newDirection, FP rate, bool snap)
    {
        if (snap)
        {
            return FPMath.Atan2(newDirection.Y, newDirection.X);
        }

        // Each tick closes a fixed share of the remaining angle, so turning slows as it nears the
        // target. At 60 ticks per second a rate of 15 closes a quarter of the gap per tick.
        return f.Get<Transform2D>(figure).Rotation + FPVector2.SignedAngle(facing, newDirection) * f.DeltaTime() * rate;
    }

    /// <summary>The run along the desired direction scaled by how well the facing agrees with it; builds the drift while moving.</summary>
    public static FPVector2 MoveWithDot(Frame f, EntityRef figure, FPVector2 desired, FPVector2 facing, FP speed, FP inertiaSpeed, FP inertiaMax)
    {
        // Clamping at zero keeps an input behind the figure from producing a backward run. The
        // input's length counts twice, here and in the products below: an input of length 0.5
        // straight ahead gives a quarter of the speed.
        FP d = FPMath.Max(FPVector2.Dot(desired, facing), FP.Zero);
        FP ax = d * desired.X;
        FP ay = d * desired.Y;
        var result = new FPVector2(ax * speed, ay * speed);
        if (speed > FP.Zero)
        {
            ref FigureFields fields = ref f.Get<FigureFields>(figure);
            bool grounded = f.Get<Transform2DVertical>(figure).Position <= FP.Zero;
            FP cx = fields.VelocityInertia.X + ax * inertiaSpeed;
            FP cy = fields.VelocityInertia.Y + ay * inertiaSpeed;
            // Tested per axis after this tick's share is added, and only on the ground, so a
            // jumping figure keeps its drift longer. A drift of 0.9 with -0.3 added is 0.6; as the
            // input points the other way, it becomes 0.4.
            if (grounded && Opposes(cx, desired.X))
            {
                cx = cx / OpposedDriftDivisor;
            }

            if (grounded && Opposes(cy, desired.Y))
            {
                cy = cy / OpposedDriftDivisor;
            }

            fields.VelocityInertia = FPVector2.ClampMagnitude(new FPVector2(cx, cy), inertiaMax);
        }

        return result;
    }

    /// <summary>The facing when it is free; otherwise a run along one axis, dropping the drift across it.</summary>
    public static FPVector2 FindFreeSpaceToGoTo(Frame f, EntityRef figure, FP speed, bool hasBall, FP inertiaEffect)
    {
        FPVector2 facing = f.Get<Transform2D>(figure).Rotation.ToFPVector2();
        if (!RunningIntoCollider(f, figure, speed, facing, hasBall, inertiaEffect))
        {
            return facing;
        }

        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        FP savedX = fields.VelocityInertia.X;
        FP ySign = facing.Y > FP.Zero ? FP.One : FP.MinusOne;
        FP xSign = facing.X > FP.Zero ? FP.One : FP.MinusOne;
        // The probe reads the drift from the fields, so the sideways part must be cleared before
        // testing the pure Y run. If that run is free, the loss is kept.
        fields.VelocityInertia.X = FP.Zero;
        var candidate = new FPVector2(FP.Zero, ySign);
        if (!RunningIntoCollider(f, figure, speed, candidate, hasBall, inertiaEffect))
        {
            return candidate;
        }

        // The X drift returns for the X run and the Y drift goes instead. It is not restored
        // afterwards, so the remaining candidates also run without Y drift.
        fields.VelocityInertia.X = savedX;
        fields.VelocityInertia.Y = FP.Zero;
        candidate = new FPVector2(xSign, FP.Zero);
        if (!RunningIntoCollider(f, figure, speed, candidate, hasBall, inertiaEffect))
        {
            return candidate;
        }

        // With both axes blocked, tries the Y run again with a slight lean of 0.05 away from the
        // side the figure faces.
        candidate = new FPVector2(facing.X < FP.Zero ? SideStep : -SideStep, ySign);
        if (!RunningIntoCollider(f, figure, speed, candidate, hasBall, inertiaEffect))
        {
            return candidate;
        }

        // The last candidate is returned untested; Move checks the resulting position itself
        // before using it.
        return new FPVector2(xSign, facing.Y < FP.Zero ? SideStep : -SideStep);
    }

    /// <summary>
    /// Tests the spot one tick ahead, drift included. The drift is not scaled by energy here as it
    /// is in Move, so the two positions can differ and Move makes its own test.
    /// </summary>
    public static bool RunningIntoCollider(Frame f, EntityRef figure, FP speed, FPVector2 direction, bool hasBall, FP inertiaEffect)
    {
        FP dt = f.DeltaTime();
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        FPVector2 position = f.Get<Transform2D>(figure).Position;
        var probe = new FPVector2(
            position.X + dt * (direction.X * speed) + dt * fields.VelocityInertia.X * inertiaEffect,
            position.Y + dt * (direction.Y * speed) + dt * fields.VelocityInertia.Y * inertiaEffect);
        return WallAt(f, probe, GetRadius(GetFigureSettings(f, figure)), f.GetGlobals<_globals_>().WallLayerMask);
    }

    // Only a solid map collider blocks, so a wall test need not gather the figures and triggers on the mask: map
    // colliders come first in every query, and the first solid one answers it.
    private static bool WallAt(Frame f, FPVector2 centre, FP radius, int mask)
    {
        Span<Hit2D> first = stackalloc Hit2D[1];
        return Physics2D.OverlapCircle(f, centre, radius, mask, QueryOptions2D.HitStatics, first) > 0;
    }

    /// <summary>A wall is a static map collider that blocks; triggers and entity colliders (figures too) never count.</summary>
    public static bool HitStaticCollider(ReadOnlySpan<Hit2D> hits, bool hasBall, Frame f)
    {
        foreach (ref readonly Hit2D hit in hits)
        {
            if (hit.StaticColliderIndex >= 0 && !hit.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The stepper: out of a wall first (towards the centre, at most 50 small steps), else the step plus the drift
    /// scaled by energy; a blocked step is replaced by the first free single-axis step, without drift.
    /// </summary>
    public static void Move(Frame f, EntityRef figure, FP speed, FPVector2 direction, bool hasBall, FP inertiaEffect, bool basketball, FigureSettings settings)
    {
        FP dt = f.DeltaTime();
        int mask = f.GetGlobals<_globals_>().WallLayerMask;
        FP radius = GetRadius(settings);
        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        HitCollection2D hits;
        // A figure that begins the tick inside a wall spends it getting out: no run, no drift and
        // no energy change.
        if (WallAt(f, transform.Position, radius, mask))
        {
            FP escape = WallEscapeStep * dt;
            for (int i = 0; i < WallEscapeSteps; i++)
            {
                // Gathers every kind of hit, unlike WallAt, because the same list also tells
                // PushOtherPlayers whom to push.
                hits = Physics2D.OverlapCircle(f, transform.Position, radius, mask, QueryOptions2D.All);
                if (!HitStaticCollider(hits.AsSpan(), hasBall, f))
                {
                    break;
                }

                transform.Position = FPVector2.MoveTowards(transform.Position, FPVector2.Zero, escape);
                PushOtherPlayers(f, figure, hits.AsSpan(), transform.Position, hasBall, basketball);
            }

            return;
        }

        var step = new FPVector2(dt * (direction.X * speed), dt * (direction.Y * speed));
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        // A maximum of zero or less switches the energy rules off; an energy of 1 then leaves the
        // drift unscaled.
        if (settings.EnergyMax <= FP.Zero)
        {
            fields.Energy = FP.One;
        }
        else
        {
            // Must precede the target below, which multiplies the drift by the updated energy.
            UpdateEnergy(f, figure, settings, step, hasBall);
        }

        FPVector2 position = transform.Position;
        var target = new FPVector2(
            position.X + step.X + dt * fields.VelocityInertia.X * inertiaEffect * fields.Energy,
            position.Y + step.Y + dt * fields.VelocityInertia.Y * inertiaEffect * fields.Energy);
        hits = Physics2D.OverlapCircle(f, target, radius, mask, QueryOptions2D.All);
        if (!HitStaticCollider(hits.AsSpan(), hasBall, f))
        {
            transform.Position = target;
            PushOtherPlayers(f, figure, hits.AsSpan(), target, hasBall, basketball);
            return;
        }

        var alongX = new FPVector2(position.X + step.X, position.Y);
        var alongY = new FPVector2(position.X, position.Y + step.Y);
        bool xFirst = step.Y < step.X;
        // The second axis is tried only if the first is blocked. If both are, the figure stays
        // where it is, with its drift kept in the fields.
        if (TryStep(f, figure, xFirst ? alongX : alongY, radius, mask, hasBall, basketball)
            || TryStep(f, figure, xFirst ? alongY : alongX, radius, mask, hasBall, basketball))
        {
            return;
        }
    }

    /// <summary>The vertical motion of a jump: gravity of 20 while in the air, landing exactly on the ground.</summary>
    public static void UpdateYPos(Frame f, EntityRef figure)
    {
        FP dt = f.DeltaTime();
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        ref Transform2DVertical vertical = ref f.Get<Transform2DVertical>(figure);
        // The height moves with the old speed before gravity lowers it: at 5 units per second and
        // a tick of 0.02 s the figure rises 0.1, then its speed is 4.6.
        vertical.Position += fields.Yspeed * dt;
        if (vertical.Position > FP.Zero)
        {
            fields.Yspeed -= FigureGravity * dt;
        }
        else
        {
            // Yspeed is not reset here. On the ground a leftover downward speed is cancelled each
            // tick by this line, until a new jump overwrites it.
            vertical.Position = FP.Zero;
        }
    }

    /// <summary>
    /// Moves and pushes only if the target is free of walls; on false nothing has changed, so the
    /// caller can try the other axis.
    /// </summary>
    private static bool TryStep(Frame f, EntityRef figure, FPVector2 target, FP radius, int mask, bool hasBall, bool basketball)
    {
        HitCollection2D hits = Physics2D.OverlapCircle(f, target, radius, mask, QueryOptions2D.All);
        if (HitStaticCollider(hits.AsSpan(), hasBall, f))
        {
            return false;
        }

        f.Get<Transform2D>(figure).Position = target;
        PushOtherPlayers(f, figure, hits.AsSpan(), target, hasBall, basketball);
        return true;
    }

    /// <summary>
    /// A zero on either side is not opposition, so an axis without input leaves its drift
    /// undivided.
    /// </summary>
    private static bool Opposes(FP drift, FP desired) => (drift > FP.Zero && desired < FP.Zero) || (drift < FP.Zero && desired > FP.Zero);
}
