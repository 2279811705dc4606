/*
 * Runs the rules of a two-team match on state kept in GameplayFields; the class itself holds only
 * constants. Initialize fills the clocks and seats the parties, then everybody else, in team
 * slots. While the match is in play, GameplayFields calls Update and then IsActive on each tick,
 * passes goals to OnGoal, and uses Finish to cut the clocks short. Match time, overtime and
 * postgame time are separate clocks, and the match lasts until they are spent or GameOver is set.
 * Update stores the ball distances first, because the nearest and farthest lookups read the stored
 * values.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>
/// The team match: parties split into two teams, a clock with overtime while level, a goal limit,
/// one point per goal (two or three under the basketball rules), and draws all humans agree on.
/// A team's `Goals` counts the points scored into its own goal, so a team's score is the other team's `Goals`.
/// </summary>
public sealed class GameplayDuel : IGameplay
{
    private static readonly FP OneSecond = FP.One;
    /// <summary>
    /// Raw values carry 16 fraction bits, so this is 294912 / 65536 = 4.5.
    /// </summary>
    private static readonly FP ThreePointLine = FP.FromRaw(294912);
    private static readonly FP TwoPointDistance = FP.FromInt(5);
    /// <summary>
    /// Seconds that must be left for an agreed draw to shorten the clock; anything less just runs
    /// out.
    /// </summary>
    private static readonly FP DrawCutOff = FP.FromInt(5);
    /// <summary>
    /// 655 / 65536 is just under 0.01 s, so the clock is nearly spent but still above zero when
    /// SetToDraw returns.
    /// </summary>
    private static readonly FP DrawRemainingTime = FP.FromRaw(655);
    private static readonly FP IdleIgnoredForDraw = FP.FromInt(30);

    /// <summary>
    /// One clock above zero is enough, so a match with no match time or overtime left still lasts
    /// until the postgame clock is spent. GameOver, set by OnGoal, overrides all three.
    /// </summary>
    public bool IsActive(ref GameplayFields gameplay)
    {
        if (gameplay.GameOver)
        {
            return false;
        }

        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        return duel.RemainingTime > FP.Zero || duel.RemainingOvertime > FP.Zero || duel.RemainingPostgameTime > FP.Zero;
    }

    /// <summary>
    /// Assigns the seats as they are now, so bots must already have taken the empty ones. Throws
    /// through Settings when the match does not run on duel settings.
    /// </summary>
    public void Initialize(Frame f, ref GameplayFields gameplay)
    {
        GameplaySettingsDuel settings = Settings(f, ref gameplay);
        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        duel.RemainingTime = FP.FromInt(settings.TimeLimit);
        duel.RemainingOvertime = FP.FromInt(settings.OvertimeLimit);
        duel.RemainingPostgameTime = FP.FromInt(settings.PostgameTimeLimit);

        // The order matters: the largest party claims team 0 and the second largest team 1 before
        // the others fill up, or single players could take slots a party needs. Without a party
        // table both leaders are null and the last step seats everybody.
        GetLargestTeams(f, out string? first, out int best, out string? second, out int next);
        LockstepLog.Framework.Info($"LARGEST TEAMS: {Debug(first)}({best}) | {Debug(second)}({next})");
        LockstepLog.Framework.Info($"SetPlayersTeam {first} 0");
        SetPlayersTeam(f, ref gameplay, first, 0);
        LockstepLog.Framework.Info($"SetPlayersTeam {second} 1");
        SetPlayersTeam(f, ref gameplay, second, 1);
        LockstepLog.Framework.Info("SetRestPlayersTeam");
        SetRestPlayersTeam(f, ref gameplay);
    }

    /// <summary>
    /// Leaves the postgame clock alone, so the match ends only after Update has run that clock
    /// down.
    /// </summary>
    public void Finish(ref GameplayFields gameplay)
    {
        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        duel.RemainingTime = FP.Zero;
        duel.RemainingOvertime = FP.Zero;
    }

    public void Update(Frame f, ref GameplayFields gameplay)
    {
        EntityRef ball = f.GetBall();
        bool hasBall = f.Exists(ball) && f.Has<Transform2D>(ball);
        for (int t = 0; t < Constants.TEAMS; t++)
        {
            for (int s = 0; s < Constants.MAX_TEAM_SIZE; s++)
            {
                EntityRef seat = gameplay.Teams[t].Players[s].Ghost;
                if (!hasBall || !f.Exists(seat))
                {
                    continue;
                }

                EntityRef figure = f.Get<GhostFields>(seat).Figure;
                if (f.Exists(figure) && f.Has<FigureFields>(figure))
                {
                    // The squared distance sorts like the true one and needs no root. A figure 3
                    // units away stores 9, so never compare this with a plain distance.
                    f.Get<FigureFields>(figure).BallDistance =
                        FPVector2.DistanceSquared(f.Get<Transform2D>(figure).Position, f.Get<Transform2D>(ball).Position);
                }
            }

            // Relies on the distances the loop above has just stored for this team; without a ball
            // they keep their earlier values.
            gameplay.closestPlayerTeam[t] = GetFigureRelatedToBall(f, ref gameplay.Teams[t].Players, true);
            gameplay.farthestPlayerTeam[t] = GetFigureRelatedToBall(f, ref gameplay.Teams[t].Players, false);
        }

        bool level = gameplay.Teams[0].Statistics.Goals == gameplay.Teams[1].Statistics.Goals;
        FP dt = f.DeltaTime();
        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        duel.RemainingTime -= dt;
        // Overtime starts counting inside the last second of match time, not after it. With limits
        // of 120 s and 30 s and a level score, both clocks are spent after about 149 s. If a team
        // leads at this point, overtime is dropped.
        if (duel.RemainingTime < OneSecond)
        {
            if (level)
            {
                duel.RemainingOvertime -= dt;
            }
            else
            {
                duel.RemainingOvertime = FP.Zero;
            }
        }

        // Match time keeps falling below zero during overtime, hence the comparison with <= and
        // not a test for zero.
        if (duel.RemainingTime <= FP.Zero && duel.RemainingOvertime <= FP.Zero)
        {
            duel.RemainingPostgameTime -= dt;
        }

        // Applies on each tick while the offers stand, so the scores stay at zero until the clocks
        // have run out.
        if (EveryoneOfferingDraw(f))
        {
            SetToDraw(ref gameplay, f);
        }
    }

    /// <summary>
    /// GameplayFields.Score calls this for the goal that was hit, and the team found here is the
    /// one that conceded. If team 0 concedes 2 points, Teams[0] gains 2; a scorer of team 1 gains 2
    /// Goals, while one of team 0 gains 2 OwnGoals.
    /// </summary>
    public void OnGoal(Frame f, ref GameplayFields gameplay, EntityRef ball, int goalID)
    {
        GameplaySettingsDuel settings = Settings(f, ref gameplay);
        int team = Field.GetTeamID(f, goalID);
        int points = GetPointValue(f, settings, f.Get<BallFields>(ball), team);
        gameplay.Teams[team].Statistics.Goals += points;

        // A goal can come without a scorer (a kick-off clears the instigator but keeps the ball
        // moving): the team's points stand, no player is credited.
        EntityRef owner = EntityRef.None;
        EntityRef scorer = f.Get<BallFields>(ball).Instigator;
        if (f.Exists(scorer) && f.Has<FigureFields>(scorer))
        {
            ref FigureFields figure = ref f.Get<FigureFields>(scorer);
            owner = figure.Owner;
            int slot = gameplay.FindPlayer(owner, out int scorerTeam);
            // An owner without a team slot gives −1: no player statistics change, but the event
            // below still names him.
            if (slot >= 0)
            {
                ref PlayerStatistics statistics = ref gameplay.Teams[scorerTeam].Players[slot].Statistics;
                if (figure.TeamID == team)
                {
                    statistics.OwnGoals += points;
                }
                else
                {
                    statistics.Goals += points;
                }
            }
        }

        f.Events.Goal(team, owner);
        // Once match time is used up, the next goal decides. Before that the limit is tested with
        // >=, because a goal worth several points can jump past it: 9 + 3 = 12 meets a limit of
        // 10.
        if (gameplay.GameplayData.Duel.RemainingTime <= FP.Zero || gameplay.Teams[team].Statistics.Goals >= settings.GoalLimit)
        {
            // Only a flag: GameplayFields reads it when a replay ends, and IsActive reads it on
            // the next tick of play.
            gameplay.GameOver = true;
        }
    }

    /// <summary>Points of one goal: 1, or under the basketball rules 3 from beyond x = ±4.5 or farther than 5.0 from the basket, else 2.</summary>
    public static int GetPointValue(Frame f, GameplaySettingsDuel? settings, in BallFields ball, int goalTeam)
    {
        // The Quillon flag switches the basketball points on; missing settings count as the plain
        // rules.
        if (settings == null || !settings.Quillon)
        {
            return 1;
        }

        // Strict comparisons: a launch at exactly 4.5 is not beyond the line and goes on to the
        // distance test.
        if (ball.LaunchLocX < -ThreePointLine || ball.LaunchLocX > ThreePointLine)
        {
            return 3;
        }

        // Without a pitch there is no basket position to measure from, so the lower value applies.
        if (!f.HasSingleton<Field>())
        {
            return 2;
        }

        FPVector2 launch = new(ball.LaunchLocX, ball.LaunchLocY);
        // For a basket at (0, 10), a launch from (4, 8) is about 4.47 away and gives 2, and one
        // from (4, 6) is about 5.66 away and gives 3.
        return FPVector2.Distance(launch, Field.GetOwnScorePosition(f, goalTeam)) <= TwoPointDistance ? 2 : 3;
    }

    /// <summary>How many points the team is behind (negative when ahead).</summary>
    public static int GetScoreDeficit(Frame f, int teamId)
    {
        // A bad team index or a missing match also answers 0, which a caller cannot tell from a
        // level score.
        if (!f.HasSingleton<GameplayFields>() || teamId < 0 || teamId >= Constants.TEAMS)
        {
            LockstepLog.Framework.Info($"AIActionPass GetScoreDeficit() Exception: no team {teamId} in this match");
            return 0;
        }

        ref GameplayFields gameplay = ref f.GetGameplayFields();
        int other = teamId == 0 ? 1 : 0;
        // Goals are points conceded, so own 5 minus the other team's 3 means 2 behind.
        return gameplay.Teams[teamId].Statistics.Goals - gameplay.Teams[other].Statistics.Goals;
    }

    /// <summary>
    /// Idle humans are counted too, and EveryoneOfferingDraw relies on that when it decides whether
    /// idle players may be passed over.
    /// </summary>
    public static int GetNumRealPlayers(Frame f)
    {
        int n = 0;
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            ref GhostFields seat = ref f.Get<GhostFields>(f.EntityOf<GhostFields>(i));
            if (!seat.IsAI && seat.Player.IsValid)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Every human offers a draw; with three or more humans, those idle for 30 s are not waited for.
    /// True as well when no seat is visited, so a match without humans is drawn at once.
    /// </summary>
    public static bool EveryoneOfferingDraw(Frame f)
    {
        int n = GetNumRealPlayers(f);
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            ref GhostFields seat = ref f.Get<GhostFields>(f.EntityOf<GhostFields>(i));
            // With three humans, one of them idle for 30 s, the two other offers are enough. With
            // two humans both must offer, however long one has been idle.
            if (seat.IsAI || !seat.Player.IsValid || (n >= 3 && seat.InactiveTime >= IdleIgnoredForDraw))
            {
                continue;
            }

            // A human without a figure has nowhere to hold an offer, so he blocks the draw.
            if (!f.Exists(seat.Figure) || !f.Has<FigureFields>(seat.Figure) || !f.Get<FigureFields>(seat.Figure).OfferingDraw)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// With 60 s left the clock drops to about 0.01 s, while 3 s left stay 3 s. Clearing the points
    /// makes the teams level, and the postgame clock is untouched, so it still runs afterwards.
    /// </summary>
    public static void SetToDraw(ref GameplayFields gameplay, Frame f)
    {
        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        duel.RemainingOvertime = FP.Zero;
        if (duel.RemainingTime >= DrawCutOff)
        {
            duel.RemainingTime = DrawRemainingTime;
        }

        // The clocks are already set here, so if clearing throws InvalidOperationException it is
        // logged and the match still runs out.
        try
        {
            SetStatsToZero(ref gameplay, f);
        }
        catch (InvalidOperationException e)
        {
            LockstepLog.Framework.Info(e.Message);
        }
    }

    /// <summary>
    /// The values are spread over the match record, the figures and the ball, so each is cleared on
    /// its own; missing figures or a missing ball are passed over.
    /// </summary>
    public static void SetStatsToZero(ref GameplayFields gameplay, Frame f)
    {
        for (int t = 0; t < Constants.TEAMS; t++)
        {
            gameplay.Teams[t].Statistics.Goals = 0;
            for (int s = 0; s < Constants.MAX_TEAM_SIZE; s++)
            {
                if (gameplay.Teams[t].Players[s].Ghost.IsValid)
                {
                    gameplay.Teams[t].Players[s].Statistics.Goals = 0;
                }
            }
        }

        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef figure = f.Get<GhostFields>(f.EntityOf<GhostFields>(i)).Figure;
            if (f.Exists(figure) && f.Has<FigureFields>(figure))
            {
                ref FigureFields fields = ref f.Get<FigureFields>(figure);
                fields.NumPoints = 0;
                fields.SecondsPossesingBall = FP.Zero;
            }
        }

        if (f.HasSingleton<BallFields>())
        {
            ref BallFields ball = ref f.GetBallFields();
            ball.SecondsPossessedByTeam0 = FP.Zero;
            ball.SecondsPossessedByTeam1 = FP.Zero;
        }
    }

    /// <summary>The team's figure nearest to (or farthest from) the ball; the earlier slot wins a tie; none when slot 0 holds no seat.</summary>
    public static EntityRef GetFigureRelatedToBall(Frame f, ref PlayerContextArray4 slots, bool closest)
    {
        EntityRef first = slots[0].Ghost;
        if (!f.Exists(first))
        {
            return EntityRef.None;
        }

        EntityRef candidate = f.Get<GhostFields>(first).Figure;
        for (int s = 1; s < Constants.MAX_TEAM_SIZE; s++)
        {
            EntityRef seat = slots[s].Ghost;
            // Slot 0 supplies the first candidate. If its seat has no live figure there is nothing
            // to compare with, and that reference is returned as it stands, so callers must test
            // the result with Exists.
            if (!f.Exists(candidate) || !f.Has<FigureFields>(candidate) || !f.Exists(seat))
            {
                continue;
            }

            EntityRef figure = f.Get<GhostFields>(seat).Figure;
            if (!f.Exists(figure) || !f.Has<FigureFields>(figure))
            {
                continue;
            }

            FP distance = f.Get<FigureFields>(figure).BallDistance;
            FP best = f.Get<FigureFields>(candidate).BallDistance;
            // Strict comparisons keep the earlier slot: distances 9, 4, 4 give slot 1 as closest
            // and slot 0 as farthest.
            if (closest ? distance < best : distance > best)
            {
                candidate = figure;
            }
        }

        return candidate;
    }

    /// <summary>
    /// Sorts nearest first by the distances Update stored last. Both entities must have
    /// FigureFields, since nothing is checked here.
    /// </summary>
    public static int ComparerBallDistance(Frame f, EntityRef x, EntityRef y) =>
        f.Get<FigureFields>(x).BallDistance.CompareTo(f.Get<FigureFields>(y).BallDistance);

    /// <summary>
    /// The two largest parties by rows in the party table. Leader ids are walked in ordinal order:
    /// a culture-aware order could differ between machines and split the teams differently.
    /// </summary>
    public static void GetLargestTeams(Frame f, out string? first, out int best, out string? second, out int next)
    {
        first = null;
        second = null;
        best = 0;
        next = 0;
        List<UserConfig>? table = f.GetRuntimeConfig().UserConfigs;
        if (table == null)
        {
            return;
        }

        var leaders = new List<string>();
        foreach (UserConfig row in table)
        {
            // Rows without a leader belong to no party and must not be counted as one big party.
            if (!string.IsNullOrEmpty(row.LeaderID) && !leaders.Contains(row.LeaderID))
            {
                leaders.Add(row.LeaderID);
            }
        }

        leaders.Sort(StringComparer.Ordinal);
        foreach (string leader in leaders)
        {
            int rows = 0;
            foreach (UserConfig row in table)
            {
                if (string.Equals(row.LeaderID, leader, StringComparison.Ordinal))
                {
                    rows++;
                }
            }

            // Parties a, b, c with 2, 3, 3 rows: a leads, b pushes a to second place, then c ties
            // with b and only replaces a, giving b and c. On a tie the earlier id stays ahead.
            if (rows > best)
            {
                second = first;
                next = best;
                first = leader;
                best = rows;
            }
            else if (rows > next)
            {
                second = leader;
                next = rows;
            }
        }
    }

    /// <summary>
    /// Finds a seat's party through its user id in the party table. Nothing here checks for seats
    /// already placed; that holds because Initialize passes two different leaders and a user id
    /// resolves to only one.
    /// </summary>
    public static void SetPlayersTeam(Frame f, ref GameplayFields gameplay, string? leader, int team)
    {
        if (string.IsNullOrEmpty(leader))
        {
            return;
        }

        int teamPlayers = gameplay.SettingsOf(f).TeamPlayers;
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef seat = f.EntityOf<GhostFields>(i);
            RuntimePlayer? record = f.Get<GhostFields>(seat).GetPlayerConfig(f);
            if (record == null || !string.Equals(GetPlayerTeam(f, record.UserID), leader, StringComparison.Ordinal))
            {
                continue;
            }

            LockstepLog.Framework.Info($"User {GetDebugUserID(record)} with leader {leader} goes to team {team}");
            // The team is a preference only: with 3 players per team, the fourth member of a party
            // goes to the other team if it has a free slot.
            Place(f, ref gameplay, seat, teamPlayers, team);
        }
    }

    /// <summary>Places every seat not yet in a team, team 0 first: humans with a user id, other humans, then bots and empty seats.</summary>
    public static void SetRestPlayersTeam(Frame f, ref GameplayFields gameplay)
    {
        int teamPlayers = gameplay.SettingsOf(f).TeamPlayers;
        for (int pass = 0; pass < 3; pass++)
        {
            int count = f.Count<GhostFields>();
            for (int i = 0; i < count; i++)
            {
                EntityRef seat = f.EntityOf<GhostFields>(i);
                // Skips party members and seats placed by an earlier pass, which is why the last
                // pass can simply select everything.
                if (gameplay.FindTeamByPlayerGhost(seat) >= 0)
                {
                    continue;
                }

                ref GhostFields ghost = ref f.Get<GhostFields>(seat);
                RuntimePlayer? record = ghost.GetPlayerConfig(f);
                bool human = ghost.RuntimePlayerType == ERuntimePlayer.Player;
                bool selected = pass switch
                {
                    0 => human && !string.IsNullOrEmpty(record?.UserID),
                    1 => human,
                    _ => true,
                };
                if (!selected)
                {
                    continue;
                }

                // Team 0 fills up before team 1 gets anybody: with 2 per team, seats A, B, C, D
                // end as A and B against C and D. If both teams are full the seat stays without a
                // team and −1 is logged.
                int team = Place(f, ref gameplay, seat, teamPlayers, 0);
                LockstepLog.Framework.Info($"User {GetDebugUserID(record)} ({ghost.RuntimePlayerType}) goes to team {(team < 0 ? -1 : gameplay.Teams[team].ID)}");
            }
        }
    }

    /// <summary>The party leader of a user id by the party table; null without a row or a table.</summary>
    public static string? GetPlayerTeam(Frame f, string? userId)
    {
        List<UserConfig>? table = f.GetRuntimeConfig().UserConfigs;
        if (table == null || userId == null)
        {
            return null;
        }

        // The first matching row decides when a user id is listed more than once.
        foreach (UserConfig row in table)
        {
            if (string.Equals(row.UserID, userId, StringComparison.Ordinal))
            {
                return row.LeaderID;
            }
        }

        return null;
    }

    public static string GetDebugUserID(RuntimePlayer? record) => string.IsNullOrEmpty(record?.UserID) ? "---" : record.UserID;

    /// <summary>
    /// Returns the team actually used, which may differ from the preferred one, or −1 with nothing
    /// written. The slot must be tested before indexing, because team is then −1 as well.
    /// </summary>
    private static int Place(Frame f, ref GameplayFields gameplay, EntityRef seat, int teamPlayers, int preferredTeam)
    {
        int slot = gameplay.FindFreePlayer(teamPlayers, preferredTeam, out int team);
        if (slot < 0)
        {
            return -1;
        }

        gameplay.Teams[team].Players[slot].Ghost = seat;
        gameplay.Teams[team].Players[slot].Player = f.Get<GhostFields>(seat).Player;
        return team;
    }

    private static string Debug(string? leader) => string.IsNullOrEmpty(leader) ? "---" : leader;

    /// <summary>
    /// DuelSettingsOf gives null both for a missing asset and for another mode's settings, so
    /// either one throws here.
    /// </summary>
    private static GameplaySettingsDuel Settings(Frame f, ref GameplayFields gameplay) =>
        gameplay.DuelSettingsOf(f) ?? throw new InvalidOperationException($"GameplayDuel: the gameplay settings {gameplay.Settings} are not duel settings");
}
