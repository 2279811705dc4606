/*
 * Plays whole basketball matches through TestMatch and checks their states, events, statistics and
 * checksums. PlayScriptedMatch drives one human and bots through three scored goals to the finish;
 * the flow test reads its outcome, and the determinism test compares several runs of it. The other
 * tests build matches without humans and tick them only to the state they examine. All share one
 * asset holder, while every match is created anew.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests;

public class MatchFlowTests
{
    private static readonly AssetDatabaseHolder Data = new();

    /// <summary>
    /// Takes a match through two goals in normal time, runs the clock out and ends it with a third
    /// goal in overtime. If a list is passed, it receives the states in the order they were
    /// entered.
    /// </summary>
    private static TestMatch PlayScriptedMatch(int seed, List<EGameplayState>? states = null)
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets, seed), Data.Assets, [0]);
        match.Join(0, TestMatch.Human(Data.Assets, "human-0"));
        // Ticks until the state is reached, and returns without ticking if the match is already in
        // it. Step(Game) after a goal therefore relies on ScoreGoal having taken the match out of
        // Game.
        void Step(EGameplayState until)
        {
            while (match.State != until)
            {
                match.Tick();
                // Adds a state only when it differs from the last one, so a state lasting many
                // ticks appears once, yet a later return to it is listed again.
                if (states != null && (states.Count == 0 || states[^1] != match.State))
                {
                    states.Add(match.State);
                }

                // The checksums accumulate over the match, so 20000 limits the whole script and
                // not each step.
                Assert.True(match.Checksums.Count < 20000, $"the match never reached {until}");
            }
        }

        Step(EGameplayState.Game);
        match.Tick(30);
        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(3));
        Step(EGameplayState.Game);
        match.Tick(30);
        match.ScoreGoal(7, 2, FP.Zero, FP.FromInt(-3));
        Step(EGameplayState.Game);
        // Shortens the wait for overtime; the loop below then lets the clock run down through
        // normal ticks, so the match itself makes the change.
        match.Gameplay.GameplayData.Duel.RemainingTime = FP.FromInt(2);
        while (match.Gameplay.GameplayData.Duel.RemainingTime > FP.Zero)
        {
            match.Tick();
        }

        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(5));
        Step(EGameplayState.Finished);
        match.Tick(10);
        return match;
    }

    [Fact]
    public void A_basketball_match_with_bots_fills_its_seats_spawns_figures_and_plays_through_overtime_to_finished()
    {
        var states = new List<EGameplayState>();
        TestMatch match = PlayScriptedMatch(1234, states);

        // Each goal brings Score and Replay. The first two lead back through Warmup to Game, the
        // third to Finished.
        Assert.Equal(
            new[]
            {
                EGameplayState.WaitingForPlayers, EGameplayState.Preparation, EGameplayState.Warmup, EGameplayState.Game,
                EGameplayState.Score, EGameplayState.Replay, EGameplayState.Warmup, EGameplayState.Game,
                EGameplayState.Score, EGameplayState.Replay, EGameplayState.Warmup, EGameplayState.Game,
                EGameplayState.Score, EGameplayState.Replay, EGameplayState.Finished,
            },
            states);

        Assert.Equal(
            new[]
            {
                EventGameplayReady.ID, EventGameplayStarted.ID, EventGameplayWarmup.ID, EventGameplayResumed.ID,
                EventGameplayPaused.ID, EventGoal.ID, EventReplay.ID, EventGameplayWarmup.ID, EventGameplayResumed.ID,
                EventGameplayPaused.ID, EventGoal.ID, EventReplay.ID, EventGameplayWarmup.ID, EventGameplayResumed.ID,
                EventGameplayPaused.ID, EventGoal.ID, EventReplay.ID, EventGameplayFinished.ID,
            },
            match.EventIds());

        ref GameplayFields gameplay = ref match.Gameplay;
        Assert.True(gameplay.GameOver);
        // Team totals are kept under the Team of the goal event, here the opposite of the scorer's
        // own: seat 0's two goals add up to 4 both in Teams[1] and for the first player of
        // Teams[0].
        Assert.Equal(4, gameplay.Teams[1].Statistics.Goals);
        Assert.Equal(2, gameplay.Teams[0].Statistics.Goals);
        Assert.Equal(4, gameplay.Teams[0].Players[0].Statistics.Goals);
        Assert.Equal(2, gameplay.Teams[1].Players[0].Statistics.Goals);
        GameplayDataDuel duel = gameplay.GameplayData.Duel;
        // Some overtime must be used and some left, which shows that the third goal ended the
        // match and not the clock.
        Assert.True(duel.RemainingOvertime > FP.One && duel.RemainingOvertime < FP.FromInt(60), $"overtime {duel.RemainingOvertime}");
        var goals = match.Events.Where(e => e.Id == EventGoal.ID).Select(e => (EventGoal)e.Payload!).ToList();
        Assert.Equal(new[] { 1, 0, 1 }, goals.Select(g => g.Team));
        Assert.Equal(match.SeatOf(0), goals[0].Instigator);
        Assert.Equal(match.SeatOf(2), goals[1].Instigator);
        for (int i = 0; i < 4; i++)
        {
            ref GhostFields seat = ref match.Seat(i);
            Assert.NotEqual(ERuntimePlayer.None, seat.RuntimePlayerType);
            Assert.True(match.Frame.Exists(seat.Figure));
        }

        Assert.Equal(ERuntimePlayer.Player, match.Seat(0).RuntimePlayerType);
        Assert.Equal(ERuntimePlayer.AI, match.Seat(1).RuntimePlayerType);
    }

    [Fact]
    public void Two_runs_from_the_same_seed_have_equal_checksums_every_tick()
    {
        TestMatch first = PlayScriptedMatch(99);
        TestMatch second = PlayScriptedMatch(99);
        Assert.Equal(first.Checksums.Count, second.Checksums.Count);
        Assert.Equal(first.Checksums, second.Checksums);
        // A different seed must give different checksums; otherwise the equality above would also
        // hold for checksums that ignore the seed.
        TestMatch other = PlayScriptedMatch(100);
        Assert.NotEqual(first.Checksums, other.Checksums);
    }

    [Fact]
    public void Figures_start_the_first_kick_off_on_their_teams_spawn_points()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, []);
        match.TickUntil(EGameplayState.Warmup);
        FieldSettings field = Data.Assets.FindByPath<FieldSettings>(Quillon.Simulation.Match.Data.MatchData.CourtPath)!;
        for (int t = 0; t < 2; t++)
        {
            for (int s = 0; s < 2; s++)
            {
                var figure = match.Frame.Get<GhostFields>(match.Gameplay.Teams[t].Players[s].Ghost).Figure;
                var position = match.Frame.Get<Transform2D>(figure).Position;
                // Any spawn point of the figure's own team will do, since the order of assignment
                // is not checked. Positions are fixed-point, so exact equality is sound.
                Assert.Contains(field.Teams[t].SpawnPoints, p => p.Position == position);
                Assert.Equal(t, match.Frame.Get<FigureFields>(figure).TeamID);
            }
        }
    }

    [Fact]
    public void A_match_without_humans_is_drawn_in_its_first_tick_of_play_and_ends_level_after_the_post_game()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, []);
        match.TickUntil(EGameplayState.Game);
        match.Tick();
        // With 16 fractional bits, raw 655 is 655 / 65536, or about 0.01, so the clock is nearly
        // spent after a single tick of Game.
        Assert.Equal(FP.FromRaw(655), match.Gameplay.GameplayData.Duel.RemainingTime);
        Assert.Equal(FP.Zero, match.Gameplay.GameplayData.Duel.RemainingOvertime);
        match.TickUntil(EGameplayState.Finished, 400);
        Assert.Equal(EventGameplayFinished.ID, match.EventIds()[^1]);
        Assert.False(match.Gameplay.GameOver);
    }

    [Fact]
    public void A_finished_match_reads_no_input_and_changes_nothing()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, []);
        match.TickUntil(EGameplayState.Finished, 2000);
        // Hash codes serve as fingerprints taken before the extra ticks, sparing a field-by-field
        // comparison.
        int before = match.Gameplay.GetHashCode();
        int seats = match.Seat(0).GetHashCode();
        int events = match.Events.Count;
        match.Inputs[0].Direction = FPVector2.Up;
        match.Tick(5);
        Assert.Equal(EGameplayState.Finished, match.State);
        Assert.Equal(before, match.Gameplay.GetHashCode());
        Assert.Equal(seats, match.Seat(0).GetHashCode());
        Assert.Equal(events, match.Events.Count);
    }
}
