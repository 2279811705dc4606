/*
 * Feeds the figure and ball rules broken or extreme data, such as a worthless recovery stat, odd
 * shot angles, a missing champion asset or a seat without a record, and checks that they give a
 * bounded answer and the match keeps playing. Each test starts a PlayMatch, then spoils one value
 * in the live frame, since spoiling it earlier would disturb the warm-up in Start. The last two
 * tests pin down the player reference and the limits on starting a dash.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Figures;

public class FigureFaultTests
{
    private static readonly FPVector2 Up = new(FP.Zero, FP.One);

    [Theory]
    [InlineData("0")]
    [InlineData("-250")]
    [InlineData("0.00002")]
    public void A_tackle_on_a_holder_whose_record_gives_no_positive_recovery_stuns_as_for_the_least_valid_recovery(string recovery)
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        int holder = match.Team(0)[0];
        int thief = match.Team(1)[0];
        match.ParkAllBut(holder, thief);
        match.Place(holder, FP.Zero, FP.Zero, FP.PiOver2);
        match.PlaceBall(FP.Zero, PlayMatch.Num("0.3"), FP.Zero);
        // The holder must really collect the ball through play before the thief is brought in, so
        // that the steal goes through the normal tackle path.
        match.TickUntil(m => m.Ball.Controller == m.FigureOf(holder), 10, "the collection");
        match.Place(thief, FP.Zero, PlayMatch.Num("0.9"), -FP.PiOver2);
        // Changed only now, on the figure in the frame, so the collection ran with the authored
        // stat.
        match.Figure(holder).Stat_Recovery = PlayMatch.Num(recovery);
        match.Tick(20);
        match.Steer(thief, -Up, dash: true);
        match.TickUntil(m => m.Ball.Controller != m.FigureOf(holder), 30, "the steal");

        // The stun is three times attack over recovery plus half a second, with recovery replaced
        // by MinRecovery. An attack equal to MinRecovery would give 3.5. The comparison is exact,
        // so the order of the operations here matters.
        FP expected = 3 * match.Figure(thief).Stat_Attack / BallFields.MinRecovery + FP.Half;
        Assert.Equal(expected, match.Figure(holder).TackledTimeTotal);
        Assert.Equal(1, match.Figure(holder).NumTimesTackled);
    }

    [Theory]
    [InlineData("-10")]
    [InlineData("0")]
    [InlineData("90")]
    [InlineData("135")]
    [InlineData("45")]
    public void The_shot_solver_answers_a_finite_upward_launch_for_any_angle(string angle)
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        // The pitch is a 2D plane, so the hoop's place on it uses GoalZ as y, while its height
        // GoalY is passed as a separate argument.
        FPVector2 goal = new(FP.Zero, BallFields.GoalZ);
        BallFields.GetLinearImpulseAndYspeedForShotAtGoal(match.Frame, PlayMatch.Num(angle), new FPVector2(FP.One, FP.FromInt(-8)), FP.Half,
            FP.One, goal, BallFields.GoalY, out FPVector2 impulse, out FP ySpeed);

        // The bound of 1000 stands for "finite": a near-zero divisor in the solver would give a
        // far larger value.
        Assert.True(ySpeed > FP.Zero && ySpeed < FP.FromInt(1000), $"vertical speed {ySpeed}");
        Assert.True(impulse.Y > FP.Zero && impulse.Magnitude < FP.FromInt(1000), $"impulse {impulse}");
    }

    [Fact]
    public void The_shot_solver_from_right_under_the_hoop_or_high_above_it_answers_without_failing()
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        FPVector2 goal = new(FP.Zero, BallFields.GoalZ);
        // Launching from the goal's own point leaves no horizontal distance, so the ball may only
        // go up.
        BallFields.GetLinearImpulseAndYspeedForShotAtGoal(match.Frame, FP.FromInt(80), goal, FP.Half, FP.One, goal, BallFields.GoalY, out FPVector2 under, out FP upward);
        // Here the launch is at height 6, so only the size of the answer is checked, not its
        // direction.
        BallFields.GetLinearImpulseAndYspeedForShotAtGoal(match.Frame, FP.FromInt(30), new FPVector2(FP.Zero, FP.FromInt(7)), FP.FromInt(6), FP.One, goal, BallFields.GoalY, out FPVector2 above, out FP fromAbove);

        Assert.Equal(FP.Zero, under.Magnitude);
        Assert.True(upward >= FP.Zero);
        Assert.True(above.Magnitude < FP.FromInt(1000) && fromAbove < FP.FromInt(1000));
    }

    [Fact]
    public void A_figure_whose_champion_asset_is_missing_stands_still_and_the_tick_carries_on()
    {
        var match = new PlayMatch(Edition.Soccer, [0, 0, 0, 0, 0, 0]).Start();
        int lost = match.Team(0)[0];
        match.Place(lost, FP.Zero, FP.Zero, FP.PiOver2);
        match.PlaceBall(FP.Zero, PlayMatch.Num("0.3"), FP.Zero);
        // An empty reference is how a missing asset looks to the simulation. It is cleared after
        // placing the figure and ball, so a healthy figure would have been able to collect and
        // dash.
        match.Figure(lost).Settings = default;
        match.Steer(lost, Up, dash: true);
        match.Tick(60);

        Assert.Equal(new FPVector2(FP.Zero, FP.Zero), match.Position(lost));
        Assert.NotEqual(match.FigureOf(lost), match.Ball.Controller);
        Assert.Equal(EGameplayState.Game, match.State);
    }

    [Fact]
    public void A_figure_set_up_for_a_seat_without_a_record_keeps_its_champion_and_stats()
    {
        // Seat 0 plays champion 3 while the others play 0, so falling back to a default champion
        // would be noticed.
        var match = new PlayMatch(Edition.Basketball, [3, 0, 0, 0]).Start();
        EntityRef figure = match.FigureOf(0);
        EntityRef seat = match.Frame.GetGhost(PlayerRef.FromIndex(0));
        AssetRefFigureSettings champion = match.Figure(0).Settings;
        FP attack = match.Figure(0).Stat_Attack;
        // Marks the seat as having no record, then runs Initialize a second time on a figure that
        // is already set up. The type is put back before ticking.
        match.Frame.Get<GhostFields>(seat).RuntimePlayerType = ERuntimePlayer.None;
        FigureFields.Initialize(match.Frame, figure, PlayerRef.FromIndex(0), seat);

        Assert.Equal(champion, match.Figure(0).Settings);
        Assert.Equal(attack, match.Figure(0).Stat_Attack);
        match.Frame.Get<GhostFields>(seat).RuntimePlayerType = ERuntimePlayer.Player;
        match.Tick(5);
        Assert.Equal(EGameplayState.Game, match.State);
    }

    [Fact]
    public void A_figure_holds_its_seats_player_reference_not_the_bare_index()
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        for (int p = 0; p < 4; p++)
        {
            Assert.Equal(match.Seat(p).Player, match.Figure(p).Player);
            // Value is one more than Index: seat 0 has Value 1 and Index 0.
            Assert.Equal(p + 1, match.Figure(p).Player.Value);
            Assert.Equal(p, match.Figure(p).Player.Index);
        }
    }

    [Fact]
    public void A_new_figure_may_dash_once_it_has_stood_a_quarter_second_and_not_before()
    {
        var match = new PlayMatch(Edition.Soccer, [0, 0, 0, 0, 0, 0]).Start();
        int p = match.Team(0)[0];
        FigureSettings s = match.Settings(p);
        ref FigureFields f = ref match.Figure(p);
        // A dash long ago rules out the other waiting time, so only the time since landing
        // decides. The limit is inclusive: 0.24 fails and 0.25 passes.
        f.SecondsSinceDashEnded = FP.FromInt(99);
        f.SecondsSinceLanding = PlayMatch.Num("0.24");
        Assert.False(f.CanStartNewDash(s));
        f.SecondsSinceLanding = PlayMatch.Num("0.25");
        Assert.True(f.CanStartNewDash(s));

        f.PassingBall = false;
        // The landing time stays at 0.25, so the refusal now comes from the last dash being only
        // 0.2 seconds old; PassingBall lifts that wait.
        f.SecondsSinceDashEnded = PlayMatch.Num("0.2");
        Assert.False(f.CanStartNewDash(s));
        f.PassingBall = true;
        Assert.True(f.CanStartNewDash(s));
    }
}
