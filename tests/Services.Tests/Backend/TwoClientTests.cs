/*
 * Runs two clients against one shared backend to show what players see of each other and what
 * stays separate. Each login through the fixture yields a client with its own session, and the
 * same custom id leads back to the same account. The Write and Read helpers turn the
 * callback-style calls into plain ones, so the tests read as a sequence of steps.
 */
using Quillon.Services.Backend;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class TwoClientTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Two_players_see_each_others_public_record_but_never_the_private_entries()
    {
        var (alice, aliceLogin) = _backend.LoggedIn("alice-device");
        var (bob, bobLogin) = _backend.LoggedIn("bob-device");
        Assert.NotEqual(aliceLogin.PlayFabId, bobLogin.PlayFabId);

        Write(alice, "PLAYER_JSON", "{\"username\":\"Alice\",\"totalWins\":3}", UserDataPermission.Public);
        Write(alice, "PLAYER_SETTINGS_JSON", "{\"musicOff\":true}", UserDataPermission.Private);
        Write(bob, "PLAYER_JSON", "{\"username\":\"Bob\",\"totalWins\":9}", UserDataPermission.Public);
        Write(bob, "MatchHistory", "[1,2,3]", UserDataPermission.Private);

        // Null keys ask for every entry, yet only the public one comes back, because the reader is
        // not the owner.
        var bobSeenByAlice = Read(alice, bobLogin.PlayFabId, null);
        // Naming a private key does not help: the entry is silently missing from the answer and
        // the call still succeeds.
        var aliceSeenByBob = Read(bob, aliceLogin.PlayFabId, ["PLAYER_JSON", "PLAYER_SETTINGS_JSON"]);
        // A null player id means the caller's own account, where private entries are visible too.
        var aliceOwn = Read(alice, null, null);

        Assert.Equal(["PLAYER_JSON"], bobSeenByAlice.Data.Keys);
        Assert.Contains("Bob", bobSeenByAlice.Data["PLAYER_JSON"].Value);
        Assert.Equal(["PLAYER_JSON"], aliceSeenByBob.Data.Keys);
        Assert.Contains("Alice", aliceSeenByBob.Data["PLAYER_JSON"].Value);
        // The keys are sorted before the comparison, so the test does not depend on the
        // dictionary's order.
        Assert.Equal(["PLAYER_JSON", "PLAYER_SETTINGS_JSON"], aliceOwn.Data.Keys.OrderBy(key => key, StringComparer.Ordinal));
        Assert.Equal(UserDataPermission.Private, aliceOwn.Data["PLAYER_SETTINGS_JSON"].Permission);
    }

    [Fact]
    public void A_later_login_of_the_same_id_reaches_the_same_account_and_sees_what_was_written()
    {
        var (first, firstLogin) = _backend.LoggedIn("same-device");
        Write(first, "PLAYER_JSON", "{\"totalWins\":12}", UserDataPermission.Public);

        var (_, secondLogin) = _backend.LoggedIn("same-device");

        Assert.True(firstLogin.NewlyCreated);
        Assert.False(secondLogin.NewlyCreated);
        Assert.Equal(firstLogin.PlayFabId, secondLogin.PlayFabId);
        // The login answer already carries the user data, so no separate read is needed to see
        // what the first session wrote.
        Assert.Equal("{\"totalWins\":12}", secondLogin.InfoResultPayload!.UserData!["PLAYER_JSON"].Value);
        // The account is the same but the session is not: every login here gets a ticket of its
        // own.
        Assert.NotEqual(firstLogin.SessionTicket, secondLogin.SessionTicket);
    }

    [Fact]
    public void Each_client_keeps_its_own_session()
    {
        var (alice, aliceLogin) = _backend.LoggedIn("alice-device");
        var (bob, _) = _backend.LoggedIn("bob-device");
        var fresh = _backend.NewClient();

        // Written by Bob so that the empty result for Alice at the end means something: a session
        // shared between clients would show his entry there.
        Write(bob, "MINE", "bob's", UserDataPermission.Private);
        Assert.True(alice.IsClientLoggedIn());
        // The third client shares the backend but never logs in, so the sessions of the others
        // must not count for it.
        Assert.False(fresh.IsClientLoggedIn());
        Assert.Equal(aliceLogin.PlayFabId, Read(alice, null, null).PlayFabId);
        Assert.Empty(Read(alice, null, null).Data);
    }

    private static void Write(IBackendClient client, string key, string value, UserDataPermission permission) =>
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(
            new UpdateUserDataRequest { Data = new Dictionary<string, string?> { [key] = value }, Permission = permission }, ok, fail));

    /// <summary>
    /// Passing null for the player reads the caller's own data, and passing null for the keys reads
    /// all entries the caller may see.
    /// </summary>
    private static GetUserDataResult Read(IBackendClient client, string? playerId, IReadOnlyList<string>? keys) =>
        Support.Calls.Expect<GetUserDataResult>(client, (ok, fail) => client.GetUserData(new GetUserDataRequest { PlayFabId = playerId, Keys = keys }, ok, fail));
}
