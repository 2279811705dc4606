/*
 * Turns events of play into announcer lines and remembers enough of each event to judge the next.
 * A handler notes its name in _heard, weighs side, timing and distance to the goals, picks a line,
 * then overwrites the last-kick, last-collection or last-tackle fields, so choosing must come
 * before writing. CollectedBall hands over to OpponentCollected, Regained or PassCompleted, while
 * Scored uses OpponentScored, ScoreCall and ClosingLines. The distance tests need goal1 and goal2
 * in place, as SetGoals leaves them. A picked line still goes through Play, which may drop it.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>The commentary on play: collections of the ball, kicks, wall hits, tackles, and the goal calls' parts.</summary>
public sealed partial class GameAnnouncerManager
{
    /// <summary>
    /// Lines wait until 14 seconds after the start and 8 after a replay, but the collection is
    /// recorded regardless, so the first spoken call already knows who had the ball before.
    /// </summary>
    public void CollectedBall(string? playFabId, Vector3 position, bool isLocal, bool isTeammate, int teamId, bool isFemale)
    {
        _heard.Add(nameof(CollectedBall));
        bool opp = !isLocal && !isTeammate;
        if (announcerEnabled && Lines is { } a && Now - gameStartTime > 14f && Now - replayEndTime > 8f)
        {
            // Both goals are seen from the collector's team: for team 1 the own goal is goal2. A
            // small dOwn therefore means the ball was stopped near the collector's own goal,
            // whichever side collects.
            Vector3 own = GoalPosition(teamId == 0 ? goal1 : goal2);
            Vector3 attacked = GoalPosition(teamId == 0 ? goal2 : goal1);
            float dOwn = Vector3.Distance(position, own);
            float dAtt = Vector3.Distance(position, attacked);
            // For the local side it is a regain when the opponents kicked last or the collector
            // made the last kick; otherwise it is treated as a pass.
            if (opp) OpponentCollected(a, dOwn, isFemale);
            else if (lastKickIsOpp || lastKickPlayFabId == playFabId) Regained(a, dOwn, isFemale);
            else PassCompleted(a, dAtt);
        }

        // Written after the helpers, which read these fields as the previous collection. Written
        // earlier, Regained would see its own collection and return at once.
        lastCollectBallIsOpp = opp;
        lastCollectBallIsFemale = isFemale;
        lastCollectBallPlayFabId = playFabId;
        lastCollectBallTime = Now;
    }

    public void Kick(bool isSlideKick, string? playFabId, Vector3 position, bool isLocal, bool isTeammate, int teamId, bool isFemale)
    {
        _heard.Add(nameof(Kick));
        if (!announcerEnabled || Lines is not { } a) return;
        bool localSide = isLocal || isTeammate;
        Vector3 attacked = GoalPosition(teamId == 0 ? goal2 : goal1);
        // A wide position beside the goal: over 4 units away, yet under 2.5 along z. A kick 6 to
        // the side and 1 in front qualifies, one 6 straight in front does not.
        if (Vector3.Distance(position, attacked) > 4f && Math.Abs(position.Z - attacked.Z) < 2.5f && localSide)
        {
            Play(Random(0, 100) < 50 ? a.Good_crossing_chance_v2 : a.difficult_angle_v1, 0f);
        }

        // During these quiet periods the last-kick fields and the streak keep their earlier
        // values.
        if (Now - gameStartTime <= 15f || Now - replayEndTime <= 10f) return;
        // A wall shot is a slide kick by the player who also made the previous kick, within 0.95
        // seconds of a wall hit. Its time steers later lines for passes, goals and replays.
        if (localSide && isSlideKick && playFabId == lastKickPlayFabId && Now - lastHitWallTime < 0.95f)
        {
            Play(a.Off_the_wall_v1, 0f);
            lastWallShotTime = Now;
        }
        else if (localSide && Now - lastKickTime > 4f)
        {
            // Draws run from 70 to 99. A non-slide kick gets the first two lines in a third of
            // cases each, Clever_dribbling_v3 in a sixth and silence in a sixth; a slide kick
            // drawing 90 or more takes Cheeky_play_v3.
            int d = Random(70, 100);
            if (d < 90 || isSlideKick)
            {
                if (d >= 80) Play(a.Cheeky_play_v3, 0f);
                else if (d >= 70) Play(a.Lovely_move_v3, 0f);
            }
            else if (Random(0, 100) >= 50)
            {
                Play(a.Clever_dribbling_v3, 0f);
            }
        }
        else if (!localSide)
        {
            passStreak = 0;
        }

        lastKickIsOpp = !localSide;
        lastKickIsFemale = isFemale;
        lastKickPlayFabId = playFabId;
        lastKickTime = Now;
    }

    public void BallHitWall(Vector3 position)
    {
        _heard.Add(nameof(BallHitWall));
        float d1 = Vector3.Distance(position, GoalPosition(goal1));
        float d2 = Vector3.Distance(position, GoalPosition(goal2));
        // The rattle is a sound effect, so it comes before the announcer check and plays with
        // commentary off too.
        if (d1 < 2.4f || d2 < 2.4f) Sounds.Instance.Play(Sounds.Instance.GS?.rattling_hinge, 1f);
        if (!announcerEnabled || Lines is not { } a) return;
        lastHitWallTime = Now;
        // A hit 2.0 from a goal point may get a post line and one at 2.8 the wide line, because
        // this branch takes the closer hits first. At 1.3 or less there is no line.
        if (d1 is > 1.3f and < 2.4f || d2 is > 1.3f and < 2.4f)
        {
            int r = Random(70, 100);
            if (r >= 90) Play(a.Off_the_post_v2, 0f);
            else if (r >= 80) Play(a.Off_the_post_v3, 0f);
        }
        else if (d1 is > 1.3f and < 3.15f || d2 is > 1.3f and < 3.15f)
        {
            Play(a.And_he_hits_wide_v1, 0f);
        }
    }

    public void PlayerTackled(string? playFabId, Vector3 position, bool isLocal, bool isTeammate, bool isFemale, bool tacklerIsFemale)
    {
        _heard.Add(nameof(PlayerTackled));
        if (!announcerEnabled || Lines is not { } a) return;
        if (Now - gameStartTime <= 15f || Now - replayEndTime <= 10f) return;
        bool localSide = isLocal || isTeammate;
        // Only the is-local flag is compared: the local player tackled soon after somebody else
        // counts, as does a teammate after the local player, but not one teammate after another.
        if (Now - playerTackledAtTime < 3f && localSide && isLocal != playerTackledIsLocal)
        {
            Play(a.It_is_now_getting_very_very_nasty_v1, 0f);
        }
        else if (localSide)
        {
            // For a female player draws of 80 to 99 fall through to What_happened_here_v3, as the
            // first line says "he".
            int b = Random(40, 100);
            if (b >= 80 && !isFemale) Play(a.He_is_hacked_v1, 0f);
            else if (b >= 70) Play(a.What_happened_here_v3, 0f);
            else if (b >= 60) Play(a.What_were_they_thinking_v1, 0f);
            else if (b >= 50) Play(a.Pass_it_v3, 0f);
            else Play(a.Unlucky_v2, 0f);
        }
        else if (isFemale || tacklerIsFemale)
        {
            int r = Random(60, 100);
            Play(r >= 90 ? a.What_a_tackle_v1 : r >= 80 ? a.Oh_my_goodness_v3 : r >= 70 ? a.Violent_play_v3 : a.Steal_v1, 0f);
        }
        else
        {
            Play(Random(0, 100) < 60 ? a.And_he_sends_him_to_the_floor_v1 : a.Chops_his_man_down_v1, 0f);
        }

        // Stored last, because the three-second test above compares against the previous tackle.
        playerTackledIsTeammate = isTeammate;
        playerTackledIsLocal = isLocal;
        playerTackledPlayFabId = playFabId;
        passStreak = 0;
        playerTackledAtTime = Now;
        playerTackledPos = position;
    }

    private void OpponentScored(GameAnnouncer a, int local, int opp, int remaining)
    {
        // The opponents have drawn level after the local side was one goal from winning: with
        // PlayToScore 3, a 2-0 lead that became 2-2. It is tested first so that the late-equalizer
        // line cannot take its place.
        if (opp == local && biggestLead == PlayToScore - 1) Play(a.The_unthinkable_unfolds_before_our_eyes_v3, 0f);
        else if (remaining <= 29 && opp == local) Play(a.Can_you_believe_this_v3, 0f);
        else if (remaining <= 9 && opp > local) Play(a.Its_all_over_v1, 0f);
        else if (opp == PlayToScore) Play(a.Its_all_over_v3, 0f);
        else if (lastCollectBallIsOpp || lastKickIsOpp)
        {
            int r = Random(60, 100);
            Play(r >= 90 ? a.Far_too_easy_v3 : r >= 80 ? a.Unbelievable_v1 : r >= 70 ? a.Soft_goal_v1 : a.Owww_its_in, 0f);
        }
        else
        {
            Play(a.Unbelievable_v1, 0f);
            Play(a.What_were_they_thinking_v1, 1.75f);
        }
    }

    private void ScoreCall(GameAnnouncer a, int local, int opp)
    {
        // Delay for the scoreline: 2 seconds when an opening line is drawn, so that the gate does
        // not drop it.
        float d = 0f;
        if (Random(0, 100) >= 50)
        {
            if (lastCollectBallIsFemale || lastKickIsFemale) Play(Random(0, 100) < 50 ? a.Great_goal_v1 : a.And_its_in_v2, 0f);
            else Play(a.And_he_scores_v3, 0f);
            d = 2f;
        }

        if (opp == 1 && local == 1) Play(Random(0, 100) < 50 ? a.Great_Goal_its_1_1_v2 : a.Great_Goal_its_1_1_v1, 0f);
        else if (opp == 0 && local == 2) Play(a._2_nil_v1, d);
        else if (opp == 0 && local == 1)
        {
            if (Random(0, 100) >= 50) Play(a._1_nil_v1, d);
            else if (d == 0f) Play(a.And_its_1_nil_v1, 0f);
        }

        // A fallback: the gate refuses it when a line has just begun, so it is heard when nothing
        // above spoke at once.
        Play(a.And_its_in_v2, 0f);
    }

    private void ClosingLines(GameAnnouncer a, int remaining)
    {
        // The long delays put these behind the score call, whose lines start within 2 seconds.
        if (Random(0, 100) >= 50 && Now - lastWallShotTime <= 4f) Play(a.Nice_wall_shot_v1, 6f);
        else if (remaining >= 121) Play(a.Brilliant_goal_to_get_the_crowd_going_v3, 4f);
    }

    private void OpponentCollected(GameAnnouncer a, float dOwn, bool isFemale)
    {
        // The opponents already had the ball, so possession has not changed.
        if (lastCollectBallIsOpp || lastKickIsOpp) return;
        if (dOwn < 4.5f)
        {
            if (isFemale) Play(Random(0, 100) < 50 ? a.Denied_v1 : a.missed_opportunity_v1, 0f);
            else Play(a.he_Stops_it_v1, 0f);
        }
        else if (Now - lastKickTime < 0.75f && Now - lastWallShotTime > 0.75f)
        {
            // Collected within 0.75 seconds of a kick and not off a wall shot, so it passes for an
            // intercepted pass.
            Play(Random(0, 100) < 50 ? a.Poor_pass_v1 : a.Turnover_v2, 0f);
        }
        else
        {
            Play(Random(0, 100) < 50 ? a.Possession_is_given_away_v1 : a.Oh_my_goodness_2_v2, 0f);
        }
    }

    private void Regained(GameAnnouncer a, float dOwn, bool isFemale)
    {
        if (!lastCollectBallIsOpp) return;
        if (dOwn < 2f)
        {
            int r = Random(70, 100);
            Play(r >= 90 ? a.Blocked_on_the_line_v1 : r >= 80 ? a.What_a_block_v3 : a.Good_delivery_but_strong_commanding_goal_keeping_v2, 0f);
        }
        else if (dOwn < 4.5f)
        {
            int r = Random(70, 100);
            Play(r >= 90 ? a.A_heroic_peace_of_defending_v3 : r >= 80 ? a.What_a_peace_of_defending_v2 : a.Brilliant_defense_v1, 0f);
        }
        else if (Random(0, 100) < 50)
        {
            if (isFemale) Play(a.And_shes_got_it_v3, 0f);
            else Play(Random(0, 100) < 50 ? a.He_gets_it_back_v1 : a.And_hes_got_it_v1, 0f);
        }
    }

    private void PassCompleted(GameAnnouncer a, float dAtt)
    {
        // Counted before the tests, so a streak of 3 includes this pass.
        passStreak += 1;
        int local = Local, opp = Opp;
        if (Now - lastWallShotTime < 0.75f)
        {
            Play(Random(0, 100) < 50 ? a.What_a_superb_pass_v2 : a.Thats_a_cheeky_cheeky_pass_v1, 0f);
        }
        else if (dAtt < 8.5f)
        {
            int l = Random(50, 100);
            if (local + 1 == opp && Random(0, 100) >= 50) Play(a.Equalizer_v3, 0f);
            else Play(l >= 90 ? a.What_a_touch_v1 : l >= 80 ? a.Brilliant_Setup_v1 : l >= 70 ? a.Brilliant_thinking_v1 : l >= 60 ? a.Good_turn_v1 : a.Glorious_chance_v2, 0f);
        }
        else if (local < opp && passStreak == 4)
        {
            if (local + 1 == opp) Play(a.Going_for_the_equalizer_v2, 0f);
            else Play(Random(0, 100) < 50 ? a.Surely_this_is_going_to_be_the_moment_v1 : a.Can_they_do_it_here_v3, 0f);
        }
        else if (passStreak == 3)
        {
            Play(Random(0, 100) < 50 ? a.Setup_brilliantly_v3 : a.Passing_the_ball_around_nicely_v1, 0f);
        }
        else if (passStreak is 2 or 4 && Random(0, 100) >= 50)
        {
            // A streak of 4 gets here only when the local side is not behind; the branch for
            // trailing takes it earlier.
            Play(a.Delightful_pass_v1, 0f);
        }
    }

    /// <summary>Places the two goals of the field the match is played on: team 0 defends the first, team 1 the second.</summary>
    public void SetGoals(FieldSettings field)
    {
        ArgumentNullException.ThrowIfNull(field);
        for (int team = 0; team < Math.Min(2, field.Teams.Length); team++)
        {
            if (field.Teams[team].Goals.Length == 0) continue;
            FPVector2 aim = Quillon.Simulation.Schema.Field.AimPoint(field.Teams[team]);
            // The ref makes the assignment below fill the goal1 or goal2 field itself; a later
            // call moves the existing object.
            ref Transform? goal = ref team == 0 ? ref goal1 : ref goal2;
            goal ??= new SceneObject(team == 0 ? "Goal1" : "Goal2", Engine).Transform;
            goal.Position = new Vector3(FixedPoint.ToFloat(aim.X), 0f, FixedPoint.ToFloat(aim.Y));
        }
    }

    /// <summary>
    /// A goal not yet placed counts as endlessly far away, so the "near" tests fail without null
    /// checks.
    /// </summary>
    private static Vector3 GoalPosition(Transform? goal) => goal?.Position ?? new Vector3(0f, 0f, float.MaxValue);
}
