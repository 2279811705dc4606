/*
 * Checks the friends list of the backend: adding, removing and listing friends, the error code for
 * each refused request, and the limit on their number. Small helpers wrap the callback-style
 * client calls, so that a test reads as a series of plain steps. The limit test opens its own
 * world with a lower maximum, and the others use the one from the fixture.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class FriendsTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Friends_are_one_sided_listed_in_the_order_added_with_the_profile_parts_asked_for()
    {
        var (me, _) = _backend.LoggedIn("me");
        // The second friend logs in before the first, so a list sorted by login or account
        // creation would come out in the wrong order and fail.
        var (second, secondLogin) = _backend.LoggedIn("second");
        var (_, firstLogin) = _backend.LoggedIn("first");
        Support.Calls.Expect<UpdateDisplayNameResult>(second, (ok, fail) => second.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest("Second"), ok, fail));
        _backend.Seed(secondLogin.PlayFabId, "NUM_TROPHIES_SEASON", 42);
        Add(me, firstLogin.PlayFabId);
        // Moves the clock between the two additions, so that they have different times to be
        // ordered by.
        _backend.Clock.Advance(TimeSpan.FromSeconds(1));
        Add(me, secondLogin.PlayFabId);

        var mine = List(me, new ProfileConstraints { ShowDisplayName = true, ShowStatistics = true, ShowLastLogin = true, ShowLocations = true });
        var theirs = List(second, null);

        Assert.Equal([firstLogin.PlayFabId, secondLogin.PlayFabId], mine.Select(friend => friend.FriendPlayFabId));
        var profile = mine[1].Profile;
        Assert.Equal(("Second", secondLogin.PlayFabId), (profile.DisplayName, profile.PlayerId));
        // The single seeded statistic comes back with its value, because ShowStatistics was set.
        Assert.Equal([new StatisticValue("NUM_TROPHIES_SEASON", 42, 1)], profile.Statistics);
        Assert.NotNull(profile.LastLoginUtc);
        Assert.NotNull(profile.Locations);
        // The second player was added as a friend but has added no one, so adding does not work
        // both ways.
        Assert.Empty(theirs);
    }

    [Fact]
    public void Oneself_an_unknown_id_a_repeat_and_a_non_friend_each_get_their_own_code()
    {
        var (me, myLogin) = _backend.LoggedIn("me");
        var (_, other) = _backend.LoggedIn("other");
        Add(me, other.PlayFabId);

        // Each refusal needs its own state: one's own id, a well-formed id that no account has,
        // and a player added just above.
        Assert.Equal(ServiceErrorCode.InvalidParams, AddError(me, myLogin.PlayFabId).Code);
        Assert.Equal(ServiceErrorCode.AccountNotFound, AddError(me, "FFFFFFFFFFFFFFFF").Code);
        Assert.Equal(ServiceErrorCode.UsersAlreadyFriends, AddError(me, other.PlayFabId).Code);
        // The first removal succeeds, so the second meets a player who is no longer a friend.
        Support.Calls.Expect<RemoveFriendResult>(me, (ok, fail) => me.RemoveFriend(new RemoveFriendRequest { FriendPlayFabId = other.PlayFabId }, ok, fail));
        var notFriend = Support.Calls.ExpectError<RemoveFriendResult>(me, (ok, fail) => me.RemoveFriend(new RemoveFriendRequest { FriendPlayFabId = other.PlayFabId }, ok, fail));
        Assert.Equal(ServiceErrorCode.NotFriends, notFriend.Code);
        Assert.Empty(List(me, null));
    }

    [Fact]
    public void The_512th_friend_is_refused()
    {
        // The fixture's world is closed first, because the new one is opened in its place with
        // other limits.
        _backend.World.Dispose();
        // A limit of 3 tests the rule with four players; the real limit would need over five
        // hundred accounts.
        using var world = _backend.OpenWorld(_backend.Options with { Limits = BackendLimits.Default with { MaxFriends = 3 } });
        var client = new LocalBackendClient(world);
        var me = Support.Calls.Expect<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "popular", CreateAccount = true }, ok, fail));
        // Four accounts are made directly in the world: three fill the list and the fourth goes
        // over it. ToList creates them once, so later uses see the same ids.
        var others = Enumerable.Range(0, 4).Select(i => world.LoginWithCustomId(new DeviceLoginRequest { Id = "fan-" + i, CreateAccount = true, TitleId = BackendFixture.TitleId }).Value!.PlayFabId).ToList();
        foreach (var id in others.Take(3))
        {
            Add(client, id);
        }

        var error = AddError(client, others[3]);

        Assert.Equal(ServiceErrorCode.TooManyEntries, error.Code);
        Assert.Contains("limit is 3", error.Message);
        // Ties the small limit to the real one: with 511 allowed by default, the 512th friend is
        // the first to be refused.
        Assert.Equal(511, BackendLimits.Default.MaxFriends);
        // Read from the store itself, this shows that the refused friend was not saved.
        Assert.Equal(3, world.Store.ReadFriendIds(me.PlayFabId).Count);
    }

    private static void Add(IBackendClient client, string friendId) =>
        Support.Calls.Expect<AddFriendResult>(client, (ok, fail) => client.AddFriend(new AddFriendRequest { FriendPlayFabId = friendId }, ok, fail));

    /// <summary>
    /// The counterpart of Add for requests that should be refused; it returns the error so that the
    /// test can check its code.
    /// </summary>
    private static ServiceError AddError(IBackendClient client, string friendId) =>
        Support.Calls.ExpectError<AddFriendResult>(client, (ok, fail) => client.AddFriend(new AddFriendRequest { FriendPlayFabId = friendId }, ok, fail));

    /// <summary>
    /// Null constraints are passed on as they are, for tests that look only at who is on the list.
    /// </summary>
    private static IReadOnlyList<FriendInfo> List(IBackendClient client, ProfileConstraints? constraints) =>
        Support.Calls.Expect<GetFriendsListResult>(client, (ok, fail) => client.GetFriendsList(new GetFriendsListRequest { ProfileConstraints = constraints }, ok, fail)).Friends;
}
