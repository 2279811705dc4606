/*
 * Checks the life of a session ticket: who it speaks for, when it ends, what is stored of it and
 * what happens without it. Most tests log in through the fixture and then hand the ticket straight
 * to the world, which allows forged or foreign values; the others go through the client, which
 * sends its own. Expiry is driven by the fixture's clock.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class SessionTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// The row of 43 letters has the same length and alphabet as a real ticket, so it cannot be
    /// turned away for its shape alone.
    /// </summary>
    public static TheoryData<string> ForgedTickets => new()
    {
        "",
        "0000000000000000",
        "not-a-ticket-at-all",
        new string('A', 43),
        "'; DROP TABLE sessions; --",
    };

    [Theory]
    [MemberData(nameof(ForgedTickets))]
    public void A_forged_ticket_is_refused_and_writes_nothing(string forged)
    {
        var (_, login) = _backend.LoggedIn("victim");

        var write = _backend.World.UpdateUserData(forged, new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = "forged" }, Permission = UserDataPermission.Public });
        var time = _backend.World.GetTime(forged, GetTimeRequest.Instance);

        Assert.Equal(ServiceErrorCode.NotAuthenticated, write.Error!.Code);
        Assert.Equal(ServiceErrorCode.NotAuthenticated, time.Error!.Code);
        Assert.False(_backend.World.IsSessionOf(login.PlayFabId, forged));
        // Reads private entries as well as public ones, so a forged write would be found whatever
        // permission it was stored with.
        Assert.Empty(_backend.World.Store.ReadUserData(login.PlayFabId, null, publicOnly: false));
    }

    [Fact]
    public void A_ticket_is_refused_once_its_session_has_expired()
    {
        var (client, login) = _backend.LoggedIn("sleepy");
        _backend.Clock.Advance(TimeSpan.FromHours(23));
        // The call at 23 hours succeeds but does not prolong the session: one hour later, 24 hours
        // after login, the ticket is refused.
        Support.Calls.Expect<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail));

        _backend.Clock.Advance(TimeSpan.FromHours(1));
        var error = Support.Calls.ExpectError<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail));

        Assert.Equal(ServiceErrorCode.SessionExpired, error.Code);
        Assert.False(_backend.World.IsSessionOf(login.PlayFabId, login.SessionTicket));
    }

    [Fact]
    public void A_ticket_of_another_world_means_nothing_here()
    {
        var (_, login) = _backend.LoggedIn("traveller");
        using var otherFolder = new TemporaryFolder();
        // The second world shares the options and the clock and differs only in its database, so
        // the ticket is unknown there and not expired. It is declared after the folder and so is
        // disposed first, before the folder that holds its file.
        using var other = BackendWorld.Open(_backend.Options with { DatabasePath = otherFolder.File("other.db") }, _backend.Clock);

        Assert.Equal(ServiceErrorCode.NotAuthenticated, other.GetTime(login.SessionTicket, GetTimeRequest.Instance).Error!.Code);
    }

    [Fact]
    public void Other_services_can_verify_a_player_by_id_and_ticket_or_by_entity_token()
    {
        var (_, alice) = _backend.LoggedIn("alice");
        var (_, bob) = _backend.LoggedIn("bob");

        Assert.True(_backend.World.IsSessionOf(alice.PlayFabId, alice.SessionTicket));
        Assert.False(_backend.World.IsSessionOf(bob.PlayFabId, alice.SessionTicket));
        Assert.Equal(alice.PlayFabId, _backend.World.AuthenticateEntityToken(alice.EntityToken).Value);
        // The two credentials are not interchangeable: a valid session ticket is refused where an
        // entity token is expected.
        Assert.Equal(ServiceErrorCode.NotAuthenticated, _backend.World.AuthenticateEntityToken(alice.SessionTicket).Error!.Code);
    }

    [Fact]
    public void Tickets_are_256_random_bits_and_only_their_hashes_are_stored()
    {
        var tickets = Enumerable.Range(0, 20).Select(i => _backend.LoggedIn("device-" + i).Login.SessionTicket).ToList();

        Assert.Equal(tickets.Count, tickets.Distinct().Count());
        // A ticket is unpadded URL-safe Base64. Restoring the two replaced characters and one "="
        // turns 43 characters into 44, which decode to 32 bytes, or 256 bits.
        Assert.All(tickets, ticket => Assert.Equal(32, Convert.FromBase64String(ticket.Replace('-', '+').Replace('_', '/') + "=").Length));
        // The world is closed first so that its files can be read from disk in their final state.
        _backend.World.Dispose();
        // Every file in the database's folder is searched, which takes in any side files the
        // database leaves next to the main one.
        var text = string.Concat(Directory.GetFiles(Path.GetDirectoryName(_backend.DatabasePath)!).Select(path => System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path))));
        // Finding the word "sessions" shows that the files hold readable session storage, so the
        // missing tickets below mean something.
        Assert.Contains("sessions", text);
        Assert.All(tickets, ticket => Assert.DoesNotContain(ticket, text));
    }

    [Fact]
    public void Forgetting_the_session_makes_the_client_log_in_again()
    {
        var (client, _) = _backend.LoggedIn("forgetful");
        // Forgetting happens in the client: the next call carries no session and gets
        // NotAuthenticated, not SessionExpired.
        client.ForgetSession();

        Assert.False(client.IsClientLoggedIn());
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Support.Calls.ExpectError<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail)).Code);
    }

    [Fact]
    public void Server_time_is_the_injected_clock()
    {
        var (client, _) = _backend.LoggedIn("clock");
        // The jump of 90 minutes sets the test clock apart from the machine's, so a server reading
        // real time would fail the comparison.
        _backend.Clock.Advance(TimeSpan.FromMinutes(90));

        var time = Support.Calls.Expect<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail));

        Assert.Equal(_backend.Clock.UtcNow, time.TimeUtc);
    }
}
