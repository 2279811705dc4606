using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;

// The ball's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The goal test of both editions (a floor goal needs the ball wholly inside, a hoop needs it dropping in
// from above), the scorer, assistant and own-goal statistics, goal tending and the hoop's rim.
public partial struct BallFields
{
    /// <summary>Distance of the two hoops from the centre along the pitch's y axis.</summary>
    public static readonly FP GoalZ = FP.FromRaw(514457);

    /// <summary>Height of the hoops above the floor.</summary>
    public static readonly FP GoalY = FP.FromRaw(127795);

    private static readonly FP NearGoalDistance = FP.FromRaw(0x38000);
    private static readonly FP GoalTendingHeight = FP.FromRaw(0x1C000);
    private static readonly FP HoopEntryMargin = FP.FromRaw(16384);
    private static readonly FP AssistWindow = FP.FromInt(6);
    private static readonly FP CarriedKnockOut = FP.FromRaw(0x5555);
    private static readonly FP RimRepeatWindow = FP.FromRaw(3275);
    private static readonly FP RimOutside = FP.FromRaw(28398);
    private static readonly FP RimCentre = FP.FromRaw(13106);
    private static readonly FP RimImpulse = FP.FromInt(6);
    private static readonly FP RimVelocityKept = FP.FromRaw(3275);
    private static readonly FP RimDropSpeed = FP.FromInt(-2);
    private static readonly FP RimThrowFactor = FP.FromRaw(-72089);

    private const int GoalHitCapacity = 16;

    /// <summary>Under the basketball rules nobody touches a ball flying high near a hoop.</summary>
    public static bool IsGoalTending(FPVector2 ballPosition, FP ballHeight, GameplaySettingsDuel? duel) =>
        duel != null && duel.Quillon
        && (NearGoal(new FPVector2(FP.Zero, GoalZ), ballPosition) || NearGoal(new FPVector2(FP.Zero, -GoalZ), ballPosition))
        && ballHeight > GoalTendingHeight;

    public static bool NearGoal(FPVector2 goalPosition, FPVector2 ballPosition) => FPVector2.Distance(goalPosition, ballPosition) < NearGoalDistance;

    /// <summary>The goal test: controllingTeamID is the holder's team, −1 for a free ball.</summary>
    public void CheckGoal(Frame f, int controllingTeamID, GameplaySettingsDuel? duel)
    {
        EntityRef ball = f.GetBall();
        FP r = GetRadius(f);
        Transform2D transform = f.Get<Transform2D>(ball);
        Transform2DVertical vertical = f.Get<Transform2DVertical>(ball);
        PhysicsMap? map = Physics2D.GetMap(f);
        if (map == null)
        {
            return;
        }

        Span<Hit2D> hits = stackalloc Hit2D[GoalHitCapacity];
        int count = Physics2D.OverlapCircle(f, transform.Position, r, -1, QueryOptions2D.StaticsAndTriggers, vertical.Position, vertical.Height, hits);
        for (int i = 0; i < count; i++)
        {
            if (hits[i].StaticColliderIndex < 0 || hits[i].Layer != (int)EGameLayer.Goal)
            {
                continue;
            }

            int goalID = hits[i].StaticColliderIndex;
            StaticCollider2D goal = map.GetStaticCollider(goalID);
            if (goal.VerticalOffset != FP.Zero)
            {
                if (!(Ypeek > goal.VerticalOffset + HoopEntryMargin && Yspeed <= FP.Zero
                    && VxHelper.InArea(f, transform, r, EGameLayer.Goal, vertical.Position, r)))
                {
                    InGoal = false;
                    continue;
                }

                Yspeed = FP.Zero;
            }
            else if (!TransformIsInCollider(f, transform, vertical.Position, vertical.Height, r, goal, goal.Height))
            {
                InGoal = false;
                continue;
            }

            int goalTeam = Field.GetTeamID(f, goalID);
            if (controllingTeamID >= 0 && Field.GetSettings(f).IsTutorial)
            {
                InGoal = true;
                continue;
            }

            if (controllingTeamID == goalTeam && !TransformIsInCollider(f, transform, vertical.Position, vertical.Height, r * 2, goal, goal.Height))
            {
                InGoal = true;
                continue;
            }

            if (f.GetGameplayFields().State == EGameplayState.Game)
            {
                RecordPlayerScore(f, goalTeam, duel);
                if (Yspeed > FP.Zero)
                {
                    Yspeed = FP.Zero;
                }
            }

            f.GetGameplayFields().Score(f, ball, goalID);
            InGoal = true;
            if (controllingTeamID != goalTeam && IsLiveFigure(f, Controller))
            {
                FPVector2 facing = f.Get<Transform2D>(Controller).Rotation.ToFPVector2();
                Push(f, facing, GetBallSettings(f).ImpulseMultiplier * CarriedKnockOut, FP.One, false);
            }
        }
    }

    /// <summary>The ball's circle wholly inside the collider's axis-aligned box and its top below the given height.</summary>
    public static bool TransformIsInCollider(Frame f, in Transform2D transform, FP verticalPosition, FP height, FP r, in StaticCollider2D collider, FP colliderHeight)
    {
        FPVector2 p = f.Get<Transform2D>(f.GetBall()).Position;
        FPVector2 c = collider.Position;
        FPVector2 e = collider.Shape.Extents;
        return p.X + r < c.X + e.X && c.X - e.X < p.X - r
            && p.Y + r < c.Y + e.Y && c.Y - e.Y < p.Y - r
            && verticalPosition + height < colliderHeight;
    }

    /// <summary>
    /// Credits the last attacker to touch the ball with the points, the attacker's earlier teammate to touch it
    /// with an assist when the ball was collected within the last 6 s, and a defender who touched it last with an own goal.
    /// </summary>
    public void RecordPlayerScore(Frame f, int goalTeam, GameplaySettingsDuel? duel)
    {
        EntityRef own = IsLiveFigure(f, LastFigureToTouch) && f.Get<FigureFields>(LastFigureToTouch).TeamID == goalTeam
            ? LastFigureToTouch
            : EntityRef.None;
        EntityRef scorer = goalTeam != 0 ? CurrentTouchTeam0 : CurrentTouchTeam1;
        EntityRef assist = SecondsSinceCollectingBall <= AssistWindow
            ? (goalTeam != 0 ? PrevTouchTeam0 : PrevTouchTeam1)
            : EntityRef.None;
        if (assist == scorer)
        {
            assist = EntityRef.None;
        }

        if (IsLiveFigure(f, scorer))
        {
            f.Get<FigureFields>(scorer).NumPoints += GameplayDuel.GetPointValue(f, duel, this, goalTeam);
        }

        // A defender's deflection makes him the previous toucher of the other side too; he is no assistant of theirs.
        if (IsLiveFigure(f, assist) && IsLiveFigure(f, scorer) && f.Get<FigureFields>(assist).TeamID == f.Get<FigureFields>(scorer).TeamID)
        {
            f.Get<FigureFields>(assist).NumAssists += 1;
        }

        if (IsLiveFigure(f, own))
        {
            f.Get<FigureFields>(own).NumOwnGoals += 1;
        }
    }

    public readonly bool HitHoopRim(Frame f)
    {
        if (Yspeed > FP.Zero)
        {
            return false;
        }

        EntityRef ball = f.GetBall();
        FP quarter = GetRadius(f) / 4;
        return VxHelper.InArea(f, f.Get<Transform2D>(ball), quarter, EGameLayer.HoopRim, f.Get<Transform2DVertical>(ball).Position, quarter);
    }

    /// <summary>
    /// The ball meets the ring: from outside it is thrown off, on the ring it rolls in, in the centre it
    /// drops through; a second contact within 0.05 s only nudges it away from the centre.
    /// </summary>
    public void BounceOffHoopRim(Frame f)
    {
        EntityRef ball = f.GetBall();
        FP r = GetRadius(f);
        ref Transform2D transform = ref f.Get<Transform2D>(ball);
        FP height = f.Get<Transform2DVertical>(ball).Position;
        StaticCollider2D rim = VxHelper.GetOverlappingCollider(f, transform, r, EGameLayer.HoopRim, height, r);
        if (rim.Height == StaticCollider2D.None.Height)
        {
            return;
        }

        FPVector2 offset = transform.Position - rim.Position;
        FP d = offset.Magnitude;
        FPVector2 impulse = offset.Normalized;
        FP kept = FP.One;
        if (SecondsSinceBounce >= RimRepeatWindow)
        {
            if (d >= RimOutside)
            {
                impulse = offset * RimImpulse;
                f.Events.BallHitRim();
                RimVerticalChange(f, height, rim, outside: true);
            }
            else if (d < RimCentre)
            {
                impulse = -offset * RimImpulse;
            }
            else
            {
                impulse = -offset * RimImpulse;
                f.Events.BallHitRim();
                RimVerticalChange(f, height, rim, outside: false);
            }

            kept = RimVelocityKept;
            SecondsSinceBounce = FP.Zero;
        }

        ref PhysicsBody2D body = ref f.Get<PhysicsBody2D>(ball);
        body.Velocity = body.Velocity * kept;
        body.AddLinearImpulse(impulse);
        SetToRegularPhysicsMaterial(f);
    }

    private void RimVerticalChange(Frame f, FP height, in StaticCollider2D rim, bool outside)
    {
        if (numBounces != 0)
        {
            Yspeed = GetBallSettings(f).HoopRimSpeedY;
        }
        else if (height < rim.VerticalOffset)
        {
            Yspeed = RimDropSpeed;
        }
        else
        {
            Yspeed = outside ? RimThrowFactor * Yspeed : -Yspeed / 2;
        }

        numBounces = 1;
    }
}
