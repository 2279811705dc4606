/*
 * Runs the tournament list as a player meets it, from the menus through the loaded scene to the
 * hub and back. A test makes a GameRun, brings a new player to the menus, loads the tournaments
 * scene and waits until the list has rows. It then acts through real buttons or the screen's own
 * methods and reads the resulting widgets, events and player record. The predicate given to
 * RunUntilAnswered describes the waiting state, so it is true until the answer has arrived.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Game.Tournaments.UI.List;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>A new player's way into the tournaments: the scene signs in, lists the authored tournaments, and a sign-up shows on the card.</summary>
public sealed class TournamentListRoadTests
{
    private const string List = "Canvas/Tournaments/Screens/List";

    [Fact]
    public void A_new_player_sees_the_authored_tournaments_signs_up_for_the_daily_cup_and_its_card_reads_signed_up()
    {
        using var run = new GameRun();
        run.NewPlayerToMenus();
        run.Driver.Engine.Scenes.LoadScene(TournamentsScene.SceneName);
        run.Driver.StepFrame();
        // The search includes inactive objects, so the screen is found even when it is not the one
        // showing.
        var screen = run.Driver.Engine.Find("Canvas")!.GetComponentInChildren<GUITournamentListScreen>(includeInactive: true)!;
        run.RunUntilAnswered(() => screen.tournamentList is not { Count: > 0 }, 10);

        var names = screen.list.Select(t => t.Name).ToList();
        Assert.Equal(4, names.Count);
        Assert.Contains("DAILY CUP [h]:00", names);
        // These names must be filtered out before display; the count of four alone would not say
        // which ones were kept.
        Assert.DoesNotContain(names, name => name is "BETA CUP" or "quillon open");
        Assert.Null(screen.updgradeDialog);

        var row = screen.tournamentList!.listItemControllers.First(view => view.tournament?.Name == "DAILY CUP [h]:00");
        Assert.Equal("Not signed up", row.card!.signUpText!.Text);
        LayoutLibrary.Get<Button>(row.SceneObject, "Open/Button").Press();
        run.Driver.StepFrame();
        var hub = screen.tournamentHubScreen!;
        Assert.True(hub.SceneObject.ActiveSelf);
        // The hub is visible before its connection is up, so the test waits for IsInitialized
        // before it presses sign-up.
        run.RunUntilAnswered(() => !hub.IsInitialized, 5);
        var info = hub.SceneObject.GetComponentInChildren<GUITournamentInfo>()!;
        hub.SceneObject.GetComponentInChildren<GUITournamentRegistration>()!.signUpButton!.Press();
        // The card changes only once the sign-up has been answered, so its text is the signal to
        // go on.
        run.RunUntilAnswered(() => info.card!.signUpText!.Text != "Signed up", 5);

        LayoutLibrary.Get<Button>(hub.SceneObject, "Back").Press();
        run.Driver.StepFrame();
        // Going back loads the list again, and its container stays hidden until that ends.
        run.RunUntilAnswered(() => !screen.tournamentListContainer!.ActiveSelf, 5);
        // Looks the row up again because the list may have rebuilt or rebound its views while it
        // was away; the earlier row could be stale.
        var again = screen.tournamentList!.listItemControllers.First(view => view.tournament?.Name == "DAILY CUP [h]:00");
        Assert.Equal("Signed up", again.card!.signUpText!.Text);
        Assert.Contains("TOURNAMENTS_VIEWED_X1", run.EventNames);
    }

    /// <summary>
    /// The number is the count before opening, so 0, 1 and 9 lead to views 1, 2 and 10. With 4 the
    /// fifth view is no milestone, and only the plain event is sent.
    /// </summary>
    [Theory]
    [InlineData(0, "TOURNAMENTS_VIEWED_X1")]
    [InlineData(1, "TOURNAMENTS_VIEWED_X2")]
    [InlineData(9, "TOURNAMENTS_VIEWED_X10")]
    [InlineData(4, null)]
    public void Opening_the_list_counts_a_view_and_reports_the_1st_2nd_and_10th_with_the_shared_parameters(int before, string? milestone)
    {
        using var run = new GameRun();
        run.NewPlayerToMenus();
        // Set after the player exists and before the scene loads, because opening the list is what
        // raises the count.
        Quillon.Game.App.Records.PlayerJSON.Instance.totalTournamentScreenViews = before;
        run.Driver.Engine.Scenes.LoadScene(TournamentsScene.SceneName);
        run.Driver.StepFrame();
        var screen = run.Driver.Engine.Find("Canvas")!.GetComponentInChildren<GUITournamentListScreen>(includeInactive: true)!;
        run.RunUntilAnswered(() => screen.tournamentList is not { Count: > 0 }, 10);

        // The milestone names begin with the plain event's name, so one prefix filter collects
        // both kinds.
        var events = Quillon.Game.Backend.AnalyticsManager.Instance.Events.Where(e => e.Name.StartsWith(GUITournamentListScreen.ViewedEvent, StringComparison.Ordinal)).ToList();
        // The milestone event comes first, then the plain one; the comparison also rules out
        // duplicates.
        Assert.Equal(milestone is null ? [GUITournamentListScreen.ViewedEvent] : [milestone, GUITournamentListScreen.ViewedEvent], events.Select(e => e.Name));
        // Compares the keys in order, for the milestone event as well as the plain one.
        Assert.All(events, e => Assert.Equal(
            ["connection", "totalWinsMilestone", "totalWins", "totalGameBagsOpened", "totalPartyGamesStarted", "totalPartyGamesCompleted", "lockedMovementControl", "totalTrophies", "currentChampion"],
            e.Parameters.Select(p => p.Key)));
        Assert.Equal(before + 1, Quillon.Game.App.Records.PlayerJSON.Instance.totalTournamentScreenViews);
    }

    [Fact]
    public void A_launch_link_naming_a_tournament_and_a_party_code_opens_that_tournaments_hub_from_the_list()
    {
        // The id joins two parts with an underscore: tournament 1, then the party code. The hub
        // must open for the part before it.
        using var run = new GameRun(link: "quillon://open?t=t&id=1_QX7K");
        run.NewPlayerToMenus();
        run.Driver.Engine.Scenes.LoadScene(TournamentsScene.SceneName);
        run.Driver.StepFrame();
        var screen = run.Driver.Engine.Find("Canvas")!.GetComponentInChildren<GUITournamentListScreen>(includeInactive: true)!;
        run.RunUntilAnswered(() => screen.tournamentList is not { Count: > 0 }, 10);
        // The link is acted on after the list has loaded, so a few frames are given for the hub to
        // replace the list.
        run.Driver.StepFrames(3);

        Assert.True(screen.tournamentHubScreen!.SceneObject.ActiveSelf);
        Assert.Equal(1, screen.tournamentHubScreen.Tournament!.Id);
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pull_to_refresh_fetches_the_list_again_and_its_icon_goes_when_the_load_ends()
    {
        using var run = new GameRun();
        run.NewPlayerToMenus();
        run.Driver.Engine.Scenes.LoadScene(TournamentsScene.SceneName);
        run.Driver.StepFrame();
        var screen = run.Driver.Engine.Find("Canvas")!.GetComponentInChildren<GUITournamentListScreen>(includeInactive: true)!;
        run.RunUntilAnswered(() => screen.tournamentList is not { Count: > 0 }, 10);

        screen.PullToRefresh();
        // Checked before any frame is stepped: the icon appears and the old rows go within the
        // call itself.
        Assert.True(screen.refreshIcon!.ActiveSelf);
        Assert.False(screen.tournamentListContainer!.ActiveSelf);
        run.RunUntilAnswered(() => !screen.tournamentListContainer.ActiveSelf, 5);

        Assert.False(screen.refreshIcon.ActiveSelf);
        // Still four, so the second load replaced the rows and did not add to them.
        Assert.Equal(4, screen.tournamentList!.Count);
    }
}
