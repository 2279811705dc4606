using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;

// The figure's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// Figures never block each other physically: a moving or standing figure pushes the ones it overlaps,
// and a carrier running at a ready defender, or a figure running into a screen, loses energy.
public partial struct FigureFields
{
    private static readonly FP PushReach = FP.FromRaw(26214);
    private static readonly FP PushPerCall = FP.FromRaw(6553);
    private static readonly FP StandingPushFactor = FP.FromRaw(114688);
    private static readonly FP AgainstStandingFactor = FP.FromRaw(3275);
    private static readonly FP Readiness = FP.FromRaw(98304);
    private static readonly FP DefenderFar = FP.FromRaw(98304);
    private static readonly FP DefenderNear = FP.FromRaw(49152);
    private static readonly FP ScreenDistance = FP.Half;
    private static readonly FP ScreenedEnergyFloor = FP.FromRaw(656);
    private static readonly FP RechargeWhenPressed = FP.FromRaw(6553);
    private static readonly FP PressedEnergyShare = FP.FromRaw(39321);

    private const int DefenderLookAhead = 30;
    private const int ScreenLookAhead = 5;
    private const int ScreenedDrain = 25;
    private const int DefenderDrain = 5;

    /// <summary>Pushes the figures among the hits out of the way of the given position, each by at most a tenth of the push strength.</summary>
    public static void PushOtherPlayers(Frame f, EntityRef figure, ReadOnlySpan<Hit2D> hits, FPVector2 position, bool hasBall, bool basketball)
    {
        if (hits.Length == 0 || Field.GetSettings(f).IsTutorial)
        {
            return;
        }

        FigureSettings? mine = f.FindAsset(f.Get<FigureFields>(figure).Settings);
        if (mine == null)
        {
            return;
        }

        foreach (ref readonly Hit2D hit in hits)
        {
            EntityRef other = hit.Entity;
            if (hit.StaticColliderIndex >= 0 || !other.IsValid || other == figure || !f.Exists(other) || !f.Has<FigureFields>(other))
            {
                continue;
            }

            FigureSettings? theirs = f.FindAsset(f.Get<FigureFields>(other).Settings);
            if (theirs == null)
            {
                continue;
            }

            FP m = GetPushMultiplier(f, figure, other, hasBall, basketball);
            if (m == FP.Zero)
            {
                continue;
            }

            FP r = (GetRadius(theirs) + GetRadius(mine)) * PushReach;
            ref Transform2D transform = ref f.Get<Transform2D>(other);
            FPVector2 v = transform.Position - position;
            if (v.SqrMagnitude >= r * r)
            {
                continue;
            }

            transform.Position = FPVector2.MoveTowards(transform.Position, position + v.Normalized * r, m * PushPerCall);
        }
    }

    /// <summary>How hard figure A pushes figure B: A's size times what both are doing.</summary>
    public static FP GetPushMultiplier(Frame f, EntityRef figure, EntityRef other, bool hasBall, bool basketball)
    {
        ref FigureFields a = ref f.Get<FigureFields>(figure);
        ref FigureFields b = ref f.Get<FigureFields>(other);
        FigureSettings sa = GetFigureSettings(f, figure);
        FigureSettings sb = GetFigureSettings(f, other);
        return sa.SizeMultiplier * PushFactor(a, sa, b, sb, hasBall, basketball);
    }

    private static FP PushFactor(in FigureFields a, FigureSettings sa, in FigureFields b, FigureSettings sb, bool hasBall, bool basketball)
    {
        if (!basketball && (a.DashTime > FP.Zero || a.TackledTime > FP.Zero || (a.IsEndingDash(sa) && !a.PassingBall)))
        {
            return FP.Zero;
        }

        if (a.DashIsWindingUp(sa))
        {
            return FP.One;
        }

        if (a.MoveSpeed == FP.Zero && !hasBall)
        {
            return StandingPushFactor;
        }

        if (!basketball && (b.DashTime > FP.Zero || b.TackledTime > FP.Zero || (b.IsEndingDash(sb) && !b.PassingBall)))
        {
            return FP.Zero;
        }

        if (b.DashIsWindingUp(sb))
        {
            return FP.One;
        }

        return b.MoveSpeed == FP.Zero ? AgainstStandingFactor : FP.One;
    }

    /// <summary>A carrier on the ground whose look-ahead point comes near a rested, landed, full-energy opponent nobody screens.</summary>
    public static bool DefenderImpedingMovement(Frame f, EntityRef figure, FigureSettings settings, FPVector2 desired, bool hasBall, FP areaDistance, int teamId)
    {
        if (!hasBall || IsInAir(f, figure))
        {
            return false;
        }

        int count = f.Count<FigureFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef e = f.EntityOf<FigureFields>(i);
            if (e == figure)
            {
                continue;
            }

            ref FigureFields o = ref f.Get<FigureFields>(e);
            if (!o.IsReady() || o.TeamID == teamId || o.Energy < settings.EnergyMax)
            {
                continue;
            }

            FPVector2 position = f.Get<Transform2D>(e).Position;
            if (FPVector2.Distance(position, desired) < areaDistance && !ScreenerImpedingMovement(f, position, o.TeamID))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the other side holds the ball and another of its figures, ready and not holding it, stands within 0.5 of the point.</summary>
    public static bool ScreenerImpedingMovement(Frame f, FPVector2 desired, int teamId)
    {
        EntityRef holder = f.HasSingleton<BallFields>() ? f.GetBallFields().Controller : EntityRef.None;
        if (!f.Exists(holder) || !f.Has<FigureFields>(holder) || f.Get<FigureFields>(holder).TeamID == teamId)
        {
            return false;
        }

        int count = f.Count<FigureFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef e = f.EntityOf<FigureFields>(i);
            ref FigureFields o = ref f.Get<FigureFields>(e);
            if (e == holder || o.TeamID == teamId || !o.IsReady())
            {
                continue;
            }

            if (FPVector2.Distance(f.Get<Transform2D>(e).Position, desired) < ScreenDistance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first hit that is a figure other than this one.</summary>
    public static bool HitOtherPlayer(Frame f, ReadOnlySpan<Hit2D> hits, EntityRef figure, out EntityRef other)
    {
        foreach (ref readonly Hit2D hit in hits)
        {
            if (hit.Entity.IsValid && hit.Entity != figure && f.Exists(hit.Entity) && f.Has<FigureFields>(hit.Entity))
            {
                other = hit.Entity;
                return true;
            }
        }

        other = EntityRef.None;
        return false;
    }

    /// <summary>True when one of the hits is a goal the figure's own team defends.</summary>
    public static bool HitOwnGoal(Frame f, ReadOnlySpan<Hit2D> hits, EntityRef figure)
    {
        int team = f.Get<FigureFields>(figure).TeamID;
        foreach (ref readonly Hit2D hit in hits)
        {
            if (hit.StaticColliderIndex >= 0 && hit.Layer == (int)EGameLayer.Goal && Field.GetTeamID(f, hit.StaticColliderIndex) == team)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Energy of one movement tick: drained when screened or pressed by a defender, recharged otherwise, never above the maximum.</summary>
    private static void UpdateEnergy(Frame f, EntityRef figure, FigureSettings s, FPVector2 step, bool hasBall)
    {
        FP dt = f.DeltaTime();
        FPVector2 position = f.Get<Transform2D>(figure).Position;
        int team = f.Get<FigureFields>(figure).TeamID;
        bool far = DefenderImpedingMovement(f, figure, s, position + step * DefenderLookAhead, hasBall, DefenderFar, team);
        bool near = DefenderImpedingMovement(f, figure, s, position + step * DefenderLookAhead, hasBall, DefenderNear, team);
        bool screened = ScreenerImpedingMovement(f, position + step * ScreenLookAhead, team);
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        if (screened)
        {
            if (fields.Energy >= ScreenedEnergyFloor)
            {
                fields.Energy -= s.EnergyRechargeRate * (ScreenedDrain * dt);
            }
        }
        else if (near)
        {
            if (fields.Energy > s.EnergyMin)
            {
                fields.Energy -= s.EnergyRechargeRate * (DefenderDrain * dt);
            }
        }
        else if (far)
        {
            if (fields.Energy < s.EnergyMax * PressedEnergyShare)
            {
                fields.Energy += dt * (s.EnergyRechargeRate * RechargeWhenPressed);
            }
            else
            {
                fields.Energy -= dt * s.EnergyRechargeRate;
            }
        }
        else
        {
            fields.Energy += dt * s.EnergyRechargeRate;
        }

        if (fields.Energy > s.EnergyMax)
        {
            fields.Energy = s.EnergyMax;
        }
    }

    private readonly bool IsEndingDash(FigureSettings s) => (DashTime > FP.Zero && DashTime < s.SecondsAtEndOfDash) || IsStoppedAfterDashing(s);

    /// <summary>Out of its stun, not dashing, landed and rested for 1.5 s since its last dash.</summary>
    private readonly bool IsReady() =>
        TackledTime < FP.Zero && DashTime <= FP.Zero && SecondsSinceLanding >= Readiness && SecondsSinceDashEnded >= Readiness;
}
