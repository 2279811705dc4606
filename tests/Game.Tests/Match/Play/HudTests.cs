/*
 * Checks the HUD's score texts and the static scores behind them as goals arrive, and what
 * attaching, rejoining or restarting a match does to them. Most tests use HudRig, whose Goal first
 * raises the count in the frame and then fires the event the HUD answers. The setup, the storage
 * and the scores are reached through static members, so the rig's "before" callback prepares them
 * ahead of the match being attached. The last test loads a whole practice match through
 * MatchDriver instead.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>The HUD's scores, its goals, late joins and what each kind of match asks of it at its start.</summary>
public sealed class HudTests
{
    /// <summary>A goal counts in the record of the team whose goal it entered: that is the other side's point.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_goal_is_the_point_of_the_side_that_did_not_defend_it(int into)
    {
        using var rig = new HudRig();
        bool ours = into != rig.LocalTeam;

        rig.Goal(into);
        rig.Goal(into);

        int local = ours ? 2 : 0;
        int opponent = ours ? 0 : 2;
        Assert.Equal((local.ToString(), opponent.ToString()), (rig.Hud._scoreA!.Text, rig.Hud._scoreB!.Text));
        Assert.Equal((local, opponent), (GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore));
        // The scoring team is the other position than the goal's: a ball into goal 0 gives 1, and
        // one into goal 1 gives 0.
        Assert.Equal(into == 0 ? 1 : 0, GUIViewGameplay.ScoringTeam);
    }

    /// <summary>After every goal of a ranked match the quit-while-losing flag says whether the local side trails; practice never sets it.</summary>
    [Theory]
    [InlineData(false, new[] { false, false, true, false })]
    [InlineData(true, new[] { false, false, false, false })]
    public void The_quit_while_losing_flag_follows_every_goal_of_a_ranked_match(bool practice, bool[] flags)
    {
        using var rig = new HudRig(before: () => GamePlaySetup.Instance.PracticeGame = practice);
        int ours = 1 - rig.LocalTeam;
        var seen = new List<bool>();

        // From the local side the score runs 1-0, 1-1, 1-2, 2-2. Only the third is behind, so a
        // draw doesn't raise the flag.
        foreach (int into in new[] { ours, rig.LocalTeam, rig.LocalTeam, ours })
        {
            rig.Goal(into);
            seen.Add(TrophyMatchHandler.QuitWhenLosingGame());
        }

        Assert.Equal(flags, seen);
        // In practice the goals of both sides are reported, so all four count; a ranked match
        // reports none under this name.
        Assert.Equal(practice ? 4 : 0, AnalyticsManager.Instance.Events.Count(e => e.Name == "GOAL_SCORED_PRACTICE"));
    }

    [Fact]
    public void A_goal_while_the_HUD_is_closed_changes_neither_its_texts_nor_the_scores()
    {
        using var rig = new HudRig();
        rig.Goal(1 - rig.LocalTeam);
        rig.Hud.Close();

        // The frame's records still grow, to what would read 2-1, but the closed HUD doesn't take
        // them over and stays at the 1-0 it had when it closed.
        rig.Goal(rig.LocalTeam);
        rig.Goal(1 - rig.LocalTeam);

        Assert.Equal(("1", "0"), (rig.Hud._scoreA!.Text, rig.Hud._scoreB!.Text));
        Assert.Equal((1, 0), (GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore));
        Assert.Equal(rig.LocalTeam == 0 ? 0 : 1, GUIViewGameplay.ScoringTeam);
    }

    /// <summary>The local player's late join rebuilds the HUD one frame later; another player's changes nothing.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_late_join_rebuilds_the_HUD_a_frame_later_only_for_the_local_player(int player, bool rebuilt)
    {
        using var rig = new HudRig();

        rig.Match.Context.Events.OnEventGameplayLateJoin(new EventGameplayLateJoin { player = PlayerRef.FromIndex(player), Game = rig.Match.Session });
        // The event alone must not rebuild anything yet; the flag is looked at before any frame
        // has run.
        Assert.False(rig.Hud.LocalPlayerLateJoined);
        rig.Match.Step(2);

        Assert.Equal(rebuilt, rig.Hud.LocalPlayerLateJoined);
        // The log line is counted so that a rebuild happening twice in the two frames would be
        // caught, which the flag alone can't show.
        Assert.Equal(rebuilt ? 1 : 0, rig.Match.Match.Driver.LogMessages.Count(m => m.Contains("GUIViewGameplay.ReinitializeView()", StringComparison.Ordinal)));
    }

    /// <summary>With the rejoin switch on and wins enough, a ranked match stores its room and hides the way out; practice keeps it and stores nothing.</summary>
    [Theory]
    [InlineData("ranked", false, true)]
    [InlineData("practice", true, false)]
    [InlineData("tutorial", false, false)]
    public void What_the_kind_of_match_does_with_the_exit_and_the_rejoin_record(string kind, bool exitShown, bool roomStored)
    {
        using var rig = new HudRig(before: () =>
        {
            GameHost.Storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, 1);
            PlayerJSON.Instance.totalWins = 3;
            // The object is thrown away because constructing it is what puts the setup in force.
            // That has to happen before the HUD gets its match, when it decides on the exit and
            // the rejoin record.
            _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, kind == "tutorial", kind == "practice");
        });

        Assert.Equal(exitShown, rig.Hud.exitButton!.ActiveSelf);
        Assert.Equal(roomStored, GameHost.Storage.HasKey(TrophyMatchHandler.ROOM_KEY));
    }

    [Fact]
    public void A_custom_games_rejoin_record_names_its_party()
    {
        using var rig = new HudRig(before: () =>
        {
            // The switch and the wins are the conditions for storing a rejoin record at all; the
            // custom game and its party only change what the record says.
            GameHost.Storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, 1);
            PlayerJSON.Instance.totalWins = 3;
            GamePlaySetup.Instance.SetToCustomGame();
            var party = new SceneObject("Party", GameHost.Engine).AddComponent<PartyStandIn>();
            (party.CustomGame, party.Code) = (true, "team-4417");
            Darevev.Services.Team = party;
        });

        // The record is read back as JSON from storage, so the test holds the stored field names
        // as well as their values.
        var record = System.Text.Json.Nodes.JsonNode.Parse(GameHost.Storage.GetString(TrophyMatchHandler.ROOM_KEY))!;
        Assert.Equal((true, "team-4417"), ((bool)record["isCustom"]!, (string?)record["formerRoomCode"]));
    }

    [Fact]
    public void A_new_match_starts_level_whatever_the_last_one_left_behind()
    {
        using var rig = new HudRig();
        // These scores are static and outlive a match. Values no fresh match could have are
        // planted here, and attaching the match again must bring them and the texts back to zero.
        GUIViewGameplay.LocalScore = 5;
        GUIViewGameplay.OpponentScore = 4;
        GUIViewGameplay.ScoringTeam = 1;

        rig.Gui.ClearContext();
        rig.Gui.SetContext(rig.Match.Context);

        Assert.Equal((0, 0, 0), (GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore, GUIViewGameplay.ScoringTeam));
        Assert.Equal(("0", "0"), (rig.Hud._scoreA!.Text, rig.Hud._scoreB!.Text));
    }

    /// <summary>A basketball practice begins with shots only; the shoot stick comes with the fourth point, not the third.</summary>
    [Fact]
    public void The_basketball_practice_shows_the_shoot_stick_after_the_fourth_point()
    {
        using var match = new MatchDriver(basketball: true);
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(5);
        var hud = match.Game!.GUI!.Find<GUIViewGameplay>()!;
        // A closed HUD ignores goals, so the first one may only be raised once it has opened.
        match.Driver.StepUntil(() => hud.IsOpen, 3000);
        var shoot = InputControls.Instance!.ShootJoystick!.SceneObject;
        var shown = new List<bool>();

        for (int point = 1; point <= 5; point++)
        {
            ref var gameplay = ref match.Session!.Verified.GetSingleton<GameplayFields>();
            // The count is written before the event, because the HUD takes the score from the
            // frame's record. The goals enter the other side's goal and so are the local player's
            // points, 1 to 5.
            gameplay.Teams[hud._othersTeamID].Statistics.Goals = point;
            match.Context!.Events.OnEventGoal(new EventGoal { Team = hud._othersTeamID, Game = match.Session });
            // Read straight after the event with no frame between, so the stick must appear within
            // the handling of the fourth goal itself.
            shown.Add(shoot.ActiveSelf);
        }

        Assert.Equal([false, false, false, true, true], shown);
        Assert.Equal(5, AnalyticsManager.Instance.Events.Count(e => e.Name == "GOAL_SCORED_PRACTICE"));
    }
}
