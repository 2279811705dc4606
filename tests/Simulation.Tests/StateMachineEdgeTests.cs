/*
 * Drives whole matches through TestMatch to pin down rare paths of the gameplay state machine: who
 * gets which seat, how long a replay or the post-game time lasts, and what goals, skips and
 * FinishGame do in each state. A test usually builds a config, ticks to a wanted state, acts
 * through an input, a command or ScoreGoal, and then compares state, events or tick counts. Goals
 * are booked between ticks, so a test can compare values immediately before and after one.
 * Durations are compared in whole ticks, derived from the raw fixed-point values.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Commands;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests;

/// <summary>Edge cases of the phases, the seats and the duel's end that the flow tests do not reach.</summary>
public class StateMachineEdgeTests
{
    /// <summary>
    /// Starts a match with player 0 as the only human; the remaining seats are left to the bots of
    /// the config. The direction stays set in Inputs and is therefore sent again on every tick
    /// until a test changes it.
    /// </summary>
    private static TestMatch OneHuman(Quillon.Lockstep.Assets.AssetDatabase data, RuntimeConfig config)
    {
        var match = new TestMatch(config, data, [0]);
        match.Join(0, TestMatch.Human(data, "h"));
        match.Inputs[0].Direction = FPVector2.Up;
        return match;
    }

    [Fact]
    public void Two_player_data_messages_in_one_tick_take_seats_in_player_order()
    {
        var data = TestMatch.LoadAssets();
        var match = new TestMatch(TestMatch.Basketball(data), data, [0, 1]);
        // Player 1 joins first on purpose: were seats given in order of arrival, player 1 would
        // get seat 0.
        match.Join(1, TestMatch.Human(data, "late-index"));
        match.Join(0, TestMatch.Human(data, "early-index"));
        match.Tick();
        Assert.Equal(PlayerRef.FromIndex(0), match.Seat(0).Player);
        Assert.Equal(PlayerRef.FromIndex(1), match.Seat(1).Player);
        Assert.Equal(ERuntimePlayer.Player, match.Seat(1).RuntimePlayerType);
        // For a human seat this ID is the player index, whereas for a bot seat it is an index into
        // AIConfigs.
        Assert.Equal(1, match.Seat(1).RuntimePlayerID);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_lasts_the_round_time_when_shorter_and_ends_at_once_when_every_human_skips(bool skip)
    {
        var data = TestMatch.LoadAssets();
        TestMatch match = OneHuman(data, TestMatch.Basketball(data));
        match.TickUntil(EGameplayState.Game);
        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(4));
        // The goal has already moved the match out of Game, so this waits for the next round
        // instead of returning at once.
        match.TickUntil(EGameplayState.Game);
        match.Tick(60);
        FP roundTime = match.Gameplay.RoundTime;
        // Guards the premise of the test: the round must be short enough for its own length to
        // decide how long the replay lasts.
        Assert.True(roundTime < FP.FromInt(6), $"round time {roundTime}");
        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(4));
        if (skip)
        {
            // The skip is sent before the replay begins, and player 0 is the only human, so this
            // one command is enough.
            match.Session.SendCommand(0, new SkipReplayCommand());
        }

        match.TickUntil(EGameplayState.Replay);
        // The delay is the full round time even when the skip was sent; the skip ends the phase
        // early and does not shorten the delay.
        Assert.Equal(roundTime, match.Gameplay.Delay);
        int ticks = 0;
        while (match.State == EGameplayState.Replay)
        {
            match.Tick();
            ticks++;
        }

        long dt = match.Frame.DeltaTime().RawValue;
        // Rounds up to whole ticks, because a remainder smaller than one tick still takes a tick.
        // With raw values 10 for the time and 3 for the tick, (10 + 3 - 1) / 3 gives 4. A skipped
        // replay lasts one tick.
        Assert.Equal(skip ? 1 : (int)((roundTime.RawValue + dt - 1) / dt), ticks);
        Assert.Equal(EGameplayState.Warmup, match.State);
    }

    [Fact]
    public void A_deciding_goal_without_replays_restarts_play_and_the_match_ends_in_its_first_tick()
    {
        var data = TestMatch.LoadAssets();
        var time = data.FindByPath<GameSettings>(MatchData.GameSettingsPath)!;
        // Takes over the authored time and AI settings and replaces only the replay settings, so
        // any difference in the flow comes from the disabled replay.
        var noReplays = new GameSettings { Time = time.Time, AI = time.AI, Replay = new ReplaySettings { IsEnabled = false } };
        data.Add("test/NoReplays", noReplays);
        RuntimeConfig config = TestMatch.Basketball(data);
        config.GameSettings = new AssetRefGameSettings(noReplays.Ref);
        TestMatch match = OneHuman(data, config);
        match.TickUntil(EGameplayState.Game);
        // Leaves team 1 two short of the limit, for example 8 of 10, so the next goal must count
        // for at least two to decide the match.
        match.Gameplay.Teams[1].Statistics.Goals = match.Gameplay.DuelSettingsOf(match.Frame)!.GoalLimit - 2;
        int before = match.Events.Count;
        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(4));
        Assert.True(match.Gameplay.GameOver);

        // Starts with the state directly after the goal and then records only changes, so a state
        // lasting many ticks appears once. The loop stops after 2000 ticks, and a match that never
        // finishes then fails on the comparison instead of hanging.
        var states = new List<EGameplayState> { match.State };
        for (int i = 0; i < 2000 && match.State != EGameplayState.Finished; i++)
        {
            match.Tick();
            if (states[^1] != match.State)
            {
                states.Add(match.State);
            }
        }

        Assert.Equal(new[] { EGameplayState.Score, EGameplayState.Warmup, EGameplayState.Game, EGameplayState.Finished }, states);
        // Events from before the goal are skipped by count. The expected list has no replay event
        // and fixes the order, with the pause ahead of the goal.
        Assert.Equal(
            new[] { EventGameplayPaused.ID, EventGoal.ID, EventGameplayWarmup.ID, EventGameplayResumed.ID, EventGameplayFinished.ID },
            match.EventIds().Skip(before));
    }

    [Fact]
    public void In_the_tutorial_bots_take_configs_in_seat_order_and_kick_offs_use_offset_one()
    {
        var data = TestMatch.LoadAssets();
        var court = data.FindByPath<FieldSettings>(MatchData.CourtPath)!;
        // Reuses the teams and ball of the authored court, so it still fits the basketball map and
        // ball and differs only in the tutorial flag.
        var tutorial = new FieldSettings { Teams = court.Teams, Ball = court.Ball, IsTutorial = true };
        data.Add("test/Tutorial", tutorial);
        RuntimeConfig config = TestMatch.Basketball(data);
        config.FieldSettings = new AssetRefFieldSettings(tutorial.Ref);
        TestMatch match = OneHuman(data, config);
        match.TickUntil(EGameplayState.Warmup);
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal(ERuntimePlayer.AI, match.Seat(i).RuntimePlayerType);
            // Seat 0 belongs to the human, so seat 1 takes bot config 0, seat 2 config 1 and seat
            // 3 config 2.
            Assert.Equal(i - 1, match.Seat(i).RuntimePlayerID);
        }

        for (int t = 0; t < 2; t++)
        {
            FieldSettings.SpawnPoint[] points = tutorial.Teams[t].SpawnPoints;
            for (int s = 0; s < 2; s++)
            {
                EntityRef figure = match.Frame.Get<GhostFields>(match.Gameplay.Teams[t].Players[s].Ghost).Figure;
                // The offset of one shifts each player to the next spawn point: player 0 stands on
                // point 1, and player 1 on point 2, or on point 0 again when there are only two.
                Assert.Equal(points[(s + 1) % points.Length].Position, match.Frame.Get<Transform2D>(figure).Position);
            }
        }
    }

    [Fact]
    public void FinishGame_does_nothing_in_the_warm_up_and_in_play_ends_the_match_after_the_post_game_time()
    {
        var data = TestMatch.LoadAssets();
        TestMatch match = OneHuman(data, TestMatch.Basketball(data));
        match.TickUntil(EGameplayState.Warmup);
        FP limit = FP.FromInt(match.Gameplay.DuelSettingsOf(match.Frame)!.TimeLimit);
        // Inputs keep their value between ticks, so the flag is set for exactly one tick and then
        // cleared; otherwise it would still be held when play begins.
        match.Inputs[0].FinishGame = true;
        match.Tick();
        match.Inputs[0].FinishGame = false;
        // The remaining time is still the full limit, which shows both that the request was
        // ignored and that the clock does not run in the warm-up.
        Assert.Equal(limit, match.Gameplay.GameplayData.Duel.RemainingTime);

        match.TickUntil(EGameplayState.Game);
        match.Inputs[0].FinishGame = true;
        match.Tick();
        match.Inputs[0].FinishGame = false;
        // The request only empties the clock; the match stays in Game until the post-game time has
        // run out, which the loop below counts.
        Assert.Equal(FP.Zero, match.Gameplay.GameplayData.Duel.RemainingTime);
        int ticks = 0;
        while (match.State == EGameplayState.Game)
        {
            match.Tick();
            ticks++;
        }

        long dt = match.Frame.DeltaTime().RawValue;
        long postgame = FP.FromInt(match.Gameplay.DuelSettingsOf(match.Frame)!.PostgameTimeLimit).RawValue;
        Assert.Equal(EGameplayState.Finished, match.State);
        // Rounded up to whole ticks like the replay length above; the tick that carried the
        // request is not counted.
        Assert.Equal((int)((postgame + dt - 1) / dt), ticks);
    }

    [Theory]
    [InlineData(EGameplayState.Warmup)]
    [InlineData(EGameplayState.Score)]
    [InlineData(EGameplayState.Replay)]
    public void A_goal_outside_play_changes_nothing(EGameplayState state)
    {
        var data = TestMatch.LoadAssets();
        TestMatch match = OneHuman(data, TestMatch.Basketball(data));
        // Warmup is reached without a goal, but Score and Replay only follow one, so those cases
        // first book a valid goal in play.
        if (state != EGameplayState.Warmup)
        {
            match.TickUntil(EGameplayState.Game);
            match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(4));
        }

        match.TickUntil(state);
        // The values are read after the state is reached and compared with no tick in between, so
        // any difference can only come from the second goal.
        int goals = match.Gameplay.Teams[1].Statistics.Goals;
        FP delay = match.Gameplay.Delay;
        int events = match.Events.Count;
        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(4));
        Assert.Equal(state, match.State);
        Assert.Equal(goals, match.Gameplay.Teams[1].Statistics.Goals);
        Assert.Equal(delay, match.Gameplay.Delay);
        Assert.Equal(events, match.Events.Count);
    }

    [Fact]
    public void A_late_arrival_when_every_seat_has_a_human_gets_no_seat_but_raises_the_late_join()
    {
        var data = TestMatch.LoadAssets();
        RuntimeConfig config = TestMatch.Basketball(data);
        // Puts the seated h0 and the late partyLate under one leader, so the test covers a
        // latecomer with a party member in the match as well as one alone.
        config.UserConfigs!.Add(new UserConfig { UserID = "h0", LeaderID = "L" });
        config.UserConfigs.Add(new UserConfig { UserID = "partyLate", LeaderID = "L" });
        var match = new TestMatch(config, data, [0, 1, 2, 3, 4, 5]);
        // Four humans fill all four seats, so no bot is left whose seat a latecomer could take
        // over.
        for (int i = 0; i < 4; i++)
        {
            match.Join(i, TestMatch.Human(data, "h" + i));
        }

        match.TickUntil(EGameplayState.Game);
        match.Join(4, TestMatch.Human(data, "partyLate"));
        match.Join(5, TestMatch.Human(data, "alone"));
        match.Tick();
        Assert.False(match.Frame.GetGhost(PlayerRef.FromIndex(4)).IsValid);
        Assert.False(match.Frame.GetGhost(PlayerRef.FromIndex(5)).IsValid);
        // The payload can be read here because TestMatch copies it for late-join events. Both
        // latecomers must appear, in player order.
        var late = match.Events.Where(e => e.Id == EventGameplayLateJoin.ID).Select(e => ((EventGameplayLateJoin)e.Payload!).player).ToList();
        Assert.Equal(new[] { PlayerRef.FromIndex(4), PlayerRef.FromIndex(5) }, late);
    }

    [Fact]
    public void A_seat_type_or_match_mode_outside_its_values_is_refused_as_such()
    {
        var seat = new GhostFields { RuntimePlayerType = (ERuntimePlayer)99 };

        // Passing null shows that the seat type is checked before the argument is used.
        var unknownSeat = Assert.Throws<InvalidOperationException>(() => seat.GetPlayerConfig(null!));
        var unknownMode = Assert.Throws<ArgumentOutOfRangeException>(() => ((EGameplay)99).GetImplementation());

        Assert.Contains("unknown seat type 99", unknownSeat.Message);
        Assert.Equal(99, (int)(EGameplay)unknownMode.ActualValue!);
    }
}
