/*
 * Checks who hears of a player's status and how large a followed list may grow. Follow and Status
 * wrap the chat calls and expect them to succeed, while calls meant to fail are made directly.
 * Coming into chat already gives a player an update about himself with status 2, so the tests
 * clear, skip or filter it before they compare.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.World;

public sealed class PresenceTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the answer, whose Following is the size of the whole list after the call, not the
    /// number of ids just added.
    /// </summary>
    private static ChatFriendsResult Follow(WorldPlayer player, params string[] ids) =>
        Support.Calls.Expect<ChatFriendsResult>(player.Chat, (ok, fail) => player.Chat.AddFriends(new ChatFriendsRequest { UserIds = ids }, ok, fail));

    /// <summary>
    /// Leaving the message out sends null, which followers see as GotMessage false.
    /// </summary>
    private static void Status(WorldPlayer player, int status, TypedValue? message = null) =>
        Support.Calls.Expect<ChatStatusResult>(player.Chat, (ok, fail) => player.Chat.SetOnlineStatus(new ChatStatusRequest { Status = status, Message = message }, ok, fail));

    [Fact]
    public void A_status_reaches_every_follower_and_the_player_himself_and_going_offline_reads_0()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        var cid = _world.InChat("cid");
        var dan = _world.InChat("dan");
        Follow(ann, ann.Id, bob.Id);
        Follow(cid, bob.Id);
        _world.PumpAll();
        // Ann's own status comes twice, once from entering chat and once from following herself,
        // and then bob's from following him.
        Assert.Equal([(ann.Id, 2), (ann.Id, 2), (bob.Id, 2)], ann.StatusUpdates.Select(update => (update.UserId, update.Status)));
        // Empties both lists so that the comparison below holds only bob's three changes.
        ann.StatusUpdates.Clear();
        cid.StatusUpdates.Clear();

        Status(bob, 3, TypedValue.Text("2"));
        Status(bob, 1);
        bob.Chat.Disconnect();
        _world.PumpAll();

        // Status 3 carries the text "2", status 1 has no message, and the disconnection arrives as
        // 0 without one.
        var expected = new[] { (3, true, "2"), (1, false, (string?)null), (0, false, null) };
        Assert.Equal(expected, ann.StatusUpdates.Select(update => (update.Status, update.GotMessage, update.Message?.AsText)));
        Assert.Equal(expected, cid.StatusUpdates.Select(update => (update.Status, update.GotMessage, update.Message?.AsText)));
        // Skips bob's own update from entering chat. The final 0 is missing because he has
        // disconnected and only his followers get it.
        Assert.Equal([(3, true), (1, false)], bob.StatusUpdates.Skip(1).Select(update => (update.Status, update.GotMessage)));
        // Dan follows nobody. The filter is by bob's id because dan may hold an update about
        // himself.
        Assert.DoesNotContain(dan.StatusUpdates, update => update.UserId == bob.Id);
    }

    [Fact]
    public void Following_a_user_who_is_online_tells_his_status_with_the_message_he_last_gave()
    {
        var bob = _world.InChat("bob");
        Status(bob, 2, TypedValue.Text("3"));
        // Sets the status again without a message, which must not erase the "3" given before.
        Status(bob, 2);
        // Ann enters after both changes, so what she learns of bob can come only from following
        // him.
        var ann = _world.InChat("ann");

        Follow(ann, bob.Id, "offline-user");

        // Single also shows that the followed user who is offline brings no update.
        var update = Assert.Single(ann.StatusUpdates, update => update.UserId != ann.Id);
        Assert.Equal((bob.Id, 2, "3"), (update.UserId, update.Status, update.Message?.AsText));
    }

    [Fact]
    public void A_presence_list_holds_at_most_532_ids()
    {
        var ann = _world.InChat("ann");
        var ids = Enumerable.Range(0, 532).Select(i => "user" + i).ToArray();

        Assert.Equal(532, Follow(ann, ids).Following);
        // Ten ids that are already in the list leave it at 532, so repeats are neither counted
        // again nor refused when it is full.
        Assert.Equal(532, Follow(ann, ids[..10]).Following);
        // A 533rd id is refused. After two are removed, 530 remain and the same id fits as number
        // 531.
        var error = Support.Calls.ExpectError<ChatFriendsResult>(ann.Chat, (ok, fail) => ann.Chat.AddFriends(new ChatFriendsRequest { UserIds = ["one more"] }, ok, fail));
        var removed = Support.Calls.Expect<ChatFriendsResult>(ann.Chat, (ok, fail) => ann.Chat.RemoveFriends(new ChatFriendsRequest { UserIds = ids[..2] }, ok, fail));

        Assert.Equal(ServiceErrorCode.TooManyEntries, error.Code);
        Assert.Equal(530, removed.Following);
        Assert.Equal(531, Follow(ann, "one more").Following);
    }
}
