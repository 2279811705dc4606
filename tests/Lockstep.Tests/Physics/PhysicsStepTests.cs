/*
 * Runs `PhysicsSystem2D` in the shared test box and checks rebounds, friction, collision signals,
 * vertical bands, sub-steps and repeatability. A test places bodies, calls `Tick` for a set number
 * of 60ths of a second, then reads body and transform from the frame. `CollisionRecorder` runs in
 * the same world and collects the signals, so a test can compare motion with what was reported.
 * The tick counts are chosen so that the expected contacts, and no further ones, fit into the run.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Systems;
using static Quillon.Lockstep.Tests.Physics.PhysicsTestWorld;

namespace Quillon.Lockstep.Tests.Physics;

public class PhysicsStepTests
{
    private readonly CollisionRecorder _recorder = new();
    private readonly PhysicsTestWorld _world;

    public PhysicsStepTests()
    {
        // The recorder is both a system of the world and a field, so the tests can read what it
        // received. The world is new for each test case, and the list starts empty.
        _world = new PhysicsTestWorld([new PhysicsSystem2D(), _recorder]);
    }

    /// <summary>
    /// The restitution used is the mean of both materials: (0.8 + 0.8) / 2 = 0.8 and (0.2 + 0.8) /
    /// 2 = 0.5. A speed of 6 therefore comes back as 4.8 or 3.
    /// </summary>
    [Theory]
    [InlineData("Ball", "0.8")]            // ball 0.8 with wall 0.8
    [InlineData("BallDuringShot", "0.5")]  // ball 0.2 with wall 0.8
    public void ABallFiredAtAWallReboundsByTheAverageRestitution(string material, string restitution)
    {
        EntityRef ball = _world.AddBall(V("0", "0"), V("6", "0"), material);
        // The ball meets the wall with its centre at 4.8, after 0.8 of the one second. The rest is
        // too short for a second hit.
        for (int i = 0; i < 60; i++)
        {
            _world.Tick();
        }

        PhysicsBody2D body = _world.Frame.Get<PhysicsBody2D>(ball);
        long expected = (FP.FromInt(-6) * FP.Parse(restitution)).RawValue;
        Assert.InRange(body.Velocity.X.RawValue, expected - 4, expected + 4);
        Assert.Equal(FP.Zero, body.Velocity.Y);
        Assert.True(_world.Frame.Get<Transform2D>(ball).Position.X < FP.Parse("4.8"));

        (int _, Collision2D hit) = Assert.Single(_recorder.Collisions);
        Assert.Equal(ball, hit.Entity);
        Assert.True(hit.IsStatic);
        Assert.Equal(EntityRef.None, hit.Other);
        Assert.Equal(2, hit.StaticColliderIndex);
        Assert.Equal(12, hit.OtherLayer);
        // The normal points from the wall towards the ball, so it is opposite to the incoming
        // motion.
        Assert.Equal(V("-1", "0"), hit.Normal);
    }

    [Fact]
    public void SwitchingTheMaterialTakesEffectAtTheNextContact()
    {
        EntityRef ball = _world.AddBall(V("0", "0"), V("6", "0"));
        for (int i = 0; i < 60; i++)
        {
            _world.Tick();
        }

        // `Get` gives a reference into the frame, so this assignment changes the stored collider.
        // The ball is already on its way back, so the new value first counts at the second hit.
        _world.Frame.Get<PhysicsCollider2D>(ball).Material = PhysicsMaterial2D.RefOf("BallDuringShot");
        for (int i = 0; i < 120; i++)
        {
            _world.Tick();
        }

        // 6 × 0.8 off the east wall, then × 0.5 off the west one.
        long expected = (FP.FromInt(6) * FP.Parse("0.8") * FP.Half).RawValue;
        // The speed goes from 6 to 4.8 to 2.4, and two reversals make it positive again. Rounding
        // adds up over two contacts, so the tolerance is twice that of the single rebound.
        Assert.InRange(_world.Frame.Get<PhysicsBody2D>(ball).Velocity.X.RawValue, expected - 8, expected + 8);
        Assert.Equal(2, _recorder.Collisions.Count);
    }

    [Fact]
    public void FrictionTakesSlidingSpeedOnAGlancingHit()
    {
        EntityRef ball = _world.AddBall(V("0", "-3"), V("6", "1"));
        for (int i = 0; i < 60; i++)
        {
            _world.Tick();
        }

        FPVector2 v = _world.Frame.Get<PhysicsBody2D>(ball).Velocity;
        // Normal impulse 1.8 × 6 = 10.8; friction (0.1 + 0.2) / 2 = 0.15 of it exceeds the sliding speed 1, so sliding stops.
        Assert.True(v.X < FP.Zero);
        // The friction limit is 10.8 × 0.15 = 1.62, more than the 1 needed. Friction is cut off at
        // what stops the sliding, so the result is exactly zero and not a reversed speed.
        Assert.Equal(0, v.Y.RawValue);
    }

    [Fact]
    public void EveryWallContactRaisesExactlyOneSignal()
    {
        EntityRef ball = _world.AddBall(V("0.3", "-1.7"), V("7", "5"));
        FPVector2 previous = _world.Frame.Get<PhysicsBody2D>(ball).Velocity;
        int reversals = 0;
        for (int i = 0; i < 900; i++)
        {
            _world.Tick();
            FPVector2 now = _world.Frame.Get<PhysicsBody2D>(ball).Velocity;
            // Every hit turns the component along its normal round; friction may stop the other one but never turns it.
            reversals += (FPMath.Sign(now.X) * FPMath.Sign(previous.X) < 0 ? 1 : 0) + (FPMath.Sign(now.Y) * FPMath.Sign(previous.Y) < 0 ? 1 : 0);
            previous = now;
        }

        // Without this minimum a ball that never moved would pass the comparison below with zero
        // on both sides.
        Assert.True(reversals >= 6, $"the ball should bounce around the box, but reversed only {reversals} times");
        Assert.Equal(reversals, _recorder.Collisions.Count);
    }

    [Fact]
    public void ABallPressedAgainstAWallRaisesOneSignalForTheWholeContact()
    {
        // At rest against the wall, pushed into it: the tiny rebounds stay within the contact slop.
        EntityRef ball = _world.AddBall(V("4.8", "0"), FPVector2.Zero);
        for (int i = 0; i < 240; i++)
        {
            // The force is added again before each tick to keep the ball pressed on the wall for
            // the whole run.
            _world.Frame.Get<PhysicsBody2D>(ball).AddForce(V("2", "0"));
            _world.Tick();
        }

        Assert.Single(_recorder.Collisions);
        // The ball may drift up to 0.01 away from the wall, but its centre may not go past 4.8,
        // where it touches.
        Assert.InRange(_world.Frame.Get<Transform2D>(ball).Position.X.RawValue, FP.Parse("4.79").RawValue, FP.Parse("4.8").RawValue);
    }

    [Fact]
    public void AnImpulseChangesTheVelocityAtOnceAndMovesTheBodyInTheNextStep()
    {
        EntityRef ball = _world.AddBall(V("0", "0"), FPVector2.Zero);
        _world.Frame.Get<PhysicsBody2D>(ball).AddLinearImpulse(V("3", "0"));
        Assert.Equal(V("3", "0"), _world.Frame.Get<PhysicsBody2D>(ball).Velocity);
        Assert.Equal(FPVector2.Zero, _world.Frame.Get<Transform2D>(ball).Position);
        _world.Tick();
        // One tick at speed 3 covers 3 / 60 = 0.05, so the step moves the body with the velocity
        // the impulse has already set.
        long expected = (FP.FromInt(3) * DeltaTime).RawValue;
        Assert.InRange(_world.Frame.Get<Transform2D>(ball).Position.X.RawValue, expected - 1, expected + 1);
    }

    [Theory]
    [InlineData("-40", "0")]
    [InlineData("-39", "6")]
    [InlineData("-400", "3")] // above the map's MaxSpeed: clamped to it
    public void AShotAtTheHighestSpeedDoesNotTunnelThroughAThinWall(string vx, string vy)
    {
        EntityRef ball = _world.AddBall(V("-1.6", "0"), V(vx, vy));
        FP gateInnerFace = FP.Parse("-2.48");
        bool rebounded = false;
        // At speed 40 the ball covers 0.667 in a tick and touches the gate after about 0.68, so
        // the contact falls in the second tick. The position is checked after each tick because a
        // final look could miss a pass through the gate.
        for (int i = 0; i < 6; i++)
        {
            _world.Tick();
            Transform2D t = _world.Frame.Get<Transform2D>(ball);
            Assert.True(t.Position.X > gateInnerFace, $"tick {i}: the ball is at {t.Position}, beyond the gate");
            // The flag keeps a rebound seen in any of the six ticks, even if the ball has turned
            // again by the end.
            rebounded |= _world.Frame.Get<PhysicsBody2D>(ball).Velocity.X > FP.Zero;
        }

        Assert.True(rebounded);
        Assert.Equal(9, _recorder.Collisions[0].Collision.StaticColliderIndex);
    }

    [Fact]
    public void WithoutSubStepsTheSameShotWouldPassTheGate()
    {
        // The control for the test above: with one sub-step per tick the thin gate is skipped.
        string json = File.ReadAllText(PhysicsTestData.DataFile("maps", "test-box.json")).Replace("\"MaxSubSteps\": 64", "\"MaxSubSteps\": 1");
        var world = new PhysicsTestWorld([new PhysicsSystem2D()], mapJson: json);
        // From here the unbroken steps of 0.667 land at -2.267 and -2.933, either side of the gate.
        EntityRef ball = world.AddBall(V("-1.6", "0"), V("-40", "0"));
        for (int i = 0; i < 4; i++)
        {
            world.Tick();
        }

        // At -2.267 the ball reaches to -2.467, still short of the face at -2.48. One step later
        // it is wholly past the far side at -2.52, so neither position overlaps the gate.
        Assert.True(world.Frame.Get<Transform2D>(ball).Position.X < FP.Parse("-2.52"));
    }

    [Theory]
    [InlineData("4.5", true)]   // above the walls' band (0 .. 4): flies over
    [InlineData("3.5", false)]  // its top is inside the band: stopped
    public void ContactsRespectVerticalBands(string height, bool escapes)
    {
        EntityRef ball = _world.AddBall(V("4", "0"), V("6", "0"), verticalPosition: FP.Parse(height));
        // 30 ticks at speed 6 cover 3 units, which takes a free ball from 4 to about 7, well past
        // the wall at 5.
        for (int i = 0; i < 30; i++)
        {
            _world.Tick();
        }

        Assert.Equal(escapes, _world.Frame.Get<Transform2D>(ball).Position.X > FP.FromInt(5));
        Assert.Equal(escapes ? 0 : 1, _recorder.Collisions.Count);
    }

    [Theory]
    [InlineData("0", false)]    // on the floor: under the backboard (1.8 .. 2.9)
    [InlineData("2", true)]     // at board height: off the board
    public void ABallPassesUnderTheBackboardButNotThroughIt(string height, bool hitsBoard)
    {
        EntityRef ball = _world.AddBall(V("0", "3"), V("0", "4"), verticalPosition: FP.Parse(height));
        for (int i = 0; i < 20; i++)
        {
            _world.Tick();
        }

        Assert.Equal(hitsBoard, _world.Frame.Get<PhysicsBody2D>(ball).Velocity.Y < FP.Zero);
        // Looks for collider 5, the backboard, by index, so that contacts with something else
        // could not stand in for it.
        Assert.Equal(hitsBoard, _recorder.Collisions.Any(c => c.Collision.StaticColliderIndex == 5));
    }

    [Fact]
    public void TwoRunsFromTheSameStartAreBitIdentical()
    {
        PhysicsTestWorld a = BouncingWorld();
        PhysicsTestWorld b = BouncingWorld();
        for (int i = 0; i < 600; i++)
        {
            Push(a, i);
            Push(b, i);
            a.Tick();
            b.Tick();
            // Compares the frames' whole memory byte by byte, which also covers state that the
            // tests above never read. Checking after each tick names the first one that differs.
            Assert.True(a.Frame.Block.AsSpan().SequenceEqual(b.Frame.Block), $"the frames differ after tick {i}");
        }

        static PhysicsTestWorld BouncingWorld()
        {
            var world = new PhysicsTestWorld([new PhysicsSystem2D()]);
            world.AddFigure(V("1", "1"));
            world.AddBall(V("0.3", "-1.7"), V("9", "5"));
            world.AddBall(V("-1", "2"), V("-4", "7"), "BallDuringShot");
            return world;
        }

        static void Push(PhysicsTestWorld world, int tick)
        {
            EntityRef ball = world.Frame.EntityOf<PhysicsBody2D>(0);
            // The force depends on the tick number alone, so both worlds get the same push. It
            // runs from -3 to 3 in x and -2 to 2 in y, and repeats after 35 ticks.
            world.Frame.Get<PhysicsBody2D>(ball).AddForce(new FPVector2(FP.FromInt(tick % 7 - 3), FP.FromInt(tick % 5 - 2)));
        }
    }

    [Fact]
    public void SubStepsFollowSpeedAndRadius()
    {
        PhysicsSettings2D settings = _world.Map.Settings;
        // A body at rest still gets one sub-step, so the count does not fall to zero.
        Assert.Equal(1, PhysicsStepper2D.SubStepCount(FPVector2.Zero, DeltaTime, FP.Parse("0.2"), settings));
        // 40 units per second for a 60th of a second is 0.667, in steps of at most 0.1.
        Assert.Equal(7, PhysicsStepper2D.SubStepCount(V("40", "0"), DeltaTime, FP.Parse("0.2"), settings));
        // 4000 / 60 is about 66.7 units, which would need 667 steps of 0.1. The map's
        // `MaxSubSteps` of 64 caps the work per tick.
        Assert.Equal(64, PhysicsStepper2D.SubStepCount(V("4000", "0"), DeltaTime, FP.Parse("0.2"), settings));
    }
}
