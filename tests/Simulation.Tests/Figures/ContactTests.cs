/*
 * Tests what happens when two figures meet: how hard one pushes the other, how far apart they
 * stay, and how nearby opponents drain or restore a mover's energy. Pair sets up a started match
 * with two opponents face to face, and Make puts a figure in one exact condition by writing its
 * fields in the frame. Most checks then call the FigureFields rule directly, without ticking, so
 * the result comes from a single evaluation. Only the walking test plays real ticks.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Figures;

public class ContactTests
{
    public enum Doing
    {
        Running,
        Standing,
        WindingUp,
        Dashing,
        Stunned,
        EndingSlide,
    }

    /// <summary>
    /// Takes the first figure of each team, all on champion 0, so size and settings are equal and
    /// only their condition can change a result. They stand 0.2 apart on the y axis, facing each
    /// other, with the ball out of the way.
    /// </summary>
    private static PlayMatch Pair(Edition edition, out int a, out int b)
    {
        var match = new PlayMatch(edition, Enumerable.Repeat(0, edition == Edition.Basketball ? 4 : 6).ToArray()).Start();
        a = match.Team(0)[0];
        b = match.Team(1)[0];
        match.ParkAllBut(a, b);
        match.Place(a, FP.Zero, FP.Zero, FP.PiOver2);
        match.Place(b, FP.Zero, PlayMatch.Num("0.2"), -FP.PiOver2);
        match.PlaceBall(FP.FromInt(-4), FP.FromInt(6), FP.Zero);
        return match;
    }

    private static void Make(PlayMatch match, int player, Doing doing)
    {
        ref FigureFields f = ref match.Figure(player);
        FigureSettings s = match.Settings(player);
        // A neutral running figure is set first: neither stunned nor dashing (both timers at -1),
        // last dash long over and at full move speed. Each case below then changes one field, so
        // nothing from the warm-up or an earlier Make leaks in.
        f.TackledTime = FP.MinusOne;
        f.SecondsSinceDashEnded = FP.FromInt(10);
        f.PassingBall = false;
        f.MoveSpeed = s.MoveSpeed;
        f.DashTime = FP.MinusOne;
        switch (doing)
        {
            case Doing.Standing:
                f.MoveSpeed = FP.Zero;
                break;
            case Doing.WindingUp:
                // DashTime counts down from DashTotalSeconds, so a value just under the total is
                // the very start of a dash. Half the total is the middle, and half of
                // SecondsAtEndOfDash lies inside the closing slide.
                f.DashTime = s.DashTotalSeconds - PlayMatch.Num("0.01");
                break;
            case Doing.Dashing:
                f.DashTime = s.DashTotalSeconds / 2;
                break;
            case Doing.Stunned:
                f.TackledTime = FP.One;
                break;
            case Doing.EndingSlide:
                f.DashTime = s.SecondsAtEndOfDash / 2;
                break;
        }
    }

    // Push strength of A against B (both of size 1 on the authored champion 0): the soccer rules switch
    // pushing off for dashing, stunned and sliding figures; the basketball rules never do.
    [Theory]
    [InlineData(Edition.Soccer, Doing.Running, Doing.Running, "1")]
    [InlineData(Edition.Soccer, Doing.Running, Doing.Standing, "0.05")]
    [InlineData(Edition.Soccer, Doing.Standing, Doing.Running, "1.75")]
    [InlineData(Edition.Soccer, Doing.Running, Doing.WindingUp, "0")]
    [InlineData(Edition.Soccer, Doing.WindingUp, Doing.Running, "0")]
    [InlineData(Edition.Soccer, Doing.Dashing, Doing.Running, "0")]
    [InlineData(Edition.Soccer, Doing.Stunned, Doing.Running, "0")]
    [InlineData(Edition.Soccer, Doing.Running, Doing.Stunned, "0")]
    [InlineData(Edition.Soccer, Doing.EndingSlide, Doing.Running, "0")]
    [InlineData(Edition.Basketball, Doing.Running, Doing.Running, "1")]
    [InlineData(Edition.Basketball, Doing.WindingUp, Doing.Running, "1")]
    [InlineData(Edition.Basketball, Doing.Running, Doing.WindingUp, "1")]
    [InlineData(Edition.Basketball, Doing.Dashing, Doing.Standing, "0.05")]
    [InlineData(Edition.Basketball, Doing.Stunned, Doing.Running, "1")]
    [InlineData(Edition.Basketball, Doing.Running, Doing.Dashing, "1")]
    public void Push_strength_follows_what_both_figures_are_doing(Edition edition, Doing a, Doing b, string strength)
    {
        PlayMatch match = Pair(edition, out int pa, out int pb);
        Make(match, pa, a);
        Make(match, pb, b);
        bool basketball = edition == Edition.Basketball;
        FP m = FigureFields.GetPushMultiplier(match.Frame, match.FigureOf(pa), match.FigureOf(pb), false, basketball);

        // Two raw units either way absorb fixed-point rounding; the strengths themselves are exact
        // rules.
        Assert.InRange(m.RawValue, PlayMatch.Num(strength).RawValue - 2, PlayMatch.Num(strength).RawValue + 2);
    }

    [Fact]
    public void A_standing_figure_pushes_an_overlapping_one_by_at_most_a_tenth_of_its_strength_and_only_within_reach()
    {
        PlayMatch match = Pair(Edition.Basketball, out int pa, out int pb);
        Make(match, pa, Doing.Standing);
        Make(match, pb, Doing.Running);
        // Moved closer than Pair left them, to 0.05, which is well within reach. The offset is
        // along y, so the push must raise y.
        match.Place(pb, FP.Zero, PlayMatch.Num("0.05"), FP.Zero);
        EntityRef a = match.FigureOf(pa);
        FPVector2 before = match.Position(pb);
        // The hit list is written by hand instead of coming from a physics query. It names the
        // entity but holds no position, so the same array still serves after the figure is moved
        // further down.
        Hit2D[] hits = [new Hit2D { Entity = match.FigureOf(pb), StaticColliderIndex = -1, Layer = 9, Kind = ColliderKind2D.Kinematic, IsTrigger = true }];
        FigureFields.PushOtherPlayers(match.Frame, a, hits, match.Position(pa), false, true);

        FP moved = FPVector2.Distance(before, match.Position(pb));
        // A standing figure pushes a running one with strength 1.75, and a tenth of that is 0.175.
        // The bounds sit just around this value.
        PlayMatch.InRange(moved, PlayMatch.Num("0.17"), PlayMatch.Num("0.1751"));
        Assert.True(match.Position(pb).Y > before.Y, "pushed away from the pusher");

        FP radius = FigureFields.GetRadius(match.Settings(pa));
        // Reach is 0.4 of the two radii added together. One hundredth beyond it the push must do
        // nothing at all, hence the exact equality below.
        match.Place(pb, FP.Zero, radius * 2 * PlayMatch.Num("0.4") + PlayMatch.Num("0.01"), FP.Zero);
        before = match.Position(pb);
        FigureFields.PushOtherPlayers(match.Frame, a, hits, match.Position(pa), false, true);
        Assert.Equal(before, match.Position(pb));
    }

    [Fact]
    public void Two_figures_walking_into_each_other_are_kept_apart()
    {
        PlayMatch match = Pair(Edition.Basketball, out int pa, out int pb);
        match.Place(pa, FP.Zero, FP.FromInt(-1), FP.PiOver2);
        match.Place(pb, FP.Zero, FP.One, -FP.PiOver2);
        match.Steer(pa, new FPVector2(FP.Zero, FP.One));
        match.Steer(pb, new FPVector2(FP.Zero, FP.MinusOne));
        // They start 2 units apart and walk head-on for a second, long enough to meet and keep
        // pressing.
        match.Tick(60);

        FP reach = (FigureFields.GetRadius(match.Settings(pa)) * 2) * PlayMatch.Num("0.4");
        // The push is spread over ticks, so a pair still walking inwards may sit slightly inside
        // the reach; 0.1 is allowed for that.
        Assert.True(FPVector2.Distance(match.Position(pa), match.Position(pb)) >= reach - PlayMatch.Num("0.1"),
            $"the figures overlap: {match.Position(pa)} and {match.Position(pb)}");
    }

    /// <summary>
    /// Who stands near the mover and who has the ball. The mover is the carrier in the two defender
    /// cases only.
    /// </summary>
    public enum Pressure
    {
        None,
        FarDefender,
        NearDefender,
        Screened,
    }

    // Energy change of one movement tick, in units of the recharge rate × tick.
    [Theory]
    [InlineData(Pressure.None, "1", "0.5")]
    [InlineData(Pressure.FarDefender, "-1", "0.9")]
    [InlineData(Pressure.FarDefender, "0.1", "0.5")]
    [InlineData(Pressure.NearDefender, "-5", "0.9")]
    [InlineData(Pressure.NearDefender, "0", "0.3")]
    [InlineData(Pressure.Screened, "-25", "0.9")]
    [InlineData(Pressure.Screened, "0", "0.009")]
    public void Energy_drains_and_recharges_by_the_pressure_on_the_move(Pressure pressure, string ratePerTick, string energy)
    {
        // Needs four figures: the mover, its mate and two opponents. Each starts in a far corner,
        // so that in the None case nobody is close, and each other case brings in exactly one
        // opponent.
        PlayMatch match = Pair(Edition.Basketball, out int carrier, out int defender);
        int mate = match.Team(0)[1];
        int other = match.Team(1)[1];
        match.ParkAllBut(carrier, defender, mate, other);
        match.Place(carrier, FP.Zero, FP.Zero, FP.PiOver2);
        match.Place(defender, FP.FromInt(-4), FP.FromInt(4), FP.Zero);
        match.Place(mate, FP.FromInt(4), FP.FromInt(-4), FP.Zero);
        match.Place(other, FP.FromInt(-4), FP.FromInt(-4), FP.Zero);
        foreach (int p in new[] { carrier, defender, mate, other })
        {
            // Standing, unhurt and long landed, so that no dash, stun or landing state mixes with
            // the energy rule.
            Make(match, p, Doing.Standing);
            match.Figure(p).SecondsSinceLanding = FP.FromInt(10);
            match.Figure(p).Energy = FP.One;
        }

        EntityRef mover = match.FigureOf(carrier);
        ref BallFields ball = ref match.Frame.GetBallFields();
        switch (pressure)
        {
            case Pressure.FarDefender:
                ball.Controller = mover;
                match.Place(defender, FP.Zero, PlayMatch.Num("1.3"), FP.Zero);
                break;
            case Pressure.NearDefender:
                ball.Controller = mover;
                match.Place(defender, FP.Zero, PlayMatch.Num("0.5"), FP.Zero);
                break;
            case Pressure.Screened:
                // The other side holds the ball and one of its figures stands right in the mover's way.
                ball.Controller = match.FigureOf(defender);
                // The screener is the second opponent, not the ball holder, which stays in its
                // corner at (-4,4).
                match.Place(other, FP.Zero, PlayMatch.Num("0.1"), FP.Zero);
                break;
        }

        FigureSettings s = match.Settings(carrier);
        // The same pressure acts differently by energy level: with a far defender, 0.9 loses one
        // unit while 0.5 still gains 0.1.
        match.Figure(carrier).Energy = PlayMatch.Num(energy);
        FP start = match.Figure(carrier).Energy;
        // False for None, where PlaceBall left the ball without a controller, and for Screened,
        // where an opponent has it.
        bool hasBall = ball.Controller == mover;
        // Called once by hand rather than through a tick, so the energy difference is that of a
        // single movement step.
        FigureFields.Move(match.Frame, mover, PlayMatch.Num("0.6"), new FPVector2(FP.Zero, FP.One), hasBall, FP.One, true, s);

        FP dt = match.Frame.FrameworkGlobals.DeltaTime;
        // With a rate of -5, for instance, the expected loss is five times what one tick of plain
        // recharge would add.
        FP expected = s.EnergyRechargeRate * (PlayMatch.Num(ratePerTick) * dt);
        Assert.InRange((match.Figure(carrier).Energy - start).RawValue, expected.RawValue - 3, expected.RawValue + 3);
    }

    [Fact]
    public void A_rested_figure_never_gains_energy_above_its_maximum_and_without_a_maximum_the_energy_is_one()
    {
        PlayMatch match = Pair(Edition.Basketball, out int pa, out _);
        FigureSettings s = match.Settings(pa);
        // Starting exactly at the maximum, any recharge would show up as an excess.
        match.Figure(pa).Energy = s.EnergyMax;
        FigureFields.Move(match.Frame, match.FigureOf(pa), FP.One, new FPVector2(FP.One, FP.Zero), false, FP.One, true, s);
        Assert.Equal(s.EnergyMax, match.Figure(pa).Energy);

        // Settings are a parameter of Move, so a bare object with EnergyMax zero can stand beside
        // the figure's real asset. Energy then goes from 0.2 straight to 1 instead of recharging
        // step by step.
        var withoutEnergy = new FigureSettings { InteractOffsetMultiplier = s.InteractOffsetMultiplier, EnergyMax = FP.Zero };
        match.Figure(pa).Energy = PlayMatch.Num("0.2");
        FigureFields.Move(match.Frame, match.FigureOf(pa), FP.One, new FPVector2(FP.One, FP.Zero), false, FP.One, true, withoutEnergy);
        Assert.Equal(FP.One, match.Figure(pa).Energy);
    }
}
