/*
 * These tests check match rules by running whole matches through TestMatch: team split, basket
 * points, overtime, idle players, masked input, draws and seating. A typical test builds a config,
 * joins players, ticks until the wanted state, then sets scores, clocks or inputs directly and
 * ticks again. The order matters, because joining and the ticks that follow set up the teams and
 * seats that the later steps read. Results are read from the live frame, the gameplay record and
 * the collected events.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests;

public class RuleTableTests
{
    /// <summary>
    /// The loaded assets are shared by the tests of this class, while each test makes its own
    /// config and match.
    /// </summary>
    private static readonly AssetDatabaseHolder Data = new();

    /// <summary>Four humans on players 0..3 with the given user ids and party leaders, split in a 2v2 duel.</summary>
    private static TestMatch Split(string[] users, string?[] leaders)
    {
        RuntimeConfig config = TestMatch.Basketball(Data.Assets);
        for (int i = 0; i < users.Length; i++)
        {
            // A null leader adds no row, so that player enters the match without a party.
            if (leaders[i] != null)
            {
                config.UserConfigs!.Add(new UserConfig { UserID = users[i], LeaderID = leaders[i] });
            }
        }

        var match = new TestMatch(config, Data.Assets, [0, 1, 2, 3]);
        for (int i = 0; i < users.Length; i++)
        {
            // The user id given here must equal the UserID of the config row, since that is what
            // ties the joining player to a party.
            match.Join(i, TestMatch.Human(Data.Assets, users[i]));
        }

        match.TickUntil(EGameplayState.Preparation, 400);
        return match;
    }

    /// <summary>
    /// Writes the ghost indexes seat by seat, with a bar between the teams: "3,0|1,2" means that
    /// team 0 seats ghosts 3 and 0, and team 1 seats ghosts 1 and 2.
    /// </summary>
    private static string Teams(TestMatch match)
    {
        var text = new List<string>();
        for (int t = 0; t < 2; t++)
        {
            var seats = new List<int>();
            for (int s = 0; s < 2; s++)
            {
                seats.Add(match.Frame.Get<GhostFields>(match.Gameplay.Teams[t].Players[s].Ghost).Index);
            }

            text.Add(string.Join(",", seats));
        }

        return string.Join("|", text);
    }

    /// <summary>
    /// In the first row players 0 and 1 share leader A, so their party of two fills team 0. In the
    /// second, four parties of one are equally large, and the expected order is not the player
    /// order. Without any parties the players stay in order.
    /// </summary>
    [Theory]
    [InlineData("A,A,B,C", "0,1|2,3")]
    [InlineData("K,D,P,B", "3,0|1,2")]
    [InlineData("-,-,-,-", "0,1|2,3")]
    public void The_team_split_places_the_largest_parties_first(string leaderList, string expected)
    {
        // The dash stands for no leader and becomes null, which Split turns into a missing config
        // row.
        string?[] leaders = leaderList.Split(',').Select(l => l == "-" ? null : l).ToArray();
        TestMatch match = Split(["u0", "u1", "u2", "u3"], leaders);
        Assert.Equal(expected, Teams(match));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void GetPlayerInput_outside_0_to_8_fails_naming_player(int player)
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, []);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => match.Frame.GetPlayerInput(player));
        Assert.Equal("player", e.ParamName);
        // Slot 8 is the last valid one. A throw here would fail the test, so this line fixes the
        // upper bound as inclusive.
        match.Frame.GetPlayerInput(8).EncodedDirection = 3;
    }

    /// <summary>
    /// The numbers are raw fixed-point values with 65536 to the unit, so 294912 is 4.5 and 327680
    /// is 5.0. There are two separate limits: 4.6 to the side scores three although it is nearer
    /// than 5.0, and both 4.5 and 5.0 themselves still score two.
    /// </summary>
    [Theory]
    [InlineData(294912, 0, 2)]      // x = 4.5 belongs to the two-point range
    [InlineData(301466, 0, 3)]      // x = 4.6 is a three
    [InlineData(0, 327680, 2)]      // distance 5.0 from the basket at (0, -7.85)
    [InlineData(0, 327681, 3)]      // a raw unit farther
    public void Basket_points_by_launch_point(long x, long y, int points)
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, []);
        match.Tick();
        var settings = match.Gameplay.DuelSettingsOf(match.Frame)!;
        // The y of each row is an offset from the basket, so the launch point is built from the
        // basket's own position, while x is used as it is.
        var ball = new BallFields { LaunchLocX = FP.FromRaw(x), LaunchLocY = Field.GetOwnScorePosition(match.Frame, 0).Y + FP.FromRaw(y) };
        Assert.Equal(points, GameplayDuel.GetPointValue(match.Frame, settings, ball, 0));
        // Without duel settings a basket is worth one point, wherever the ball was launched.
        Assert.Equal(1, GameplayDuel.GetPointValue(match.Frame, null, ball, 0));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    public void In_the_last_second_overtime_counts_only_while_level(int goals0, int goals1, bool counts)
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, [0]);
        match.Join(0, TestMatch.Human(Data.Assets, "h"));
        match.TickUntil(EGameplayState.Game);
        // The goals are written straight into the statistics, so no goal is played and the match
        // stays in the Game state.
        match.Gameplay.Teams[0].Statistics.Goals = goals0;
        match.Gameplay.Teams[1].Statistics.Goals = goals1;
        match.Gameplay.GameplayData.Duel.RemainingTime = FP.Half;
        match.Tick();
        FP overtime = match.Gameplay.GameplayData.Duel.RemainingOvertime;
        // One raw tick is 65536 / 60, cut to 1092. The expected value is therefore 60 seconds of
        // overtime less one tick, already counted down in the tick that granted it. When the score
        // is not level, overtime stays at zero.
        Assert.Equal(counts ? FP.FromInt(60) - FP.FromRaw(1092) : FP.Zero, overtime);
    }

    [Fact]
    public void A_level_goal_with_half_a_second_left_counts_but_does_not_end_the_match()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, [0]);
        match.Join(0, TestMatch.Human(Data.Assets, "h"));
        match.TickUntil(EGameplayState.Game);
        match.Gameplay.Teams[0].Statistics.Goals = 1;
        match.Gameplay.Teams[1].Statistics.Goals = 1;
        // Half a second puts the goal inside the last second, where a level score would otherwise
        // bring overtime.
        match.Gameplay.GameplayData.Duel.RemainingTime = FP.Half;
        match.ScoreGoal(4, 0, FP.Zero, FP.FromInt(4));
        Assert.Equal(EGameplayState.Score, match.State);
        // The goal leads to the normal score pause instead of ending the match. Once play resumes
        // the score is no longer level, so the tick after it must grant no overtime.
        Assert.False(match.Gameplay.GameOver);
        match.TickUntil(EGameplayState.Game);
        match.Tick();
        Assert.Equal(FP.Zero, match.Gameplay.GameplayData.Duel.RemainingOvertime);
    }

    [Fact]
    public void A_goal_without_a_scorer_books_the_team_points_and_credits_no_one()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, [0]);
        match.Join(0, TestMatch.Human(Data.Assets, "h"));
        match.TickUntil(EGameplayState.Game);
        // The scorer is -1, meaning nobody. The team still gets its two points, but the goal event
        // must carry an invalid Instigator.
        match.ScoreGoal(4, -1, FP.Zero, FP.FromInt(4));
        match.Tick();
        Assert.Equal(2, match.Gameplay.Teams[1].Statistics.Goals);
        Assert.Equal(0, match.Gameplay.Teams[0].Players[0].Statistics.Goals);
        // Single also fails if the goal was announced more than once.
        var goal = (EventGoal)match.Events.Single(e => e.Id == EventGoal.ID).Payload!;
        Assert.False(goal.Instigator.IsValid);
    }

    /// <summary>
    /// Time adds up in raw ticks of 1092. After 600 ticks that is 655200, just under the 655360
    /// that make 10 seconds, and after 601 it is 656292. This is why the limit falls one tick later
    /// than 10 times 60.
    /// </summary>
    [Theory]
    [InlineData(600, false)]        // 9.99 s
    [InlineData(601, true)]         // 10 s
    public void A_human_who_does_not_steer_for_10_seconds_is_taken_over_by_the_bot(int idleTicks, bool takenOver)
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, [0]);
        match.Join(0, TestMatch.Human(Data.Assets, "h"));
        // Steering until play begins keeps the idle time at zero, so the count starts with the
        // first idle tick below.
        match.Inputs[0].Direction = FPVector2.Up;
        match.TickUntil(EGameplayState.Game);
        match.Inputs[0].Direction = FPVector2.Zero;
        // Dash is held the whole time to show that pressing a button does not count as steering.
        match.Inputs[0].Dash = true;
        match.Tick(idleTicks);
        var role = match.Frame.Get<FigureFields>(match.Seat(0).Figure).AIData.Role;
        Assert.Equal(takenOver ? ERole.Attacker : ERole.None, role);
        // A single steered tick both clears the idle time and takes the figure back from the bot.
        match.Inputs[0].Direction = FPVector2.Up;
        match.Tick();
        Assert.Equal(FP.Zero, match.Seat(0).InactiveTime);
        Assert.Equal(ERole.None, match.Frame.Get<FigureFields>(match.Seat(0).Figure).AIData.Role);
        Assert.Equal(FP.Zero, match.Seat(1).InactiveTime);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void During_the_score_pause_dash_is_masked_and_special_only_without_the_basketball_rules(bool basketball, bool specialKept)
    {
        string gameplay = basketball ? Quillon.Simulation.Match.Data.MatchData.DuelPath : Quillon.Simulation.Match.Data.MatchData.DuelSoccerPath;
        string pitch = basketball ? Quillon.Simulation.Match.Data.MatchData.CourtPath : Quillon.Simulation.Match.Data.MatchData.SoccerPath;
        var match = new TestMatch(TestMatch.Basketball(Data.Assets, gameplay: gameplay, pitch: pitch), Data.Assets, [0]);
        match.Join(0, TestMatch.Human(Data.Assets, "h"));
        match.TickUntil(EGameplayState.Game);
        // The first argument differs because the two pitches are played with different values for
        // it.
        match.ScoreGoal(basketball ? 4 : 6, 0, FP.Zero, FP.Zero);
        // The buttons go down only after the goal, so the next tick reads them during the score
        // pause. The check looks at the input the frame holds after that tick, not at what was
        // sent.
        match.Inputs[0].Dash = true;
        match.Inputs[0].Special = true;
        match.Inputs[0].Direction = FPVector2.Up;
        match.Tick();
        Assert.Equal(EGameplayState.Score, match.State);
        Input seen = match.Frame.GetPlayerInput(0);
        Assert.False(seen.Dash);
        Assert.Equal(specialKept, seen.Special);
    }

    /// <summary>
    /// With two humans both must offer. With three, two offers are enough, because the third has
    /// been idle for 31 seconds and no longer counts.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, true)]
    public void A_draw_needs_every_human_but_those_idle_for_30_s_when_three_or_more_play(int humans, int offering, bool drawn)
    {
        RuntimeConfig config = TestMatch.Basketball(Data.Assets);
        var match = new TestMatch(config, Data.Assets, Enumerable.Range(0, humans).ToArray());
        for (int i = 0; i < humans; i++)
        {
            match.Join(i, TestMatch.Human(Data.Assets, "h" + i));
            match.Inputs[i].Direction = FPVector2.Up;
        }

        match.TickUntil(EGameplayState.Game);
        if (humans >= 3)
        {
            // Setting the idle time directly saves ticking through 31 seconds. The direction must
            // be cleared as well, since a steered tick would reset the time to zero.
            match.Seat(humans - 1).InactiveTime = FP.FromInt(31);
            match.Inputs[humans - 1].Direction = FPVector2.Zero;
        }

        for (int i = 0; i < offering; i++)
        {
            // A draw is offered through a chat command whose message equals the OFFER_DRAW
            // constant.
            match.Session.SendCommand(i, new Quillon.Simulation.Match.Commands.ChatMessageCommand { ChatMessage = GhostFields.OFFER_DRAW });
        }

        match.Tick(2);
        FP remaining = match.Gameplay.GameplayData.Duel.RemainingTime;
        // An agreed draw is recognised by the match clock having dropped below one second;
        // otherwise nearly all of the playing time is still left.
        Assert.Equal(drawn, remaining < FP.One);
    }

    [Fact]
    public void Seats_fill_in_arrival_order_spectators_take_none_and_a_late_joiner_replaces_a_bot()
    {
        RuntimeConfig config = TestMatch.Basketball(Data.Assets);
        // Party Q (three rows) is the largest and takes team 0, party P team 1.
        config.UserConfigs!.Add(new UserConfig { UserID = "first", LeaderID = "Q" });
        config.UserConfigs.Add(new UserConfig { UserID = "q1", LeaderID = "Q" });
        config.UserConfigs.Add(new UserConfig { UserID = "q2", LeaderID = "Q" });
        config.UserConfigs.Add(new UserConfig { UserID = "early", LeaderID = "P" });
        config.UserConfigs.Add(new UserConfig { UserID = "late", LeaderID = "P" });
        var match = new TestMatch(config, Data.Assets, [0, 1, 2, 3, 4, 5]);
        match.Join(1, TestMatch.Human(Data.Assets, "first"));
        match.Tick();
        // Player 1 arrived a tick earlier, so it holds seat 0 and player 0 gets seat 1, whatever
        // their numbers. Joining player 1 a second time must not take another seat.
        match.Join(0, TestMatch.Human(Data.Assets, "early"));
        match.Join(1, TestMatch.Human(Data.Assets, "first"));
        match.Tick();
        Assert.Equal(1, match.Seat(0).Player.Index);
        Assert.Equal(0, match.Seat(1).Player.Index);
        match.Join(2, Spectator());
        match.Tick();
        Assert.False(match.Frame.GetGhost(Quillon.Lockstep.Entities.PlayerRef.FromIndex(2)).IsValid);
        // Nobody has joined after the start of play yet, so neither the repeated join nor the
        // spectator may have raised a late-join event.
        Assert.DoesNotContain(match.Events, e => e.Id == EventGameplayLateJoin.ID);

        match.TickUntil(EGameplayState.Game);
        // Seat 1 belongs to the user early of party P, so this is the team that the user late must
        // land on as well.
        int earlyTeam = match.Gameplay.FindTeamByPlayerGhost(match.SeatOf(1));
        match.Join(3, TestMatch.Human(Data.Assets, "late"));
        match.Join(4, Spectator());
        match.Tick();
        var late = match.Frame.GetGhost(Quillon.Lockstep.Entities.PlayerRef.FromIndex(3));
        Assert.True(late.IsValid);
        Assert.Equal(1, earlyTeam);
        Assert.Equal(earlyTeam, match.Gameplay.FindTeamByPlayerGhost(late));
        // The newcomer gets the second seat of team 1, the one left open for the other member of
        // party P.
        Assert.Equal(match.Gameplay.Teams[1].Players[1].Ghost, late);
        Assert.Equal(ERuntimePlayer.Player, match.Frame.Get<GhostFields>(late).RuntimePlayerType);
        // The count matches the two joins made during play, the spectator's included, even though
        // the spectator receives no ghost.
        Assert.Equal(2, match.Events.Count(e => e.Id == EventGameplayLateJoin.ID));
        Assert.False(match.Frame.GetGhost(Quillon.Lockstep.Entities.PlayerRef.FromIndex(4)).IsValid);
    }

    [Fact]
    public void A_start_without_bot_records_while_bots_may_be_made_is_refused_clearly()
    {
        RuntimeConfig config = TestMatch.Basketball(Data.Assets);
        config.AIConfigs = new List<RuntimePlayer>();
        // The error may arrive wrapped in another exception, so any type is accepted and the inner
        // message is preferred when there is one.
        var e = Assert.ThrowsAny<Exception>(() => new TestMatch(config, Data.Assets, []));
        Assert.Contains("AIConfigs", (e.InnerException ?? e).Message);
    }

    /// <summary>
    /// The record is that of an ordinary human apart from the flag, so a difference in seating can
    /// only come from IsSpectator.
    /// </summary>
    private static RuntimePlayer Spectator()
    {
        RuntimePlayer record = TestMatch.Human(Data.Assets, "spectator");
        record.IsSpectator = true;
        return record;
    }
}
