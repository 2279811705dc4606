/*
 * Checks sign-in to the tournament world with a backend login, and what becomes of the user
 * afterwards. The fixture supplies the backend and the world; a backend login is turned into a
 * request by TournamentFixture.Request and sent through a LocalTournamentClient. Answers arrive
 * through ok and fail callbacks, which the helpers in Support.Calls turn into return values: Run
 * gives user and error, Expect the value, ExpectError the error. A client made before a restart
 * belongs to the earlier world, so a test that restarts builds a new one.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>Signing in through the backend account: the ticket checked, the user bound to one account, nicks and their numbers.</summary>
public sealed class TournamentSessionTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so moved clocks, users and taken numbers do
    /// not carry over from one case to the next.
    /// </summary>
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    [Theory]
    [InlineData("live", null)]
    [InlineData("forged", ServiceErrorCode.NotAuthenticated)]
    [InlineData("stale", ServiceErrorCode.NotAuthenticated)]
    [InlineData("foreign", ServiceErrorCode.NotAuthenticated)]
    [InlineData("other id", ServiceErrorCode.NotAuthenticated)]
    [InlineData("no user, no create", ServiceErrorCode.TournamentUserNotFound)]
    public void A_sign_in_is_taken_only_with_a_live_ticket_of_exactly_that_backend_player(string ticket, int? refused)
    {
        // Both logins come before the clock moves, so in the stale case ann's ticket really is 25
        // hours old when it is presented.
        var (_, ann) = _tournaments.Backend.LoggedIn("ann");
        var (_, bob) = _tournaments.Backend.LoggedIn("bob");
        if (ticket == "stale")
        {
            _tournaments.Backend.Clock.Advance(TimeSpan.FromHours(25));
        }

        // Each refused case differs from the live one in one respect. The forged ticket has the
        // real one's length, so length alone cannot give it away; "foreign" pairs bob's real
        // ticket with ann's id, and "other id" pairs ann's ticket with bob's id.
        var request = TournamentFixture.Request(ann, "Ann") with
        {
            SessionTicket = ticket switch { "forged" => new string('A', ann.SessionTicket.Length), "foreign" => bob.SessionTicket, _ => ann.SessionTicket },
            BackendPlayerId = ticket == "other id" ? bob.PlayFabId : ann.PlayFabId,
            CreateNewUser = ticket != "no user, no create",
        };
        var client = new LocalTournamentClient(_tournaments.World);
        // The Support prefix is needed: from this namespace a bare Calls would resolve to the
        // namespace Quillon.Services.Calls.
        var (user, error) = Support.Calls.Run<TournamentUser>(client, (ok, fail) => client.SignIn(request, ok, fail));
        // A null on both sides means success, so one assertion covers accepted and refused cases.
        Assert.Equal(refused, error?.Code);
        Assert.Equal(refused is null, client.IsSignedIn);
        if (refused is null)
        {
            Assert.Equal((ann.PlayFabId, "Ann"), (user!.BackendPlayerId, user.Nick));
        }
        else
        {
            // A refused sign-in must leave the client shut, so even the server time is denied.
            Assert.Equal(ServiceErrorCode.NotAuthenticated, Support.Calls.ExpectError<TournamentServerTime>(client, client.GetServerTime).Code);
        }

        Assert.DoesNotContain(ann.SessionTicket, _tournaments.Backend.Log.AllText);
        // A record prints its public properties by default, so this holds only while the request
        // type keeps the ticket out of its own text.
        Assert.DoesNotContain(ann.SessionTicket, request.ToString());
    }

    [Fact]
    public void A_user_stays_bound_to_his_account_and_a_new_backend_login_signs_in_as_its_own_user()
    {
        var ann = _tournaments.SignedIn("ann");
        // Signing in again with the same account finds the existing user, and the nick in the
        // request is ignored: "ann" stays, not "Someone else".
        var again = Support.Calls.Expect<TournamentUser>(ann.Client, (ok, fail) => ann.Client.SignIn(TournamentFixture.Request(ann.Login, "Someone else"), ok, fail));
        Assert.Equal((ann.User.UserId, "ann"), (again.UserId, again.Nick));

        // The same program, now logged in to another backend account: that account's own user, never ann's.
        var (_, bob) = _tournaments.Backend.LoggedIn("bob");
        // The same client signs in without signing out first; its User must then be bob's.
        var bobs = Support.Calls.Expect<TournamentUser>(ann.Client, (ok, fail) => ann.Client.SignIn(TournamentFixture.Request(bob, "bob"), ok, fail));
        Assert.NotEqual(ann.User.UserId, bobs.UserId);
        Assert.Equal(bob.PlayFabId, bobs.BackendPlayerId);
        Assert.Equal(bobs, ann.Client.User);
        Assert.True(bobs.UserId > ann.User.UserId);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  [DE]Ann  ", "[DE]Ann")]
    [InlineData("A\u0000n\u202En", "Ann")]
    [InlineData("", "Player")]
    [InlineData("\u0007\u0008", "Player")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnopqrstuvwx")]
    public void Nicks_are_cleaned_and_cut_and_carry_a_four_digit_number(string asked, string kept)
    {
        var ann = _tournaments.SignedIn("ann");
        var user = Support.Calls.Expect<TournamentUser>(ann.Client, (ok, fail) => ann.Client.ChangeNick(new ChangeNickRequest(asked), ok, fail));
        Assert.Equal(kept, user.Nick);
        Assert.InRange(user.Number, 1000, 9999);
        // Synchronize asks the world again, which shows that the cleaned nick and its number were
        // stored and not just returned.
        Assert.Equal(user, Support.Calls.Expect<TournamentUser>(ann.Client, ann.Client.Synchronize));
    }

    [Fact]
    public void Users_of_one_nick_hold_different_numbers_and_a_changed_nick_keeps_its_number_when_free()
    {
        // ToList matters: without it each later pass over players would sign them in again.
        var players = Enumerable.Range(0, 12).Select(i => _tournaments.SignedIn("p" + i)).ToList();
        var numbers = players.Select(player => Support.Calls.Expect<TournamentUser>(player.Client, (ok, fail) => player.Client.ChangeNick(new ChangeNickRequest("Same"), ok, fail)).Number).ToList();
        Assert.Equal(numbers.Count, numbers.Distinct().Count());

        var first = players[0];
        // Nobody else here is called "Unique", so the number given under "Same" is free and must
        // be kept.
        var renamed = Support.Calls.Expect<TournamentUser>(first.Client, (ok, fail) => first.Client.ChangeNick(new ChangeNickRequest("Unique"), ok, fail));
        Assert.Equal(numbers[0], renamed.Number);
    }

    [Fact]
    public void After_a_sign_out_nothing_is_answered_but_a_new_sign_in_and_the_user_is_back_after_a_restart()
    {
        var ann = _tournaments.SignedIn("ann");
        var done = false;
        ann.Client.SignOut(() => done = true);
        // The sign-out answer waits for Pump, so the callback must not have run yet.
        Assert.False(done);
        ann.Client.Pump();
        Assert.True(done);
        Assert.Null(ann.Client.User);
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Support.Calls.ExpectError<TournamentUser>(ann.Client, ann.Client.Synchronize).Code);

        _tournaments.Restart();
        var client = new LocalTournamentClient(_tournaments.World);
        // With create off, the sign-in can succeed only if the user was read back after the
        // restart.
        var again = Support.Calls.Expect<TournamentUser>(client, (ok, fail) => client.SignIn(TournamentFixture.Request(ann.Login, "ann", create: false), ok, fail));
        Assert.Equal(ann.User, again);
    }
}
