/*
 * Puts several chat clients into one in-process world and checks what each of them sees of the
 * others' actions. A test brings players in through the fixture, acts through their helpers or
 * through raw calls whose success or error callback Support.Calls expects, and then reads the
 * lists in which each player records his messages and notices. Where one client must see what
 * another did, PumpAll comes between the action and the assertions. Time matters only for emptied
 * channels, and the fixture's clock is moved by hand for that.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.World;

/// <summary>Chat channels of one world with several clients: subscriptions, publishing, history and properties.</summary>
public sealed class ChannelTests : IDisposable
{
    /// <summary>
    /// Three seats, so a fourth subscriber meets ChannelFull. The policy names the key whose holder
    /// owns the channel, two keys that only this holder may write and one key that can be set once.
    /// The Policy rows below also show the unnamed cases: a member may write the key equal to his
    /// own id, and other keys are refused.
    /// </summary>
    private static readonly ChatChannelOptions Party = new()
    {
        MaxSubscribers = 3,
        PublishSubscribers = true,
        WritePolicy = new ChannelWritePolicy { OwnerKey = "TeamLeader", OwnerKeys = ["TeamPlayers", "BotsOn"], WriteOnceKeys = ["IsCustomGame"] },
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// world and the channel name P1 can be reused without one test seeing another's messages.
    /// </summary>
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("the placeholder id")]
    [InlineData("another player's ticket")]
    public void A_chat_connection_needs_the_players_own_live_backend_session(string situation)
    {
        var ann = _world.Player("ann");
        var bob = _world.Player("bob");
        // Starts from a good request and spoils one field, so the refusal can only come from that
        // field: either the player id is the placeholder, or the ticket belongs to bob while the
        // id stays ann's.
        var request = situation == "the placeholder id" ? ann.ChatRequest() with { PlayerId = "00000" } : ann.ChatRequest() with { SessionTicket = bob.Ticket };

        // The Support prefix is needed: in this namespace a bare Calls would bind to the namespace
        // Quillon.Services.Calls, not to the helper class.
        var error = Support.Calls.ExpectError<ChatConnectResult>(ann.Chat, (ok, fail) => ann.Chat.Connect(request, ok, fail));

        Assert.Equal(ServiceErrorCode.NotAuthenticated, error.Code);
        Assert.False(ann.Chat.CanChat);
        // The request's text form must leave the ticket out, or logging a request would write a
        // usable session to the log.
        Assert.DoesNotContain(ann.Ticket, ann.ChatRequest().ToString());
    }

    [Fact]
    public void The_first_subscription_creates_the_channel_with_its_options_and_later_ones_take_it_as_created()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        var cid = _world.InChat("cid");
        var dan = _world.InChat("dan");

        var first = ann.Subscribe("P1", Party);
        // A limit of 0, like cid's 10 below, differs from ann's on purpose: the channel exists by
        // now, so its limit of 3 stays.
        var second = bob.Subscribe("P1", new ChatChannelOptions { MaxSubscribers = 0 });
        cid.Subscribe("P1", new ChatChannelOptions { MaxSubscribers = 10 });
        // Ann, bob and cid hold the three seats, so dan is refused although cid asked for a limit
        // of 10.
        var full = Support.Calls.ExpectError<ChatSubscribeResult>(dan.Chat, (ok, fail) => dan.Chat.Subscribe(new ChatSubscribeRequest { Channel = "P1", JoinOnly = true }, ok, fail));
        _world.PumpAll();

        Assert.True(first.Created);
        Assert.False(second.Created);
        Assert.Equal(3, second.Channel.MaxSubscribers);
        // Bob's answer still lists two subscribers after cid came in, so it is a snapshot of the
        // moment he subscribed, while ann's own record below has grown to three. Both lists keep
        // the order of arrival.
        Assert.Equal([ann.Id, bob.Id], second.Channel.Subscribers);
        Assert.Equal(ServiceErrorCode.ChannelFull, full.Code);
        Assert.True(ann.Chat.TryGetChannel("P1", out var record));
        Assert.Equal([ann.Id, bob.Id, cid.Id], record.Subscribers);
        // True marks an arrival. Ann is told of those who came after her but not of herself, and
        // the next assertion holds the same for bob.
        Assert.Equal([("P1", bob.Id, true), ("P1", cid.Id, true)], ann.SubscriptionNotices);
        Assert.DoesNotContain(bob.SubscriptionNotices, notice => notice.User == bob.Id);
    }

    [Fact]
    public void A_publish_reaches_every_subscriber_the_publisher_included_with_the_stamped_sender()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("P1");
        bob.Subscribe("P1");
        var payload = TypedValue.Array(TypedValue.UInt8(8), TypedValue.Null);

        var published = ann.Publish("P1", payload);
        _world.PumpAll();

        foreach (var player in new[] { ann, bob })
        {
            // Single also proves that the publisher gets his message once, not once with the
            // answer and again as a subscriber.
            var (channel, message) = Assert.Single(player.ChannelMessages);
            Assert.Equal("P1", channel);
            Assert.Equal(ann.Id, message.Sender);
            Assert.Equal(payload, message.Payload);
            // The id in the publisher's answer is the id the subscribers see, so the two can be
            // matched.
            Assert.Equal(published.MessageId, message.Id);
            Assert.False(message.FromHistory);
        }
    }

    /// <summary>
    /// The columns are the last id seen, the history limit, the number delivered and the first id
    /// delivered. Of 105 messages the last 100 are kept, so no limit (-1) gives 6 to 105, a limit
    /// of 5 gives 101 to 105, and having seen 100 gives the same five. With a limit of 0 nothing
    /// comes and the last column is unused.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 100, 6)]
    [InlineData(0, 5, 5, 101)]
    [InlineData(100, -1, 5, 101)]
    [InlineData(0, 0, 0, 0)]
    public void A_later_subscriber_gets_the_last_hundred_messages_with_their_senders_flagged_as_history(long lastSeen, int historyCount, int expectedCount, long expectedFirst)
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("P1");
        bob.Subscribe("P1");
        // Ids count from 1 in a new channel, so message i has id i: ann sends the odd ones and bob
        // the even ones. The sender check below relies on this parity.
        for (var i = 1; i <= 105; i++)
        {
            (i % 2 == 0 ? bob : ann).Publish("P1", TypedValue.Int32(i));
        }

        var late = _world.InChat("late");
        late.Subscribe("P1", lastMessageId: lastSeen, historyCount: historyCount);

        Assert.Equal(expectedCount, late.ChannelMessages.Count);
        Assert.All(late.ChannelMessages, delivered => Assert.True(delivered.Message.FromHistory));
        // Without this guard the row that expects no history would fail on indexing an empty list.
        if (expectedCount > 0)
        {
            Assert.Equal(expectedFirst, late.ChannelMessages[0].Message.Id);
            Assert.Equal(105, late.ChannelMessages[^1].Message.Id);
            Assert.All(late.ChannelMessages, delivered => Assert.Equal(delivered.Message.Id % 2 == 0 ? bob.Id : ann.Id, delivered.Message.Sender));
        }

        // The flag belongs to the replay, not to the subscriber: a message published after the
        // late arrival reaches him unflagged.
        late.Publish("P1", TypedValue.Null);
        Assert.False(late.ChannelMessages[^1].Message.FromHistory);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 599 seconds keep the channel, and at exactly
    /// 600 it is gone.
    /// </summary>
    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void An_emptied_channel_keeps_its_properties_and_messages_for_ten_minutes(int secondsEmpty, bool gone)
    {
        var ann = _world.InChat("ann");
        ann.Subscribe("P1");
        ann.Publish("P1", TypedValue.Text("hello"));
        Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("Mode", TypedValue.Int32(2)))).Error);
        // Ann is the only subscriber, so her leaving empties the channel and starts the ten
        // minutes.
        Support.Calls.Expect<ChatUnsubscribeResult>(ann.Chat, (ok, fail) => ann.Chat.Unsubscribe(new ChatUnsubscribeRequest { Channel = "P1" }, ok, fail));
        Assert.False(ann.Chat.CanChatInChannel("P1"));

        _world.Clock.Advance(TimeSpan.FromSeconds(secondsEmpty));
        // Drops the live copy of "hello" that ann got as publisher. It must happen before she
        // subscribes again, since the replayed history lands in the same list and is counted
        // below.
        ann.ChannelMessages.Clear();
        var again = ann.Subscribe("P1");

        // Created tells the two outcomes apart: true means the old channel was gone and a new,
        // empty one was made.
        Assert.Equal(gone, again.Created);
        Assert.Equal(gone ? 0 : 1, again.Channel.Properties.Count);
        Assert.Equal(gone ? 0 : 1, ann.ChannelMessages.Count);
    }

    [Fact]
    public void Property_changes_reach_every_subscriber_the_writer_included_and_a_conditional_write_can_fail()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("T");
        bob.Subscribe("T");

        Assert.Null(ann.TryWriteChannel("T", TypedValueMap.Of(("Score", TypedValue.Int32(1)))).Error);
        // The third argument holds the values the writer expects to find. Bob expects a Score of 0
        // while 1 is stored, so his 5 is not written.
        var conflict = bob.TryWriteChannel("T", TypedValueMap.Of(("Score", TypedValue.Int32(5))), TypedValueMap.Of(("Score", TypedValue.Int32(0)))).Error;
        _world.PumpAll();

        Assert.Equal(ServiceErrorCode.PropertyConflict, conflict?.Code);
        foreach (var player in new[] { ann, bob })
        {
            // A single change per player shows that the failed conditional write sent no notice.
            var change = Assert.Single(player.PropertyChanges);
            Assert.Equal(ann.Id, change.Sender);
            Assert.True(player.Chat.TryGetChannel("T", out var record));
            Assert.Equal(TypedValue.Int32(1), record.Properties["Score"]);
        }
    }

    /// <summary>
    /// Each row gives a label, who writes after which preparation, the key, the value and whether
    /// it is allowed. The braces stand for player ids, which are known only once the test has its
    /// players. The name that starts the second column picks the writer, and the words in
    /// parentheses pick the preparation, so changing that wording changes the test.
    /// </summary>
    public static TheoryData<string, string, string, TypedValue, bool> Policy => new()
    {
        { "anyone takes the owner key while it is absent", "bob", "TeamLeader", TypedValue.Text("{bob}"), true },
        { "the owner key must name a subscriber", "ann", "TeamLeader", TypedValue.Text("nobody"), false },
        { "the owner key must be a text", "ann", "TeamLeader", TypedValue.Int32(1), false },
        { "the holder hands the owner key over", "ann (leader)", "TeamLeader", TypedValue.Text("{bob}"), true },
        { "another subscriber may not take it from a present holder", "bob (ann leads)", "TeamLeader", TypedValue.Text("{bob}"), false },
        { "anyone takes it while the holder is away", "bob (ann left)", "TeamLeader", TypedValue.Text("{bob}"), true },
        { "the owner writes the owner's keys", "ann (leader)", "TeamPlayers", TypedValue.Map(TypedValueMap.Of(("{ann}", TypedValue.Int32(0)))), true },
        { "another subscriber may not write the owner's keys", "bob (ann leads)", "BotsOn", TypedValue.True, false },
        { "nobody writes the owner's keys while there is no owner", "ann", "TeamPlayers", TypedValue.Null, false },
        { "a write-once key while absent", "bob", "IsCustomGame", TypedValue.False, true },
        { "a write-once key once set", "bob (custom set)", "IsCustomGame", TypedValue.True, false },
        { "a member writes his own data", "bob", "{bob}", TypedValue.Array(TypedValue.Int32(1)), true },
        { "a member writes another member's data", "bob", "{ann}", TypedValue.Array(TypedValue.Int32(1)), false },
        { "a member writes a key no rule names", "bob", "Anything", TypedValue.Int32(1), false },
    };

    [Theory]
    [MemberData(nameof(Policy))]
    public void The_write_policy_decides_who_writes_each_key(string situation, string who, string keyPattern, TypedValue valuePattern, bool allowed)
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("P1", Party);
        bob.Subscribe("P1", Party);
        string Fill(string text) => text.Replace("{ann}", ann.Id).Replace("{bob}", bob.Id);
        // These three situations need ann to hold the owner key first. She may take it because
        // nobody has written it yet.
        if (who.Contains("leader", StringComparison.Ordinal) || who.Contains("ann leads", StringComparison.Ordinal) || who.Contains("ann left", StringComparison.Ordinal))
        {
            Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("TeamLeader", TypedValue.Text(ann.Id)))).Error);
        }

        // Must follow the step above: ann's id stays in TeamLeader after she leaves, which is the
        // case of an absent holder. Bob is still subscribed, so the channel is not emptied.
        if (who.Contains("ann left", StringComparison.Ordinal))
        {
            Support.Calls.Expect<ChatUnsubscribeResult>(ann.Chat, (ok, fail) => ann.Chat.Unsubscribe(new ChatUnsubscribeRequest { Channel = "P1" }, ok, fail));
        }

        // The stored value is False, so the row checks that the key's presence, not its value,
        // closes it to further writes.
        if (who.Contains("custom set", StringComparison.Ordinal))
        {
            Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("IsCustomGame", TypedValue.False))).Error);
        }

        // Fills the ids into texts and map keys. A map from "{ann}" to 0 becomes one from ann's id
        // to 0; map values and other kinds pass unchanged.
        var value = valuePattern.Kind switch
        {
            TypedValueKind.Text => TypedValue.Text(Fill(valuePattern.AsText!)),
            TypedValueKind.Map => TypedValue.Map(new TypedValueMap(valuePattern.AsMap.Select(entry => new KeyValuePair<string, TypedValue>(Fill(entry.Key), entry.Value)))),
            _ => valuePattern,
        };
        // Looks only at the start, because "bob (ann leads)" also contains ann.
        var writer = who.StartsWith("ann", StringComparison.Ordinal) ? ann : bob;

        var (_, error) = writer.TryWriteChannel("P1", TypedValueMap.Of((Fill(keyPattern), value)));

        Assert.Equal(allowed ? null : ServiceErrorCode.NotAllowed, error?.Code);
        // The label only names the row in the test output; this line keeps the parameter in use.
        Assert.True(situation.Length > 0);
    }

    [Fact]
    public void A_channel_without_a_policy_takes_any_subscribers_write_but_nobody_writes_or_publishes_unsubscribed()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("open");

        Assert.Null(ann.TryWriteChannel("open", TypedValueMap.Of(("Anything", TypedValue.True))).Error);
        // Bob never subscribed, so even a channel without a policy refuses his write, and his
        // publish below.
        Assert.Equal(ServiceErrorCode.NotSubscribed, bob.TryWriteChannel("open", TypedValueMap.Of(("Anything", TypedValue.False))).Error?.Code);
        var publish = Support.Calls.ExpectError<ChatPublishResult>(bob.Chat, (ok, fail) => bob.Chat.Publish(new ChatPublishRequest { Channel = "open", Payload = TypedValue.Null }, ok, fail));
        Assert.Equal(ServiceErrorCode.NotSubscribed, publish.Code);
    }

    [Fact]
    public void A_private_message_goes_to_its_target_and_back_to_the_sender_and_nowhere_else()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        var cid = _world.InChat("cid");
        var payload = TypedValue.Array(TypedValue.UInt8(3), TypedValue.Text("room"));

        Support.Calls.Expect<ChatPrivateMessageResult>(ann.Chat, (ok, fail) => ann.Chat.SendPrivateMessage(new ChatPrivateMessageRequest { Target = bob.Id, Payload = payload }, ok, fail));
        // A target who is not there is no error for the sender: the call succeeds and ann still
        // gets her copy, hence the two copies counted below.
        Support.Calls.Expect<ChatPrivateMessageResult>(ann.Chat, (ok, fail) => ann.Chat.SendPrivateMessage(new ChatPrivateMessageRequest { Target = "offline-user", Payload = payload }, ok, fail));
        _world.PumpAll();

        var received = Assert.Single(bob.PrivateMessages);
        Assert.Equal(ann.Id, received.Sender);
        // The channel of a private message is made of both ids joined by a colon, here the
        // sender's first.
        Assert.Equal(ann.Id + ":" + bob.Id, received.Channel);
        Assert.Equal(payload, received.Payload);
        Assert.Equal(2, ann.PrivateMessages.Count);
        Assert.All(ann.PrivateMessages, copy => Assert.Equal(ann.Id, copy.Sender));
        Assert.Empty(cid.PrivateMessages);
    }

    [Fact]
    public void A_disconnection_unsubscribes_everywhere_and_the_others_see_the_user_go()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("P1", Party);
        bob.Subscribe("P1", Party);
        // Delivers the arrivals first, so that what the next pump brings comes from the
        // disconnection.
        _world.PumpAll();

        bob.Chat.Disconnect();
        _world.PumpAll();

        Assert.Equal(ChatClientState.Disconnected, bob.Chat.State);
        Assert.False(bob.Chat.TryGetChannel("P1", out _));
        // Contains rather than an exact list, because bob's arrival is recorded there too, with
        // true.
        Assert.Contains(("P1", bob.Id, false), ann.SubscriptionNotices);
        Assert.True(ann.Chat.TryGetChannel("P1", out var record));
        Assert.Equal([ann.Id], record.Subscribers);
    }
}
