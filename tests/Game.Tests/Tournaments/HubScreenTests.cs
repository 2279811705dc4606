/*
 * Drives GUITournamentHubScreen through its life with a fake service and a stepped engine. Shown
 * wires the screen while it is inactive and then activates it, which makes it ask the service for
 * a hub connection. Up plays the hub's answer by calling OnInitialized on the latest recorded
 * target. Two Recorder panels write down the calls they receive, so tests compare whole call
 * sequences, and most clear those lists after Up to look at later events alone.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The hub screen as its panels see it: the order of the hub's events, re-initialisation, hiding, and the connect time-out.</summary>
public sealed class HubScreenTests
{
    /// <summary>
    /// Its id 7 is the default for Shown and the only tournament the fake service knows.
    /// </summary>
    private static readonly TournamentRecord Cup = new() { Id = 7, Name = "CUP", State = TournamentState.InProgress };

    /// <summary>
    /// Logs each callback as text with its argument, so order, repetition and values are all
    /// checked by comparing one list.
    /// </summary>
    private sealed class Recorder : GUITournamentComponent
    {
        public List<string> Heard { get; } = [];

        public override void Initialize(TournamentRecord tournament) => Heard.Add("Initialize " + tournament.Id);

        public override void BindData(TournamentRecord tournament) => Heard.Add("BindData " + tournament.Id);

        public override void OnHubInitialized(ITournamentHubController controller) => Heard.Add("OnHubInitialized");

        public override void OnHubStatusChanged(HubState state) => Heard.Add("OnHubStatusChanged " + state);

        public override void OnHubMatchStatusChanged(HubMatchState state) => Heard.Add("OnHubMatchStatusChanged " + state);

        public override void OnHubMatchUpdate() => Heard.Add("OnHubMatchUpdate");
    }

    private sealed record Hub(EngineDriver Driver, GUITournamentHubScreen Screen, FakeService Fake, Recorder First, Recorder Second, SceneObject Loading, SceneObject Header, Label Error);

    private static Hub Shown(long tournamentId = 7)
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, new FixedClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero)));
        var (client, fake) = FakeService.Make(Cup);
        var root = SceneObject.CreateWidget("Hub", null, driver.Engine);
        // The root stays inactive until the panels, service and id are set, since activating it is
        // what starts the connection; enabled earlier, the screen would start without them.
        root.SetActive(false);
        var screen = root.AddComponent<GUITournamentHubScreen>();
        screen.service = client;
        Recorder Panel(string name) => SceneObject.CreateWidget(name, root, driver.Engine).AddComponent<Recorder>();
        var first = Panel("First");
        var second = Panel("Second");
        var loading = SceneObject.CreateWidget("Loading", root, driver.Engine);
        var header = SceneObject.CreateWidget("Header", root, driver.Engine);
        var errorLabel = SceneObject.CreateWidget("Error", root, driver.Engine).AddComponent<Label>();
        var error = errorLabel.SceneObject.AddComponent<GUIErrorController>();
        error.errorText = errorLabel;
        error.HideError();
        // The null entry leaves a gap at index 1, so the second panel sits at index 2. Tests use
        // the gap to check that empty entries are skipped.
        screen.hubGuiComponents = [first, null, second];
        screen.loadingIndicator = loading;
        // Another deliberate gap, this time ahead of the real entry, so a loop that stopped or
        // threw at null would not hide the header.
        screen.disableWhileLoading = [null, header];
        screen.errorBox = error;
        screen.Initialize(tournamentId);
        root.SetActive(true);
        return new Hub(driver, screen, fake, first, second, loading, header, errorLabel);
    }

    /// <summary>
    /// Uses the last recorded connection, so after a reconnect it answers the new request. It fails
    /// if nothing has connected yet.
    /// </summary>
    private static void Up(Hub hub, HubState state = HubState.MatchOngoing) =>
        hub.Fake.Connects[^1].Target.OnInitialized(new HubController(Cup, state));

    [Fact]
    public void A_showing_connects_with_the_panels_hidden_and_each_panel_hears_the_hub_come_up_in_order()
    {
        var hub = Shown();

        Assert.Equal([(7L, (ITournamentHubCallbacks)hub.Screen)], hub.Fake.Connects);
        Assert.True(hub.Loading.ActiveSelf);
        Assert.False(hub.Header.ActiveSelf);
        Assert.False(hub.First.SceneObject.ActiveSelf);
        Assert.False(hub.Screen.IsInitialized);

        Up(hub);
        // The hub repeats its state and the tournament straight after, as the service's hub does.
        hub.Screen.OnHubStatusChanged(HubState.MatchOngoing);

        // The status is listed once although the controller already carries MatchOngoing and the
        // call above gives it again: the same state must not be announced twice.
        string[] expected = ["Initialize 7", "OnHubInitialized", "OnHubStatusChanged MatchOngoing", "BindData 7"];
        Assert.Equal(expected, hub.First.Heard);
        Assert.Equal(expected, hub.Second.Heard);
        Assert.True(hub.Screen.IsInitialized);
        Assert.True(hub.First.SceneObject.ActiveSelf);
        Assert.True(hub.Header.ActiveSelf);
        Assert.False(hub.Loading.ActiveSelf);
    }

    /// <summary>
    /// Each row holds a label, an action on the screen and the calls expected in both panels. Index
    /// 1 is the empty entry and index 3 is just past the three-entry list; both must be ignored
    /// without throwing.
    /// </summary>
    public static TheoryData<string, Action<GUITournamentHubScreen>, string[]> LaterEvents() => new()
    {
        { "state", screen => screen.OnHubStatusChanged(HubState.AwaitingNextPhase), ["OnHubStatusChanged AwaitingNextPhase"] },
        { "match state", screen => screen.OnHubMatchStatusChanged(HubMatchState.AwaitingStart), ["OnHubMatchStatusChanged AwaitingStart"] },
        { "match", screen => screen.OnHubMatchUpdate(), ["OnHubMatchUpdate"] },
        { "tournament", screen => screen.OnTournamentUpdate(), ["BindData 7"] },
        { "empty entry", screen => screen.ReinitializeComponent(1), [] },
        { "index past the list", screen => screen.ReinitializeComponent(3), [] },
        { "every panel", screen => screen.ReinitializeAllComponents(), ["Initialize 7", "OnHubInitialized"] },
    };

    [Theory]
    [MemberData(nameof(LaterEvents))]
    public void A_later_hub_event_reaches_every_panel_in_list_order_and_nothing_more(string name, Action<GUITournamentHubScreen> happen, string[] heard)
    {
        var hub = Shown();
        Up(hub);
        // Drops what was heard while the hub came up, leaving only the effect of the event under
        // test.
        hub.First.Heard.Clear();
        hub.Second.Heard.Clear();

        happen(hub.Screen);

        // The row's label is passed as the failure message, since the action itself says little
        // about which case failed.
        Assert.True(heard.SequenceEqual(hub.First.Heard), name);
        Assert.True(heard.SequenceEqual(hub.Second.Heard), name);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(2, false, true)]
    public void Re_initialising_one_panel_by_index_or_by_itself_reaches_only_that_panel(int index, bool first, bool second)
    {
        var hub = Shown();
        Up(hub);
        hub.First.Heard.Clear();
        hub.Second.Heard.Clear();
        string[] again = ["Initialize 7", "OnHubInitialized"];

        hub.Screen.ReinitializeComponent(index);
        Assert.Equal(first ? again : [], hub.First.Heard);
        Assert.Equal(second ? again : [], hub.Second.Heard);

        hub.Screen.ReinitializeComponent(first ? hub.First : hub.Second);
        // The lists are not cleared between the two calls, so the sequence is expected twice: once
        // by index, once by panel.
        Assert.Equal(first ? [.. again, .. again] : [], hub.First.Heard);
        Assert.Equal(second ? [.. again, .. again] : [], hub.Second.Heard);
    }

    [Fact]
    public void Re_initialising_before_the_hub_is_up_or_for_a_panel_outside_the_list_does_nothing()
    {
        var hub = Shown();
        hub.Screen.ReinitializeAllComponents();
        // The panel is in the list, but with no hub up there is no controller to hand it, so the
        // call must leave it untouched.
        hub.Screen.ReinitializeComponent(hub.First);
        Assert.Empty(hub.First.Heard);

        Up(hub);
        // It has no parent and is missing from hubGuiComponents; the hub is up by now, so only
        // membership can be the reason it hears nothing.
        var outsider = SceneObject.CreateWidget("Outsider", null, hub.Driver.Engine).AddComponent<Recorder>();
        hub.Screen.ReinitializeComponent(outsider);
        Assert.Empty(outsider.Heard);
    }

    [Fact]
    public void Hiding_while_the_hub_connects_disconnects_it_and_the_next_showing_connects_again()
    {
        var hub = Shown();

        hub.Screen.SceneObject.SetActive(false);
        Assert.Equal(1, hub.Fake.Disconnects);
        // A late answer to the connection just given up. The hidden screen must ignore it, or it
        // would count as initialised with a hub it has left.
        Up(hub);
        Assert.Empty(hub.First.Heard);
        Assert.False(hub.Screen.IsInitialized);

        hub.Screen.SceneObject.SetActive(true);
        Assert.Equal(2, hub.Fake.Connects.Count);
        // Answers the second connection, showing that the ignored answer did not block later ones.
        Up(hub);
        Assert.True(hub.Screen.IsInitialized);
    }

    [Fact]
    public void A_tournament_the_client_does_not_know_connects_nothing_and_shows_no_panel()
    {
        var hub = Shown(tournamentId: 99);

        Assert.Empty(hub.Fake.Connects);
        // Zero means no tournament was taken up; the id asked for, 99, is not stored here.
        Assert.Equal(0, hub.Screen.initializedTournamentId);
        Assert.Empty(hub.First.Heard);
    }

    [Fact]
    public void A_hub_that_does_not_come_up_is_reported_after_the_time_out_and_connected_again_every_five_seconds_while_shown()
    {
        var hub = Shown();

        // Just short of the time-out: one connection so far and no error shown.
        hub.Driver.StepSeconds(14.5);
        Assert.Single(hub.Fake.Connects);
        Assert.False(hub.Error.SceneObject.ActiveSelf);

        // At 15.5 seconds the time-out has passed, so the error appears and a second connection is
        // made in the same step.
        hub.Driver.StepSeconds(1);
        Assert.Equal(2, hub.Fake.Connects.Count);
        Assert.True(hub.Error.SceneObject.ActiveSelf);
        Assert.Equal(GUITournamentHubScreen.ConnectFailedText, hub.Error.Text);

        // At 20.5 seconds the five-second retry has come round once more, giving the third
        // connection.
        hub.Driver.StepSeconds(5);
        Assert.Equal(3, hub.Fake.Connects.Count);

        Up(hub);
        Assert.False(hub.Error.SceneObject.ActiveSelf);
        // Twenty seconds would hold several retries, so an unchanged count shows that the hub
        // coming up ended them.
        hub.Driver.StepSeconds(20);
        Assert.Equal(3, hub.Fake.Connects.Count);

        hub.Screen.SceneObject.SetActive(false);
        // This showing makes the fourth connection. Hiding again before the time-out must cancel
        // the wait, so the next twenty seconds add none.
        hub.Screen.SceneObject.SetActive(true);
        hub.Screen.SceneObject.SetActive(false);
        hub.Driver.StepSeconds(20);
        Assert.Equal(4, hub.Fake.Connects.Count);
    }
}
