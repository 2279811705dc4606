/*
 * Runs each account call under each kind of session and checks both the answer and what it
 * changed. The test prepares three players, takes a fingerprint of the stored state, makes one
 * call through Invoke and compares a second fingerprint with the first. Refused calls must leave
 * the state untouched, while accepted ones must alter it, except for the friends list, which only
 * reads. The names in CallNames and Sessions are plain strings that the test and Invoke match on,
 * so a new entry needs a matching case there.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>Every call that changes or reveals an account names its player only through the session's ticket.</summary>
public sealed class ServerRulesTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    public static readonly string[] CallNames =
    [
        "link android", "link ios", "link custom", "unlink android", "unlink ios", "unlink custom",
        "friends list", "add friend", "remove friend", "report",
    ];

    /// <summary>
    /// The last entry is handled by the default arm of the expected-error switch, so an added name
    /// without its own arm would be expected to give SessionExpired.
    /// </summary>
    public static readonly string[] Sessions = ["own session", "another player named as actor", "no ticket", "expired ticket"];

    /// <summary>
    /// Builds the full cross product: ten calls times four sessions give 40 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var call in CallNames)
        {
            foreach (var session in Sessions)
            {
                cases.Add(call, session);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_sessions_own_player_acts_and_only_with_a_live_ticket(string call, string session)
    {
        var (me, mine) = _backend.LoggedIn("me-custom");
        var (_, victim) = _backend.LoggedIn("victim-custom");
        var (_, buddy) = _backend.LoggedIn("buddy-custom");
        // These links and the friendship give the unlink and remove calls something to take away;
        // otherwise a successful call would leave the fingerprint unchanged.
        Support.Calls.Expect<LinkIdentityResult>(me, (ok, fail) => me.LinkAndroidDeviceId(new LinkIdentityRequest { Id = "me-android" }, ok, fail));
        Support.Calls.Expect<LinkIdentityResult>(me, (ok, fail) => me.LinkIosDeviceId(new LinkIdentityRequest { Id = "me-ios" }, ok, fail));
        Support.Calls.Expect<AddFriendResult>(me, (ok, fail) => me.AddFriend(new AddFriendRequest { FriendPlayFabId = buddy.PlayFabId }, ok, fail));
        var before = Fingerprint(mine.PlayFabId, victim.PlayFabId);

        // Only one thing is wrong in each refused case. The actor case keeps a live ticket of the
        // caller's own, so NotAuthorized must come from the named player and not from the session.
        var ticket = session == "no ticket" ? null : mine.SessionTicket;
        var actor = session == "another player named as actor" ? victim.PlayFabId : null;
        if (session == "expired ticket")
        {
            // A session lasts less than 25 hours, so the ticket is genuine but too old.
            _backend.Clock.Advance(TimeSpan.FromHours(25));
        }

        var error = Invoke(call, ticket, actor, victim.PlayFabId, buddy.PlayFabId);

        var expected = session switch
        {
            "own session" => (int?)null,
            "another player named as actor" => ServiceErrorCode.NotAuthorized,
            "no ticket" => ServiceErrorCode.NotAuthenticated,
            _ => ServiceErrorCode.SessionExpired,
        };
        Assert.Equal(expected, error?.Code);
        var after = Fingerprint(mine.PlayFabId, victim.PlayFabId);
        // Reading the friends list succeeds without changing anything, so it belongs with the
        // refused calls in this comparison.
        if (expected is null && call != "friends list")
        {
            Assert.NotEqual(before, after);
        }
        else
        {
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// Calls the world directly instead of through a client, because a client sends its own session
    /// and the test must choose the ticket. A null result means success, and an unknown call name
    /// throws.
    /// </summary>
    private ServiceError? Invoke(string call, string? ticket, string? actor, string victim, string buddy)
    {
        var world = _backend.World;
        return call switch
        {
            "link android" => world.LinkAndroidDeviceId(ticket, new LinkIdentityRequest { Id = "new-android", PlayFabId = actor }).Error,
            "link ios" => world.LinkIosDeviceId(ticket, new LinkIdentityRequest { Id = "new-ios", PlayFabId = actor }).Error,
            "link custom" => world.LinkCustomId(ticket, new LinkIdentityRequest { Id = "new-custom", PlayFabId = actor }).Error,
            "unlink android" => world.UnlinkAndroidDeviceId(ticket, new UnlinkIdentityRequest { PlayFabId = actor }).Error,
            "unlink ios" => world.UnlinkIosDeviceId(ticket, new UnlinkIdentityRequest { PlayFabId = actor }).Error,
            "unlink custom" => world.UnlinkCustomId(ticket, new UnlinkIdentityRequest { PlayFabId = actor }).Error,
            "friends list" => world.GetFriendsList(ticket, new GetFriendsListRequest { PlayFabId = actor }).Error,
            "add friend" => world.AddFriend(ticket, new AddFriendRequest { FriendPlayFabId = victim, PlayFabId = actor }).Error,
            "remove friend" => world.RemoveFriend(ticket, new RemoveFriendRequest { FriendPlayFabId = buddy, PlayFabId = actor }).Error,
            "report" => world.ReportPlayer(ticket, new ReportPlayerRequest { ReporteeId = victim, Comment = "rude", PlayFabId = actor }).Error,
            _ => throw new ArgumentOutOfRangeException(nameof(call)),
        };
    }

    /// <summary>Everything the calls above could change, of both players.</summary>
    private string Fingerprint(params string[] players)
    {
        var store = _backend.World.Store;
        // The victim is included as well as the caller, so a change that landed on the wrong
        // account would show up.
        var parts = players.Select(player =>
        {
            var account = store.ReadAccountInfo(player);
            return $"{account.AndroidDeviceId}|{account.IosDeviceId}|{account.CustomId}|{string.Join(",", store.ReadFriendIds(player))}";
        });
        // Reports are counted over the whole store, since a successful report changes neither
        // player's account or friends.
        return string.Join(";", parts) + ";" + store.ReadReports().Count;
    }
}
