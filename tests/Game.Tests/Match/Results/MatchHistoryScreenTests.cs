/*
 * Writes match records as JSON into the stored history, opens the match history screen in a
 * running game and checks the rows built from them. Open is the usual way in: it starts a player
 * in the shared SocialWorlds, stamps and stores the records, then shows the screen, and Screen
 * finds the live component. The stored text must be in place before the screen is shown, so tests
 * that change a record afterwards store it again and go by way of Home. Friend requests and
 * reports are answered over later frames, which is why tests step frames before checking them.
 */
using Quillon.Engine.Geometry;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Game.Match.Results.History;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;
using static Quillon.Game.Match.Results.MatchHistory;
using StoredMatch = Quillon.Game.Match.Results.MatchHistory.Match;
using HistoryPlayer = Quillon.Game.Match.Results.MatchHistory.Player;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>The menus' match history screen: its rows, the player options (friend, profile, report) and the home screen's alert dot.</summary>
public sealed class MatchHistoryScreenTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so friendships and
    /// reports do not carry over from one case to another.
    /// </summary>
    private readonly SocialWorlds _worlds = new(basketball: true);

    public void Dispose() => _worlds.Dispose();

    private static HistoryPlayer P(string name, string? id = "x") => new() { n = name, id = id, c = (ChampionInfo.Character)1 };

    /// <summary>
    /// The defaults describe a finished, ranked 2v2 match without stakes, so a case names only what
    /// sets it apart. The four fixed names are what the MVP cases refer to.
    /// </summary>
    private static StoredMatch Record(int own, int other, bool comp = true, int troph = 0, int bonus = 0, bool tourney = false, int tp = 0, bool custom = false, string? mvp = null, bool mvpTeam = false) => new()
    {
        team = [P("Me"), P("Mate")],
        opp = [P("Them"), P("Other")],
        teamScore = own,
        oppScore = other,
        comp = comp,
        troph = troph,
        trophBonus = bonus,
        tourney = tourney,
        tp = tp,
        custom = custom,
        mvp = mvp,
        mvpTeam = mvpTeam,
        init = true,
    };

    /// <summary>
    /// Changes the records passed in, giving them an age of three hours by the backend's clock.
    /// Without records nothing is stored, which leaves the history unset rather than an empty list.
    /// </summary>
    private SocialRun Open(params StoredMatch[] matches)
    {
        var game = new SocialRun(_worlds, "history", basketball: true).Start("Quinn", 10);
        foreach (var match in matches) match.time = PlayFabManager.GetCurrentTime().AddHours(-3);
        if (matches.Length > 0) GameHost.Storage.SetString(MATCH_HISTORY_PREF, MatchHistory.ToJson(matches.ToList()));
        game.Show(MainUiScreen.MatchHistory);
        return game;
    }

    private static MatchHistoryScreen Screen(SocialRun game) => game.Run.Driver.Engine.FindObjectOfType<MatchHistoryScreen>()!;

    /// <summary>
    /// Several rows hold a value that must not be shown: the left match hides its 0:2 score, the
    /// lost tournament shows +0 although tp is 12, and the custom game shows no stakes although
    /// troph is 5.
    /// </summary>
    public static TheoryData<string, StoredMatch, string, Color, string, string> Rows => new()
    {
        // case, record, result, colour, score, stakes text
        { "left", Record(0, 2, comp: false, troph: -4), "FORFEITED", MatchDisplay.ForfeitedColour, "", "<color=white>-</color>4" },
        { "won", Record(3, 1, troph: 6, bonus: 10), "VICTORY", MatchDisplay.VictoryColour, "3<color='#666675'><size='40'>:</size></color>1", "<color=white>+</color>6 <color=white>+</color>10" },
        { "lost", Record(1, 3, troph: -4), "DEFEAT", MatchDisplay.DefeatColour, "1<color='#666675'><size='40'>:</size></color>3", "<color=white>-</color>4" },
        { "tie", Record(2, 2), "TIE", MatchDisplay.TieColour, "2<color='#666675'><size='40'>:</size></color>2", "<color=white>+</color>0" },
        { "tournament won", Record(3, 0, tourney: true, tp: 12), "VICTORY", MatchDisplay.VictoryColour, "3<color='#666675'><size='40'>:</size></color>0", "<color=white>+</color>12" },
        { "tournament lost", Record(0, 3, tourney: true, tp: 12), "DEFEAT", MatchDisplay.DefeatColour, "0<color='#666675'><size='40'>:</size></color>3", "<color=white>+</color>0" },
        { "custom", Record(1, 0, custom: true, troph: 5), "VICTORY", MatchDisplay.VictoryColour, "1<color='#666675'><size='40'>:</size></color>0", "" },
    };

    [Fact]
    public void Every_kind_of_record_shows_its_result_score_stakes_and_age_newest_first()
    {
        var cases = Rows.Select(r => ((string)r[0], (StoredMatch)r[1], (string)r[2], (Color)r[3], (string)r[4], (string)r[5])).ToList();
        // All cases go into one history, in the order of the table, so that the order of the rows
        // can be checked along with their content.
        using var game = Open(cases.Select(c => c.Item2).ToArray());
        var rows = Screen(game).Rows;

        Assert.Equal(cases.Count, rows.Count);
        for (int i = 0; i < cases.Count; i++)
        {
            var (name, record, result, colour, score, stakes) = cases[i];
            // The last stored record is the newest and comes first on screen: with 7 cases, case 0
            // is found in row 6 and case 6 in row 0.
            var row = rows[cases.Count - 1 - i];
            // The case's name stands on both sides of the comparison only to identify the case
            // when the check fails.
            Assert.Equal((name, result, colour, score, stakes), (name, row.result!.Text, row.result.Color, row.scores!.Text, row.trophies!.Text));
            Assert.Equal((name, record.custom), (name, row.customGameText!.ActiveSelf));
            // The three marks exclude each other by kind: a tournament shows its mark and point
            // icon, a ranked match the trophy, a custom game none of them.
            Assert.Equal((name, record.tourney, record.tourney, !record.tourney && !record.custom), (name, row.tournamentMark!.ActiveSelf, row.tournamentPointIcon!.ActiveSelf, row.trophyIcon!.ActiveSelf));
            Assert.Equal(VxUtils.GetTimeFromSeconds(3 * 3600, true) + " ago", row.time!.Text);
            // These records name no replay folder. The check is on IsAlive, so a button that is
            // merely hidden would not pass.
            Assert.False(row.watchReplayButton!.IsAlive);
        }

        // The fixed heading stays first, the rows after it.
        Assert.Equal(cases.Count + 1, Screen(game).matchesContainer!.Transform.Children.Count);
    }

    /// <summary>
    /// The score decides which side may hold the MVP: own side after a win, opponents after a
    /// defeat, so "Me" at 1:3 gets no mark. At 3:1 "Me" is marked even with mvpTeam false; the flag
    /// matters in a tie, where it selects the side.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Me", false, "Me")]
    [InlineData(1, 3, "Them", false, "Them")]
    [InlineData(1, 3, "Me", true, "")]
    [InlineData(2, 2, "Mate", true, "Mate")]
    [InlineData(2, 2, "Other", false, "Other")]
    public void The_mvp_mark_goes_to_the_named_player_on_the_side_the_result_allows(int own, int other, string mvp, bool mvpTeam, string marked)
    {
        using var game = Open(Record(own, other, mvp: mvp, mvpTeam: mvpTeam));
        var row = Assert.Single(Screen(game).Rows);

        // Collects marked players from both sides, so a second mark or one on the wrong player
        // fails the comparison too.
        var shown = row.teammates.Concat(row.opponents).Where(p => p.mvp!.ActiveSelf).Select(p => p.username!.Text);
        Assert.Equal(marked.Length == 0 ? [] : [marked], shown);
    }

    [Fact]
    public void A_name_with_tags_is_shown_as_typed_and_its_colour_codes_as_colours()
    {
        var match = Record(1, 0);
        // Mixes a plain formatting tag, which must not reach the label as markup, with a colour
        // code, which must be turned into a colour tag.
        match.opp![0].n = "<b>Bold</b> <ye>Sun</ye>";
        using var game = Open(match);

        string shown = Assert.Single(Screen(game).Rows).opponents[0].username!.Text;
        Assert.DoesNotContain("<b>", shown, StringComparison.Ordinal);
        Assert.Contains("<color=", shown, StringComparison.Ordinal);
        Assert.Contains("Sun</color>", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_history_shows_the_heading_alone_and_the_alert_dot_goes_after_the_first_opening()
    {
        // Started without Open, because Open shows the history at once and the alert dot has to be
        // seen before that.
        var game = new SocialRun(_worlds, "empty", basketball: true).Start("Quinn");
        using (game)
        {
            var dot = game.Run.Driver.Engine.FindObjectOfType<MatchHistoryAlertIcon>()!.icon!;
            Assert.True(dot.ActiveInHierarchy);
            game.Show(MainUiScreen.MatchHistory);
            Assert.Single(Screen(game).matchesContainer!.Transform.Children);
            game.Show(MainUiScreen.Home);

            Assert.False(game.Run.Driver.Engine.FindObjectOfType<MatchHistoryAlertIcon>()!.icon!.ActiveInHierarchy);
            Assert.Equal(1, PlayerJSON.Instance.totalMatchHistoryScreenViews);
        }
    }

    [Fact]
    public void A_player_entry_offers_friendship_and_a_two_tap_report_and_the_own_entry_opens_nothing()
    {
        var riley = _worlds.Player("Riley", 40);
        var match = Record(3, 1);
        // Opened once just to start the game: the player's own id is known only from then on, so
        // the ids are filled in below and the record is stored again.
        using var game = Open(match);
        match.team![0].id = game.Id;
        match.opp![0].id = riley.Id;
        match.opp![1].id = null;
        GameHost.Storage.SetString(MATCH_HISTORY_PREF, MatchHistory.ToJson([match]));
        // The rows on screen were built from the first version of the record; leaving and
        // returning builds them from the new text.
        game.Show(MainUiScreen.Home);
        game.Show(MainUiScreen.MatchHistory);
        var row = Assert.Single(Screen(game).Rows);
        var (own, them, nobody) = (row.teammates[0], row.opponents[0], row.opponents[1]);

        own.OpenOptions();
        // The entry whose id equals the running player's own is recognised as such and keeps its
        // options closed.
        Assert.False(own.options!.ActiveSelf);

        nobody.OpenOptions();
        Assert.Equal((true, "Player cannot be friended", false, false), (nobody.isFriend!.ActiveSelf, nobody.isFriendText!.Text, nobody.addFriend!.SceneObject.ActiveSelf, nobody.reportButton!.SceneObject.ActiveSelf));

        them.OpenOptions();
        // Opening one entry's options closes those of the entry opened before.
        Assert.False(nobody.options!.ActiveSelf);
        Assert.Equal((true, riley.Id), (them.options!.ActiveSelf, them.profile!.playerId));
        them.AddAsFriend();
        game.Frames(3);
        // The entry already shows the friendship here; the manager's own list is checked only
        // after three more frames.
        Assert.Equal((false, true), (them.addFriend!.SceneObject.ActiveSelf, them.isFriend!.ActiveSelf));
        game.Frames(3);
        Assert.True(game.Manager.IsFriend(riley.Id));

        // The first tap only asks for confirmation. The second sends the report, and the single
        // stored report below proves that the first sent none.
        them.ReportPlayer();
        Assert.Equal(("CONFIRM", true), (them.reportButtonText!.Text, them.reportButton!.SceneObject.ActiveSelf));
        them.ReportPlayer();
        game.Frames(3);
        Assert.Equal(("SUCCESS", false), (them.reportResult!.Text, them.reportButton.SceneObject.ActiveSelf));
        Assert.Single(_worlds.Operator.ReadReports().Value!, r => r.ReporteeId == riley.Id);
    }

    [Fact]
    public void A_failed_friend_request_gives_the_button_back_and_reports_over_the_days_limit_say_so()
    {
        var riley = _worlds.Player("Riley", 40);
        var match = Record(3, 1);
        using var game = Open(match);
        // No player has this id, so the request fails and the entry has to return to its state
        // before the tap.
        match.opp![0].id = "NO-SUCH-PLAYER";
        match.opp![1].id = riley.Id;
        GameHost.Storage.SetString(MATCH_HISTORY_PREF, MatchHistory.ToJson([match]));
        game.Show(MainUiScreen.Home);
        game.Show(MainUiScreen.MatchHistory);
        var row = Assert.Single(Screen(game).Rows);
        var (unknown, them) = (row.opponents[0], row.opponents[1]);

        unknown.OpenOptions();
        unknown.AddAsFriend();
        game.Frames(3);
        Assert.Equal((true, true, false), (unknown.addFriend!.SceneObject.ActiveSelf, unknown.addFriend.Interactable, unknown.isFriend!.ActiveSelf));

        // Uses up the day's allowance with ten reports against ten different players, sent by the
        // client directly; the one made through the entry is then the eleventh.
        for (int i = 0; i < 10; i++) game.Manager.Client!.ReportPlayer(new ReportPlayerRequest { ReporteeId = _worlds.Player("Other" + i, 1).Id }, null, null);
        game.Frames(3);
        them.OpenOptions();
        them.ReportPlayer();
        them.ReportPlayer();
        game.Frames(3);
        Assert.Equal("<color=#E53625>OVER LIMIT</color>", them.reportResult!.Text);
    }
}
