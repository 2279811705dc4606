/*
 * Writes figure, ball and seat fields into a frame, steps, and reads what the figure views made of
 * them: animator flags, speed, sounds, commentary calls, names and the static trophy slots. A
 * field has to be written before the Step that should show it. Player records are changed through
 * a callback given to the harness, so they are altered before the first step. Bot names and the
 * MVP score are also checked by calling Player and PlayerStats directly. Practice mode, online
 * disguise and games played are shared settings that a test sets before the name or check
 * depending on them.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Match;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The figure view, on a frozen match whose frame each case sets up: the animator it feeds, its sounds, its names and its cache.</summary>
public sealed class FigureViewTests
{
    /// <summary>
    /// Converts to the raw form and rounds to the nearest unit: 0.1 s is 6553.6 and becomes 6554.
    /// </summary>
    private static FP Seconds(double seconds) => FP.FromRaw((long)Math.Round(seconds * 65536));

    /// <summary>A 2 s tackle, read at its remaining times: starting for the first half second, tackled to the last second, ending in it, over at 0.</summary>
    [Fact]
    public void A_two_second_tackle_starts_holds_and_ends_on_its_timeline()
    {
        using var match = new ViewHarness();
        match.Step();
        var animator = match.ViewOf(0).Animator!;
        // The time left counts down, and the rows sit on both sides of each change. A boundary
        // belongs to the earlier phase: 1.5 still starts and 1.4 is tackled, 1.0 is still tackled
        // and 0.9 is ending.
        var timeline = new (double Left, bool Start, bool Tackled, bool End)[]
        {
            (2.0, true, false, false),
            (1.75, true, false, false),
            (1.5, true, false, false),
            (1.4, false, true, false),
            (1.0, false, true, false),
            (0.9, false, false, true),
            (0.1, false, false, true),
            (0.0, false, false, false),
        };

        foreach (var (left, start, tackled, end) in timeline)
        {
            ref var figure = ref match.Figure(0);
            figure.TackledTimeTotal = Seconds(2);
            figure.TackledTime = Seconds(left);
            match.Step();
            // The time left stands on both sides only so that a failure names its row.
            Assert.Equal((left, start, tackled, end), (left, animator.GetBool("TackledStart"), animator.GetBool("Tackled"), animator.GetBool("TackledEnd")));
        }
    }

    [Theory]
    [InlineData("kick", "Kick")]
    [InlineData("tackle", "PlayerTackled")]
    public void One_kick_or_tackle_reaches_the_commentary_once(string moment, string heard)
    {
        using var match = new ViewHarness();
        match.Step();
        var announcer = GameAnnouncerManager.Instance!;
        int before = announcer.Heard.Count(h => h == heard);
        ref var figure = ref match.Figure(0);
        if (moment == "kick")
        {
            // Both flags are set for one kick, and the commentary must still hear a single Kick.
            figure.KickedBall = true;
            figure.KickedBallFar = true;
        }
        else
        {
            // Time left equal to the total is the first moment of a tackle.
            figure.TackledTimeTotal = Seconds(2);
            figure.TackledTime = Seconds(2);
        }

        match.Step();

        Assert.Equal(before + 1, announcer.Heard.Count(h => h == heard));
    }

    /// <summary>Frames between two dribbles with the ball: every 4/3 s moving, every 1.75 s standing under basketball rules, never standing in soccer.</summary>
    [Theory]
    [InlineData(true, true, 81)]
    [InlineData(true, false, 106)]
    [InlineData(false, false, 0)]
    public void The_held_ball_is_dribbled_at_the_rules_interval(bool basketball, bool moving, int framesBetween)
    {
        using var match = new ViewHarness(basketball);
        match.Step();
        var figure = match.FigureOf(0);
        var frames = new List<int>();
        for (int i = 0; i < 240; i++)
        {
            // Written again before each step, so the ball stays held and the speed stays set
            // through all 240 frames.
            match.Frame.Get<BallFields>(match.Ball).Controller = figure;
            match.Figure(0).MoveSpeed = moving ? FP.FromInt(4) : FP.Zero;
            int before = Dribbles(match);
            match.Step();
            if (Dribbles(match) > before) frames.Add(i);
        }

        if (framesBetween == 0)
        {
            Assert.Empty(frames);
            return;
        }

        // Assert.All passes on a list without gaps, so without this check a view that dribbled
        // once or never would go through.
        Assert.True(frames.Count >= 2, "at least two dribbles in four seconds");
        // Pairs each dribble with the next, so all gaps are compared and not just the first. At 60
        // frames a second, 4/3 s is 80 frames and 1.75 s is 105; the expected gaps are one frame
        // more, 81 and 106.
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.Equal(framesBetween, gap));
    }

    /// <summary>
    /// Either clip counts as a dribble, so one counter serves both rule sets. It covers the whole
    /// log, which is why the caller compares before and after a step.
    /// </summary>
    private static int Dribbles(ViewHarness match) =>
        match.Match.Driver.SoundsPlayed.Count(s => s.Clip is "ball_dribble" or "ballKick");

    /// <summary>
    /// Passing and dash time are both needed for 10; with either missing, the view shows the
    /// figure's own speed of 3.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0, 10f)]
    [InlineData(false, 1.0, 3f)]
    [InlineData(true, 0.0, 3f)]
    public void A_pass_with_dash_time_left_runs_at_speed_ten(bool passing, double dashTime, float speed)
    {
        using var match = new ViewHarness();
        match.Step();
        ref var figure = ref match.Figure(0);
        figure.MoveSpeed = FP.FromInt(3);
        figure.PassingBall = passing;
        figure.DashTime = Seconds(dashTime);

        match.Step();

        Assert.Equal(speed, match.ViewOf(0).MoveSpeed);
    }

    /// <summary>At 0.15 s past the authored wind-up, a long-reach champion (aimer offset 0.25 or more) has left its wind-up, a short-reach one not yet.</summary>
    [Theory]
    [InlineData(ChampionInfo.Character.Swimmer, true)]
    [InlineData(ChampionInfo.Character.Decathlon, false)]
    [InlineData(ChampionInfo.Character.Kicker, false)]
    public void The_wind_up_margin_follows_the_champions_reach(ChampionInfo.Character champion, bool leftWindUp)
    {
        using var match = new ViewHarness();
        match.Step();
        var view = match.ViewOf(0);
        // Changed on the view only. The figure's settings stay the same in all rows, so a
        // different result comes from the champion's margin.
        view.ChampionCharacter = champion;
        var settings = match.Frame.FindAsset(match.Figure(0).Settings)!;
        // Total minus wind-up is the time left when the wind-up ends, so 0.15 s of it is still to
        // run here. The swimmer is already out of SlideStart at this point, the other two are
        // still in it.
        match.Figure(0).DashTime = settings.DashTotalSeconds - settings.DashWindupSeconds + Seconds(0.15);

        match.Step();

        Assert.Equal(!leftWindUp, view.Animator!.GetBool("SlideStart"));
    }

    /// <summary>
    /// Seat index 0 gets no number and is plain "Bot"; index 3 becomes "Bot 3".
    /// </summary>
    [Theory]
    [InlineData(3, true, 0, "Bot 3")]
    [InlineData(0, true, 0, "Bot")]
    public void Practice_bots_are_called_after_their_seat(int seatIndex, bool practice, int games, string name)
    {
        using var match = new ViewHarness();
        GamePlaySetup.Instance.PracticeGame = practice;
        PlayerJSON.Instance.totalWins = games;
        var ghost = SeatWithIndex(match, seatIndex);

        Assert.Equal(name, Player.GetAiName(match.Context.PredictedFrame, ghost));
    }

    /// <summary>A bot match shown as online: the seat's entity index plus six per game played picks the name, wrapping over the real names.</summary>
    [Theory]
    [InlineData(30, 184)]
    [InlineData(32, 4)]
    [InlineData(40, 52)]
    [InlineData(500, 124)]
    public void Bots_of_a_match_shown_as_online_take_real_names_by_games_played_and_never_share_one(int games, int entry)
    {
        using var match = new ViewHarness();
        GameMatchmaking.IsFakePvp = true;
        PlayerJSON.Instance.totalWins = games;
        var frame = match.Context.PredictedFrame;
        var ghost = match.Frame.GetGhost(PlayerRef.FromIndex(2));
        // The expected entries rest on this entity index; seats created in another order would
        // shift all the rows.
        Assert.Equal(4, ghost.Index);

        // With index 4, 30 games give 4 + 6 * 30 = 184. For 32 games the sum is 196 and the entry
        // 4, so the count wraps at 192; 500 games give 3004, which less 15 * 192 leaves 124.
        Assert.Equal(VxUtils.fakeUsernames[entry], Player.GetAiName(frame, ghost));
        // PlayerCount may include seats without an entity, so these are filtered out before a name
        // is asked for.
        var names = Enumerable.Range(0, frame.PlayerCount).Select(i => match.Frame.GetGhost(PlayerRef.FromIndex(i))).Where(frame.Exists)
            .Select(seat => Player.GetAiName(frame, seat)).ToList();
        // A single name would be distinct by itself, so at least two are required.
        Assert.True(names.Count >= 2);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, name => Assert.DoesNotContain("Error", name));
    }

    [Fact]
    public void A_bot_seat_shows_the_bot_name_whatever_its_record_says()
    {
        using var match = new ViewHarness();
        GamePlaySetup.Instance.PracticeGame = true;
        ref var seat = ref match.Frame.Get<GhostFields>(match.Frame.GetGhost(PlayerRef.FromIndex(3)));
        // Set before the first step, so the flag is already there when the views first read their
        // seats.
        seat.IsAI = true;
        match.Step();

        Assert.Equal("Bot " + seat.Index, match.ViewOf(3).PlayerName);
        // Seat 2 keeps the name from its record in the same practice match, so the bot name
        // follows the seat's flag and not the practice setting.
        Assert.Equal("Player 2", match.ViewOf(2).PlayerName);
    }

    /// <summary>
    /// Three a side, the first teammate with no trophies: the second teammate lands in the same slot, and reading every
    /// seat again (a resynchronisation) enters nobody a second time.
    /// </summary>
    [Fact]
    public void The_trophy_cache_holds_each_player_once_even_after_the_seats_are_read_again()
    {
        int[] trophies = [50, 0, 30, 40, 60, 70];
        using var match = new ViewHarness(basketball: false, (i, record) =>
        {
            record.TrophyCount = trophies[i];
            return record;
        });
        match.Step();
        // Seat 1 brings 0 trophies, which looks the same as an empty slot, so the 30 of seat 2
        // goes into Teammate1 and Teammate2 stays 0. The opponents' 40, 60 and 70 fill their slots
        // in seat order.
        var expected = (Local: 50, Teammate1: 30, Teammate2: 0, Opponent1: 40, Opponent2: 60, Opponent3: 70);
        Assert.Equal(expected, Cache());

        // ToList takes a copy first, because initialising a view again also touches the register
        // that is being walked.
        foreach (var view in match.Context.Register!.ActivePlayers.ToList()) view.ReInitialize();

        Assert.Equal(expected, Cache());
    }

    /// <summary>
    /// Tuple names play no part in equality, so the order here has to match that of the expected
    /// tuple.
    /// </summary>
    private static (int, int, int, int, int, int) Cache() =>
        (Player.localPlayerTrophies, Player.teammate1Trophies, Player.teammate2Trophies, Player.opponent1Trophies, Player.opponent2Trophies, Player.opponent3Trophies);

    /// <summary>A local seat of another account leaves a ranked match for the transit scene; in practice nothing happens.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_wrong_account_check_acts_only_in_a_ranked_match(bool practice, bool leaves)
    {
        using var match = new ViewHarness(record: (i, record) =>
        {
            // All records get the foreign account, so the local seat has it whichever one it is.
            record.PlayFabID = "someone-else";
            return record;
        });
        GamePlaySetup.Instance.PracticeGame = practice;
        match.Step();

        Assert.Equal(leaves, match.Match.Driver.Engine.Scenes.IsLoadPending);
    }

    /// <summary>
    /// The rows take the counts in pairs: a point with an own goal gives 25, ten seconds defending
    /// with four in goal 9, and two tackles with two times tackled -30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0f)]
    [InlineData(1, 1, 0, 0, 0, 0, 25f)]
    [InlineData(0, 0, 10, 4, 0, 0, 9f)]
    [InlineData(0, 0, 0, 0, 2, 2, -30f)]
    public void The_mvp_score_weighs_each_count(int points, int ownGoals, int secondsDefending, int secondsInGoal, int tackles, int tackled, float score)
    {
        var stats = new PlayerStats
        {
            NumPoints = points,
            NumOwnGoals = ownGoals,
            SecondsDefending = FP.FromInt(secondsDefending),
            SecondsInGoal = FP.FromInt(secondsInGoal),
            NumTackles = tackles,
            NumTimesTackled = tackled,
        };

        Assert.Equal(score, stats.GetMvpPoints());
    }

    /// <summary>
    /// Compares the Index field stored in the seat, which is not the entity's own index that the
    /// online names use. It throws when no seat matches, so a wrong row fails here and not as an
    /// odd name later.
    /// </summary>
    private static EntityRef SeatWithIndex(ViewHarness match, int index)
    {
        var frame = match.Context.PredictedFrame;
        for (int i = 0; i < frame.Count<GhostFields>(); i++)
        {
            var seat = frame.EntityOf<GhostFields>(i);
            if (frame.Get<GhostFields>(seat).Index == index) return seat;
        }

        throw new InvalidOperationException("no seat " + index);
    }
}
