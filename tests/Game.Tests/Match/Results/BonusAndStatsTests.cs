/*
 * Checks two separate pieces of match UI without playing a match. The bonus tests call the
 * calculation directly or step a HUD box through simulated time, feeding it through static trophy
 * counts and the current GamePlaySetup. The panel tests place a GameResultsSetup in its static
 * Instance, build the statistics panel from it and read the labels, marks and MVP. Because the
 * trophy counts are static, the tests that set them end with a cache reset.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Match;
using Quillon.Game.Match.Results;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Zozaz;
using static Quillon.Game.App.Records.GameResultsSetup;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>The difficult-opponent bonus box on the HUD and the results screen's statistics panel.</summary>
public sealed class BonusAndStatsTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case gets its own host.
    /// </summary>
    private readonly AppTestHost _host = new();

    /// <summary>
    /// The lead is the other side's trophies minus the own. A lead of 250 still pays nothing, 400
    /// pays 2 and 800 pays 5; 3000 pays 10 from either starting level, while 3001 steps up to 12.
    /// In the row with a stored 7, that number comes back although the lead of 250 earns nothing by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1000, 1150, 0, 0)]
    [InlineData(1000, 1400, 0, 2)]
    [InlineData(1000, 1250, 0, 0)]
    [InlineData(1000, 1250, 7, 7)]
    [InlineData(0, 6000, 0, 15)]
    [InlineData(1000, 1800, 0, 5)]
    [InlineData(1000, 4000, 0, 10)]
    [InlineData(1000, 4001, 0, 12)]
    [InlineData(2000, 4000, 0, 10)]
    public void The_bonus_grows_with_the_other_sides_lead_in_trophies(int own, int other, int stored, int bonus) =>
        Assert.Equal(bonus, DifficultOpponentBonus.GetDifficultOppBonus(own, other, stored));

    /// <summary>
    /// The opponent's 6000 trophies and the 10 at stake set up a match that could pay, and each row
    /// then changes one condition that must bring the bonus to zero.
    /// </summary>
    [Theory]
    [InlineData("tournament")]
    [InlineData("practice")]
    [InlineData("replay")]
    [InlineData("no stakes")]
    public void Matches_without_stakes_earn_no_bonus(string kind)
    {
        Player.opponent1Trophies = 6000;
        var setup = GamePlaySetup.Instance;
        setup.TrophiesIfWin = 10;
        if (kind == "tournament") setup.IsTournament = true;
        if (kind == "practice") setup.PracticeGame = true;
        // Constructed for its side effect alone; the object itself is not needed.
        if (kind == "replay") _ = new GameWatchReplaySetup(true, "replays/trophy/x");
        if (kind == "no stakes") setup.TrophiesIfWin = 0;

        Assert.Equal(0, DifficultOpponentBonus.GetDifficultOppBonus());
        // The counts are static and would otherwise carry over into the next test.
        Player.ResetTrophyCountCache();
    }

    /// <summary>
    /// Equal trophies give a lead of zero, so the 15 can come from nowhere but the stored override,
    /// and the debug argument decides whether that is honoured.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 15)]
    public void The_stored_override_grants_a_bonus_against_an_equal_side_only_in_a_debug_run(bool debugRun, int bonus)
    {
        if (debugRun) _host.Engine.Arguments = ["--debug"];
        _host.Storage.SetInt(DifficultOpponentBonus.OverrideKey, 15);
        GamePlaySetup.Instance.TrophiesIfWin = 10;
        Player.localPlayerTrophies = 1000;
        Player.opponent1Trophies = 1000;

        Assert.Equal(bonus, DifficultOpponentBonus.GetDifficultOppBonus());
        Player.ResetTrophyCountCache();
    }

    [Fact]
    public void The_box_waits_for_every_seat_then_shows_the_bonus_for_a_while_and_three_taps_show_the_numbers()
    {
        Player.ResetTrophyCountCache();
        GamePlaySetup.Instance.TrophiesIfWin = 10;
        var hud = SceneObject.CreateWidget("Hud", null, _host.Engine);
        bool seated = false;
        var bonus = DifficultOpponentBonus.Build(hud, () => seated);
        // A leftover amount from an earlier match; it has to be back at zero before the box first
        // shows.
        DifficultOpponentBonus.BonusAmount = 9;
        Frames(6);
        // A long matchmaking wait: the figures arrive only now, with their trophies.
        Player.localPlayerTrophies = 1000;
        Player.opponent1Trophies = 1400;
        seated = true;
        // The delay counts from the moment the seats are filled, not from the build: after 1.9
        // seconds the box is still hidden, after 2.2 it shows. The six unseated seconds before do
        // not count.
        Frames(1.9);
        Assert.False(bonus.showed);
        Assert.Equal(0, DifficultOpponentBonus.BonusAmount);
        Frames(0.3);

        // 1400 against 1000 is a lead of 400, which pays 2.
        Assert.Equal((true, 2, true, "+2"), (bonus.showed, DifficultOpponentBonus.BonusAmount, bonus.box!.ActiveSelf, bonus.bonusAmount!.Text));
        bonus.OnClick();
        bonus.OnClick();
        Assert.False(bonus.debug!.SceneObject.ActiveSelf);
        bonus.OnClick();
        Assert.Equal("<color=#F53825>1400 0 0(1400)</color>\n<color=#4CA9E5>1000 0 0(1000)</color>\nDif: 400;", bonus.debug.Text);
        Assert.Equal(20f, bonus.secToShowFor);
        // With 20 seconds to show for, the box is still up after 19 more seconds and gone after
        // 21.
        Frames(19);
        Assert.True(bonus.box.ActiveSelf);
        Frames(2);
        Assert.False(bonus.box.ActiveSelf);
        Player.ResetTrophyCountCache();
    }

    private void Frames(double seconds)
    {
        // Steps of 0.05 are summed in floating point, so a call may run one frame more than the
        // exact quotient; the waits in the test keep a margin for that.
        for (double t = 0; t < seconds; t += 0.05) _host.Frame(0.05);
    }

    /// <summary>
    /// The default id makes the entry count as a human player; the bot test passes an empty one
    /// instead.
    /// </summary>
    private static PlayerStats Entry(string name, bool local, bool mate, int team, int points = 0, int assists = 0, int passes = 0, int tackles = 0, int steals = 0, string id = "PF" + "ID")
        => new() { PlayerName = name, IsLocal = local, IsTeammate = mate, TeamId = team, NumPoints = points, NumAssists = assists, NumCompletedPasses = passes, NumTackles = tackles, NumInterceptions = steals, PlayFabId = id, TrophyCount = 321 };

    private GameResultsStats Panel(GameResultType result, List<PlayerStats> list, OrbStats? orb)
    {
        // The hand-over must be in place before the panel is built, and the frame afterwards lets
        // the panel fill itself.
        GameResultsSetup.Instance = new GameResultsSetup(result, 120, list, orb, "m1");
        var parent = SceneObject.CreateWidget("Results", null, _host.Engine);
        var panel = GameResultsStats.Build(parent);
        _host.Frame();
        return panel;
    }

    private static OrbStats Orb(int team0, int team1) => new() { SecondsPossessedByTeam0 = FP.FromInt(team0), SecondsPossessedByTeam1 = FP.FromInt(team1) };

    /// <summary>
    /// Own assists add up to 4 + 1 = 5 but are shown as 3, because the side scored 2 + 1 = 3
    /// points.
    /// </summary>
    [Fact]
    public void The_panel_sums_each_side_caps_assists_by_points_and_marks_the_better_side()
    {
        var panel = Panel(GameResultType.Won, [
            Entry("Me", true, false, 1, points: 2, assists: 4, passes: 3, tackles: 2),
            Entry("Mate", false, true, 1, points: 1, assists: 1, passes: 1, tackles: 1),
            Entry("Them", false, false, 0, points: 1, passes: 6, tackles: 3, steals: 2),
        ], Orb(30, 90));

        Assert.Equal(["3", "1", "3", "0", "4", "6", "3", "3", "0", "2"],
            new[] { panel.points, panel.points_opp, panel.assists, panel.assists_opp, panel.passes, panel.passes_opp, panel.tackles, panel.tackles_opp, panel.stolenPasses, panel.stolenPasses_opp }.Select(l => l!.Text));
        // Own team 1: its share comes from team 1's seconds.
        Assert.Equal(("75%", "25%"), (panel.possessionTime!.Text, panel.possessionTime_opp!.Text));
        // The marks come in pairs, own side first, for assists, passes, possession, tackles and
        // stolen passes. Tackles are level at 3 to 3, so neither of that pair is lit.
        Assert.Equal([true, false, false, true, true, false, false, false, false, true],
            new[] { panel.assistsCheckmarks, panel.passesCheckmarks, panel.possessionTimeCheckmarks, panel.tacklesCheckmarks, panel.stolenPassesCheckmarks }.SelectMany(m => m).Select(o => o!.ActiveSelf));
    }

    /// <summary>
    /// A missing OrbStats must not lead to a division by zero seconds: both sides get an even
    /// share.
    /// </summary>
    [Fact]
    public void Without_possession_both_sides_show_half_and_no_mark()
    {
        var panel = Panel(GameResultType.Tied, [Entry("Me", true, false, 0), Entry("Them", false, false, 1)], null);

        Assert.Equal(("50%", "50%"), (panel.possessionTime!.Text, panel.possessionTime_opp!.Text));
        Assert.All(panel.possessionTimeCheckmarks, m => Assert.False(m!.ActiveSelf));
    }

    /// <summary>
    /// The opponent leads 3 points to 1 in each row, so the Won row is the one that proves the
    /// result can overrule the points.
    /// </summary>
    [Theory]
    [InlineData(GameResultType.Won, "Me")]
    [InlineData(GameResultType.Lost, "Them")]
    [InlineData(GameResultType.Tied, "Them")]
    public void The_mvp_is_the_best_player_of_the_side_the_result_allows(GameResultType result, string mvp)
    {
        var panel = Panel(result, [Entry("Me", true, false, 0, points: 1), Entry("Them", false, false, 1, points: 3)], null);

        Assert.Equal(mvp, panel.Mvp!.PlayerName);
        Assert.Contains(mvp == "Me" ? "<color=\"" + GameResultsStats.LocalColour + "\">Me</color>" : "<color=\"" + GameResultsStats.OpponentColour + "\">Them</color>", panel.mvpUsername!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_victory_without_own_entries_hides_the_mvp_and_a_tagged_name_is_shown_escaped()
    {
        var none = Panel(GameResultType.Won, [Entry("Them", false, false, 1)], null);
        Assert.Null(none.Mvp);
        Assert.False(none.mvpPanel!.ActiveSelf);

        var tagged = Panel(GameResultType.Won, [Entry("<b>Me</b>", true, false, 0)], null);
        Assert.DoesNotContain("<b>", tagged.mvpUsername!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The player's own trophies are checked to be 0 first. The entry's TrophyCount of 321 is not
    /// what a bot shows; the number stays between 6 and 29, and repeated panels guard against one
    /// lucky value.
    /// </summary>
    [Fact]
    public void A_bot_mvp_shows_at_least_six_trophies()
    {
        Assert.Equal(0, PlayerJSON.Instance.GetTrophies(PlayerJSON.Instance.currentChampion));
        for (int i = 0; i < 20; i++)
        {
            var panel = Panel(GameResultType.Won, [Entry("Bot 1", false, true, 0, points: 2, id: "")], null);
            Assert.InRange(panel.MvpTrophies, 6, 29);
        }
    }

    [Theory]
    [InlineData("ranked", 1, 0)]
    [InlineData("tournament", 0, 1)]
    [InlineData("custom", 0, 0)]
    [InlineData("tutorial", 0, 0)]
    [InlineData("replay", 0, 0)]
    public void A_local_mvp_is_counted_once_per_match_however_many_panels_show_it(string kind, int ranked, int tournament)
    {
        var setup = GamePlaySetup.Instance;
        if (kind == "tournament") setup.IsTournament = true;
        if (kind == "custom") setup.IsCustomGame = true;
        if (kind == "tutorial") setup.GoToTutorial = true;
        if (kind == "replay") _ = new GameWatchReplaySetup(true, "replays/trophy/x");
        var list = new List<PlayerStats> { Entry("Me", true, false, 0, points: 3) };
        Panel(GameResultType.Won, list, null);
        var second = SceneObject.CreateWidget("Prizes", null, _host.Engine);
        // Built without calling Panel again, since that would install a new hand-over and so a new
        // match to count.
        GameResultsStats.Build(second);
        _host.Frame();

        var player = PlayerJSON.Instance;
        // A tournament MVP goes into both the tournament and the season counter, and leaves the
        // ranked one alone.
        Assert.Equal((ranked, tournament, tournament), (player.totalMvps, player.totalMvps_Tournament, player.totalMvps_TourSeason));
    }
}
