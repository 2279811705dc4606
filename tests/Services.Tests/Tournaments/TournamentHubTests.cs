/*
 * Checks what a hub connection tells its target and the two time rules behind it. The first test
 * drives a real client: ConnectHub and ConfirmUserReady queue callbacks, Pump delivers them, and
 * HubTarget records each as text in Heard, so order and count can be compared. The two theories
 * need no world of their own; they call HubStates.Of and TournamentRules with hand-built records
 * and fixed times.
 */
using Quillon.Services.Tournaments;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>The hub: one connection and target at a time, callbacks in their order and on the pump, its states around the sign-up window; the deadline rule.</summary>
public sealed class TournamentHubTests : IDisposable
{
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    [Fact]
    public void A_hub_tells_its_target_it_is_initialised_and_then_its_state_on_the_pump_and_a_replaced_hub_tells_nothing_more()
    {
        var id = _tournaments.Create("cup", PhaseFormat.SingleElimination);
        var ann = _tournaments.SignedIn("ann");
        var first = new HubTarget();
        ann.Client.ConnectHub(id, first);
        // Connecting delivers nothing by itself; callbacks wait for the pump.
        Assert.Empty(first.Heard);
        // Pumps until a call reports nothing delivered, since a callback may queue further ones.
        while (ann.Client.Pump() > 0)
        {
        }

        Assert.Equal(["initialised " + id, "state SignUpOpen", "tournament"], first.Heard);
        Assert.Same(ann.Client.Hub, first.Controller);

        var second = new HubTarget();
        ann.SignUp(id);
        // Connecting again replaces the first hub. The old controller is then used on purpose, to
        // show that it no longer reaches its target.
        ann.Client.ConnectHub(id, second);
        first.Controller!.ConfirmUserReady();
        while (ann.Client.Pump() > 0)
        {
        }

        // Still the three entries from before the replacement.
        Assert.Equal(3, first.Heard.Count);
        Assert.Equal(["initialised " + id, "state AwaitingStart", "tournament"], second.Heard);

        // With one entrant the tournament would be over at its start; a second keeps it running.
        _tournaments.SignedIn("bob").SignUp(id);
        // The start is one hour away, so this lands fifteen seconds past it. The poll then makes
        // the hub look at the changed tournament.
        _tournaments.Operator.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        ann.Client.Hub!.Poll();
        while (ann.Client.Pump() > 0)
        {
        }

        Assert.Equal(["state AwaitingReadyConfirmation", "tournament"], second.Heard.Skip(3));
        // Bob never confirms, and ann's hub still moves on. No poll is needed here, as the
        // confirmation itself brings the new state.
        second.Controller!.ConfirmUserReady();
        while (ann.Client.Pump() > 0)
        {
        }

        Assert.Equal(["state MatchOngoing", "tournament"], second.Heard.Skip(5));
    }

    /// <summary>
    /// Sign-up opens at minute -60 and closes at the start. Both five-minute leads include their
    /// first minute: -65 is already opening and -66 is not, -5 is already closing and -6 is not. A
    /// signed-up user sees AwaitingStart instead of the window's states. The last two rows differ
    /// in the tournament's state alone.
    /// </summary>
    [Theory]
    [InlineData(-66, false, TournamentState.Upcoming, HubState.SignUpClosed)]
    [InlineData(-65, false, TournamentState.Upcoming, HubState.SignUpOpening)]
    [InlineData(-60, false, TournamentState.SignUpOpen, HubState.SignUpOpen)]
    [InlineData(-6, false, TournamentState.SignUpOpen, HubState.SignUpOpen)]
    [InlineData(-5, false, TournamentState.SignUpOpen, HubState.SignUpClosing)]
    [InlineData(-30, true, TournamentState.SignUpOpen, HubState.AwaitingStart)]
    [InlineData(0, true, TournamentState.InProgress, HubState.StartingUp)]
    [InlineData(1, true, TournamentState.InProgress, HubState.Running)]
    [InlineData(1, true, TournamentState.Ended, HubState.Ended)]
    public void The_hub_state_follows_the_sign_up_window_with_five_minutes_of_lead(int minutesFromStart, bool signedUp, TournamentState state, HubState expected)
    {
        var start = new DateTime(2025, 3, 14, 20, 0, 0, DateTimeKind.Utc);
        var tournament = new TournamentRecord
        {
            State = state,
            StartUtc = start,
            SignUpOpensUtc = start.AddHours(-1),
            SignUp = signedUp ? new TournamentSignUp(SignUpState.SignedUp, 0, false) : null,
        };
        Assert.Equal(expected, HubStates.Of(tournament, start.AddMinutes(minutesFromStart), TournamentRules.HubLead, TournamentRules.Starting));
    }

    /// <summary>
    /// The last column is the games left after the next one times the minimum length: (3 - 0 - 1) *
    /// 10 = 20 and (5 - 1 - 1) * 4 = 12. When the next game is the last, nothing is held back and
    /// the match's deadline itself applies.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 10, 20)]
    [InlineData(3, 2, 10, 0)]
    [InlineData(5, 1, 4, 12)]
    [InlineData(1, 0, 30, 0)]
    public void The_next_game_must_finish_a_minimum_game_length_before_the_deadline_for_every_game_after_it_and_moves_with_the_deadline(int games, int played, int minutes, int before)
    {
        var deadline = new DateTime(2025, 3, 14, 20, 0, 0, DateTimeKind.Utc);
        var match = new TournamentMatch { MaxGameCount = games, GameCount = played, DeadlineUtc = deadline };
        var round = new TournamentRound(1, deadline.AddHours(-1), 60, minutes, games);
        Assert.Equal(deadline.AddMinutes(-before), TournamentRules.NextGameFinishDeadline(match, round));
        // The round stays as it was while the match's deadline moves three minutes earlier. The
        // result must move by the same amount, so it has to be counted from the match and not from
        // the round.
        var moved = match with { DeadlineUtc = deadline.AddMinutes(-3) };
        Assert.Equal(TimeSpan.FromMinutes(-3), TournamentRules.NextGameFinishDeadline(moved, round) - TournamentRules.NextGameFinishDeadline(match, round));
    }
}
