using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;

// The ball's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// Who has the ball: the holder carries it, figures collect it, dash into it, steal it and release
// their passes; the touch records, pass statistics and possession seconds are kept here.
public partial struct BallFields
{
    private static readonly FP DegreesToRadians = FP.FromRaw(1143);
    private static readonly FP TackleGrace = FP.FromRaw(32768);
    private static readonly FP KickOffsetRecovery = FP.FromRaw(36045);
    private static readonly FP StealWithoutStun = FP.FromRaw(13108);
    private static readonly FP AirborneFigureHeightFactor = FP.FromRaw(72089);
    private static readonly FP DashingFigureHeightFactor = FP.FromRaw(0xC000);
    private static readonly FP CollectWait = FP.Half;

    /// <summary>The least recovery a tackled figure is credited with: stats are whole points, so nothing below one.</summary>
    public static readonly FP MinRecovery = FP.One;

    private enum HolderKind
    {
        None,
        Self,
        Teammate,
        Opponent,
    }

    /// <summary>A held ball sits in front of its holder, turned by the settings' offset angle.</summary>
    public static void SetControlledPosition(ref Transform2D ball, in Transform2D holder, BallSettings settings)
    {
        FP theta = holder.Rotation + settings.HoldOffsetRotation * DegreesToRadians;
        ball.Position = holder.Position + theta.ToFPVector2() * settings.PhysicsSettings.Extents.X * settings.HoldOffsetMultiplier;
    }

    public static bool OnDifferentVerticalPlane(Frame f, FigureSettings settings, EntityRef figure, EntityRef ball)
    {
        FP fp = f.Get<Transform2DVertical>(figure).Position;
        FP h = FigureHeight(settings);
        if (fp > FP.Zero)
        {
            h = h * AirborneFigureHeightFactor;
        }
        else if (f.Get<FigureFields>(figure).DashTime > FP.Zero)
        {
            h = h * DashingFigureHeightFactor;
        }

        FP bp = f.Get<Transform2DVertical>(ball).Position;
        FP bt = bp + GetRadius(f);
        FP top = fp + h;
        bool bottomInside = bp >= fp && bp <= top;
        bool topInside = bt >= fp && bt <= top;
        bool spans = bp <= fp && bt >= top;
        return !(bottomInside || topInside || spans);
    }

    public static FP FigureHeight(FigureSettings settings) => settings.InteractOffsetMultiplier / 4;

    /// <summary>The collect reach in units of the ball's extent: none right after a tackle, 0.45 of full right after a kick.</summary>
    public readonly FP GetInteractOffset(FigureSettings settings)
    {
        if (SecondsSinceTackled < TackleGrace)
        {
            return FP.Zero;
        }

        return settings.InteractOffsetMultiplier * (FP.One - FPMath.Max(FP.Zero, KickOffsetRecovery - SecondsSinceTouched));
    }

    public readonly FP GetExtraCollectRange(FP extraRange) => FPMath.Min(extraRange, SecondsSinceTouched / 2);

    /// <summary>
    /// A stun of three times the attack over the holder's recovery, plus half a second. The recovery comes from
    /// a peer's record: a non-positive or fractional one counts as the least valid recovery, so no record can
    /// stop every participant's tick with a division by zero.
    /// </summary>
    public static FP GetTackledSeconds(Frame f, EntityRef holder, EntityRef attacker)
    {
        FP recovery = FPMath.Max(f.Get<FigureFields>(holder).Stat_Recovery, MinRecovery);
        return 3 * f.Get<FigureFields>(attacker).Stat_Attack / recovery + FP.Half;
    }

    public void RecordTouch(Frame f, EntityRef figure)
    {
        if (f.Get<FigureFields>(figure).TeamID == 0)
        {
            PrevTouchTeam0 = CurrentTouchTeam0;
            CurrentTouchTeam0 = figure;
            PrevTouchTeam1 = figure;
        }
        else
        {
            PrevTouchTeam1 = CurrentTouchTeam1;
            CurrentTouchTeam1 = figure;
            PrevTouchTeam0 = figure;
        }

        LastFigureToTouch = figure;
    }

    public void RecordCollect(Frame f, EntityRef figure, EntityRef lastFigureToTouch)
    {
        SecondsSinceCollectingBall = FP.Zero;
        if (!IsLiveFigure(f, lastFigureToTouch))
        {
            return;
        }

        ref FigureFields last = ref f.Get<FigureFields>(lastFigureToTouch);
        ref FigureFields collector = ref f.Get<FigureFields>(figure);
        if (last.TeamID == collector.TeamID)
        {
            if (lastFigureToTouch != figure)
            {
                last.NumCompletedPasses += 1;
            }
        }
        else
        {
            collector.NumInterceptions += 1;
        }
    }

    /// <summary>A free ball keeps counting for the team of its last toucher.</summary>
    public void RecordSecondsPossessed(Frame f, EntityRef lastFigureToTouch)
    {
        if (!IsLiveFigure(f, lastFigureToTouch))
        {
            return;
        }

        int team = f.Get<FigureFields>(lastFigureToTouch).TeamID;
        if (team == 0)
        {
            SecondsPossessedByTeam0 += f.DeltaTime();
        }
        else if (team == 1)
        {
            SecondsPossessedByTeam1 += f.DeltaTime();
        }
    }

    /// <summary>Nearby figures draw a free ball towards themselves with a force that does not grow as they come closer.</summary>
    public readonly void ApplyFigureMagnets(Frame f)
    {
        EntityRef ball = f.GetBall();
        FPVector2 ballPosition = f.Get<Transform2D>(ball).Position;
        ref PhysicsBody2D body = ref f.Get<PhysicsBody2D>(ball);
        int count = f.Count<FigureFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef e = f.EntityOf<FigureFields>(i);
            ref FigureFields figure = ref f.Get<FigureFields>(e);
            FigureSettings? s = f.FindAsset(figure.Settings);
            if (s == null)
            {
                continue;
            }

            // The distance (a square root) is taken last, only for a figure whose magnet is on at all.
            FPVector2 position = f.Get<Transform2D>(e).Position;
            if (figure.SecondsSinceDashEnded > s.BallMagnetMinSecondsSinceDashEnded && s.BallMagnetRange > FP.Zero
                && figure.TackledTime < s.BallMagnetMaxTackledTime && FPVector2.Distance(ballPosition, position) < s.BallMagnetRange)
            {
                body.AddForce((position - ballPosition).Normalized * s.BallMagnetPower);
            }
        }
    }

    private void HolderStep(Frame f, BallSettings settings, GameplaySettingsDuel? duel)
    {
        EntityRef holder = Controller;
        ref FigureFields h = ref f.Get<FigureFields>(holder);
        FigureSettings? hs = f.FindAsset(h.Settings);
        if (hs != null && h.SecondsSinceJubilation > hs.JubilationDelaySeconds && h.SecondsSinceJubilation < hs.JubilationTotalSeconds && h.Jubilation >= 1)
        {
            PassViaTaunt(f, holder);
            return;
        }

        EntityRef ball = f.GetBall();
        SetControlledPosition(ref f.Get<Transform2D>(ball), f.Get<Transform2D>(holder), settings);
        FP holdHeight = duel?.HoldBallVerticalPosition ?? FP.Zero;
        if (holdHeight != FP.Zero)
        {
            f.Get<Transform2DVertical>(ball).Position = holdHeight;

            // A ball held up in the air would otherwise gather falling speed for as long as it is held,
            // and a release that sets no height of its own (the jubilation pass) would slam it into the floor.
            Yspeed = FP.Zero;
        }

        h.SecondsPossesingBall += f.DeltaTime();
    }

    /// <summary>Every figure in storage order may collect, kick, steal or release the ball; earlier figures act first.</summary>
    private void InteractWithFigures(Frame f, BallSettings settings, GameplaySettingsDuel? duel)
    {
        EntityRef ball = f.GetBall();
        FP extent = settings.PhysicsSettings.Extents.X;
        int count = f.Count<FigureFields>();
        for (int k = 0; k < count; k++)
        {
            EntityRef figure = f.EntityOf<FigureFields>(k);
            ref FigureFields fields = ref f.Get<FigureFields>(figure);
            FigureSettings? s = f.FindAsset(fields.Settings);
            if (s == null || !f.Exists(fields.Owner) || !f.Has<GhostFields>(fields.Owner))
            {
                continue;
            }

            int seat = f.Get<GhostFields>(fields.Owner).Index;
            if (seat >= Constants.PLAYERS || OnDifferentVerticalPlane(f, s, figure, ball))
            {
                continue;
            }

            FP d = FPVector2.Distance(f.Get<Transform2D>(ball).Position, f.Get<Transform2D>(figure).Position);
            bool wasC = InCollectRange[seat];
            bool wasT = InTackleRange[seat];
            FP c = extent * GetInteractOffset(s) + GetExtraCollectRange(s.InteractOffsetExtraCollectRange);
            FP t = s.InteractOffsetMultiplierTackle * extent;
            bool inC = d < c;
            bool inT = d < t;
            if (fields.DashIsWindingUp(s) || (wasC && wasT) || fields.KickedBall || (!inC && !inT))
            {
                InCollectRange[seat] = false;
                InTackleRange[seat] = false;
                continue;
            }

            Instigator = figure;
            EntityRef holder = IsLiveFigure(f, Controller) ? Controller : EntityRef.None;
            HolderKind kind = !holder.IsValid ? HolderKind.None
                : holder == figure ? HolderKind.Self
                : f.Get<FigureFields>(holder).TeamID == fields.TeamID ? HolderKind.Teammate
                : HolderKind.Opponent;

            bool interacted = (inT || kind == HolderKind.Self) && fields.DashTime > FP.Zero
                ? DashInteraction(f, figure, s, holder, kind, duel)
                : Collect(f, figure, d < c, holder);
            InTackleRange[seat] = interacted && inT;
            InCollectRange[seat] = interacted && inC;
        }
    }

    private bool DashInteraction(Frame f, EntityRef figure, FigureSettings s, EntityRef holder, HolderKind kind, GameplaySettingsDuel? duel)
    {
        FP e = FP.Zero;
        FigureSettings? holderSettings = null;
        if (holder.IsValid)
        {
            ref FigureFields h = ref f.Get<FigureFields>(holder);
            holderSettings = f.FindAsset(h.Settings);
            if (h.DashTime > FP.Zero && holderSettings != null)
            {
                e = holderSettings.PassTotalSeconds - h.DashTime;
            }
        }

        if (kind == HolderKind.Teammate || (kind == HolderKind.Opponent && f.Get<Transform2DVertical>(holder).Position > FP.Zero))
        {
            return false;
        }

        if (kind == HolderKind.Opponent && holderSettings != null && e >= holderSettings.PassWindupSecondsUntilInvulnerable)
        {
            return false;
        }

        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        if (kind != HolderKind.Self && fields.DashTime < s.SecondsAtEndOfDash)
        {
            return false;
        }

        EntityRef ball = f.GetBall();
        switch (kind)
        {
            case HolderKind.Self:
                if (fields.TackledTime <= FP.Zero)
                {
                    ReleaseDash(f, figure, s, duel);
                }

                break;
            case HolderKind.Opponent:
                StealKick(f, figure, f.Get<Transform2D>(ball));
                ref FigureFields robbed = ref f.Get<FigureFields>(holder);
                if (robbed.SecondsPossesingBall >= StealWithoutStun)
                {
                    FP stun = GetTackledSeconds(f, holder, figure);
                    robbed.TackledByChamp = s.Champion;
                    robbed.TackledTime = stun;
                    robbed.TackledTimeTotal = stun;
                    robbed.NumTimesTackled += 1;
                    f.Get<FigureFields>(figure).NumTackles += 1;
                }

                SecondsSinceTackled = FP.Zero;
                break;
            default:
                if (fields.TackledTime <= FP.Zero)
                {
                    SlideKick(f, figure, duel?.SlideKickDivePower ?? FP.Zero, f.Get<Transform2D>(ball));
                }

                break;
        }

        f.Get<FigureFields>(figure).KickedBall = true;
        SecondsSinceTouched = FP.Zero;
        return true;
    }

    private bool Collect(Frame f, EntityRef figure, bool inCollectRange, EntityRef holder)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        if (!inCollectRange || holder.IsValid || !fields.CanCollectBall(f))
        {
            return false;
        }

        EntityRef ball = f.GetBall();
        f.Get<PhysicsBody2D>(ball).Velocity = FPVector2.Zero;
        Controller = figure;
        if (Yspeed > FP.Zero)
        {
            Yspeed = FP.Zero;
        }

        fields.TimeToWaitHasBall = CollectWait;
        fields.SpecialActivated = false;
        fields.SpecialActivatedWithBall = false;
        RecordCollect(f, figure, LastFigureToTouch);
        fields.NumTimesCollectingBall += 1;
        RecordTouch(f, figure);
        return true;
    }
}
