/*
 * Covers the two end marks of the hub timeline in different ways. The start mark is tested as a
 * live component: it gets a label, a timer and a Steps handler, is initialised with a start time,
 * and is then told a hub state. The winner mark is tested through the static Texts method, which
 * needs no engine and returns title, status and progress together.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The start and winner marks of the hub's timeline.</summary>
public sealed class TimelineEndsTests
{
    /// <summary>
    /// The UTC kind matters: it carries over through AddHours, so the DateTimeOffset built from it
    /// has a zero offset whatever zone the test machine is in.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 7, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Keeps only the last progress call, which is enough to tell which of the three stages the
    /// mark ended in.
    /// </summary>
    private sealed class Steps : GUIProgressHandlerComponent
    {
        public string Last { get; private set; } = "";

        public override void OnPreProgress() => Last = "before";

        public override void OnInProgress() => Last = "during";

        public override void OnPostProgress() => Last = "after";
    }

    /// <summary>
    /// Only the first two states count down. StartingUp is already past the countdown but still in
    /// progress, so it shows a fixed text with a tail.
    /// </summary>
    [Theory]
    [InlineData(HubState.SignUpOpen, true, "", "before")]
    [InlineData(HubState.AwaitingStart, true, "", "during")]
    [InlineData(HubState.StartingUp, false, " | Starting...", "during")]
    [InlineData(HubState.MatchOngoing, false, "", "after")]
    [InlineData(HubState.Ended, false, "", "after")]
    public void The_start_mark_counts_down_to_fifteen_seconds_past_the_start_then_shows_the_date_and_the_state(HubState state, bool counting, string tail, string step)
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, new FixedClock(new DateTimeOffset(Start.AddHours(-1))));
        var root = SceneObject.CreateWidget("Start", null, driver.Engine);
        var start = root.AddComponent<GUITournamentStart>();
        start.status = root.AddComponent<Label>();
        start.timer = root.AddComponent<GUITimer>();
        var steps = root.AddComponent<Steps>();
        start.progressHandler = steps;
        start.Initialize(new TournamentRecord { Id = 1, StartUtc = Start });

        start.OnHubStatusChanged(state);

        // The expected text takes date and time from the same helper as the mark, so the test
        // checks how they are put together and not how they are formatted.
        var (date, time) = GUITournamentStart.When(Start);
        Assert.Equal(step, steps.Last);
        if (counting)
        {
            Assert.Equal("| <b>" + date + "</b> " + time + " | {0}", start.timer.countdownMergeText);
            // With a start at 18:00:00 the target is 18:00:15, so the countdown outlasts the
            // scheduled start.
            Assert.Equal(Start.AddSeconds(15), start.timer.countdownTimeTarget);
            Assert.Same(start.status, start.timer.CountdownTextTarget);
        }
        else
        {
            // The timer must let go of the label in these states, or its next tick could overwrite
            // the fixed text.
            Assert.Null(start.timer.CountdownTextTarget);
            Assert.Equal("| <b>" + date + "</b> " + time + tail, start.status.Text);
        }
    }

    /// <summary>
    /// Hidden scores mask a name as XXXX, but with no winners the dash stays, as there is nothing
    /// to hide. In the markup row each opening bracket of the name becomes &lt;lt&gt;, so the name
    /// is shown as text and not read as tags. Ended and cancelled both count as past; in progress
    /// does not.
    /// </summary>
    public static TheoryData<TournamentState, int, string[], bool, string, string, bool> Winners() => new()
    {
        { TournamentState.Ended, 1, ["Ana"], false, "Winner", "| <color=#55BAF0>Ana</color>", true },
        { TournamentState.Ended, 2, ["Ana", "Bo"], false, "Winners", "| <color=#55BAF0>Ana<color=white> | </color>Bo</color>", true },
        { TournamentState.Ended, 1, [], false, "Winner", "| -", true },
        { TournamentState.Ended, 1, [], true, "Winner", "| -", true },
        { TournamentState.Ended, 1, ["Ana"], true, "Winner", "XXXX", true },
        { TournamentState.Ended, 1, ["<b>Ana</b>"], false, "Winner", "| <color=#55BAF0><lt>b>Ana<lt>/b></color>", true },
        { TournamentState.Cancelled, 1, [], false, "Winner", "| <color=#FF0000>Canceled</color>", true },
        { TournamentState.InProgress, 1, [], false, "Winner", "| To be decided", false },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public void The_winner_mark_names_the_winners_as_text_or_says_why_there_are_none(TournamentState state, int partySize, string[] names, bool scoresOff, string title, string status, bool after)
    {
        // Participant ids are numbered from 1 in the order of the names, which is also the order
        // expected in the status.
        var tournament = new TournamentRecord { Id = 1, State = state, PartySize = partySize, Winners = [.. names.Select((n, i) => new TournamentParticipant(i + 1, n))] };

        // The colour (1, 0, 0, 1) comes back as #FF0000 in the cancelled row, with alpha left out.
        // The last argument returns its text unchanged, so the expected strings are the plain
        // ones.
        var texts = GUITournamentWinner.Texts(tournament, scoresOff, new Vector4(1, 0, 0, 1), text => text);

        Assert.Equal((title, status, after), texts);
    }
}
