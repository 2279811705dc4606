/*
 * Runs the chat component of one or more players against an in-process world whose time moves only
 * when Run or RunUntil steps frames. A test connects players with InChat, joins channels with
 * Subscribe, acts, and then steps the world before it looks at the received messages, the events
 * or the log. Received lists each delivered message as its type name, sender and channel. Every
 * test has a world of its own, disposed at its end.
 */
using Darevev;
using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Quillon.Game.Tests.Online;

/// <summary>The chat service: connecting as the backend player, delivering decoded messages, and its guards.</summary>
public sealed class ChatServiceTests : IDisposable
{
    private readonly OnlineTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps the world until the connection stands, so callers can subscribe and send at once.
    /// </summary>
    private OnlinePlayer InChat(string name)
    {
        var player = _world.Player(name);
        player.Chat.Connect(player.Id);
        _world.RunUntil(() => player.Chat.IsConnected, 2);
        return player;
    }

    /// <summary>
    /// Returns once the subscription to this very channel is confirmed. The default history of -1
    /// also brings messages published earlier, on which the test with the unreadable message
    /// depends.
    /// </summary>
    private void Subscribe(OnlinePlayer player, string channel, int history = -1)
    {
        var subscribed = false;
        // Attached before the request, so the confirmation cannot be missed; |= keeps it once
        // seen, whatever other channels report later.
        player.Chat.OnSubscribed += (name, success) => subscribed |= name == channel && success;
        Assert.True(player.Chat.Subscribe(channel, 0, history, new ChatChannelOptions { PublishSubscribers = true }));
        _world.RunUntil(() => subscribed, 1);
    }

    [Fact]
    public void A_private_message_from_oneself_raises_no_event_but_a_channel_message_one_published_does()
    {
        var ann = InChat("ann");
        var bob = InChat("bob");
        Subscribe(ann, "t1");

        ann.Chat.SendMessage(MatchmakingMessage.Decline.Get(bob.Id, "R"));
        ann.Chat.SendMessage(TeamMessage.Leave.Get("t1"));
        _world.Run(0.2);

        // Ann hears her own leave because it went through a channel she subscribes to, but not her
        // own decline.
        Assert.Equal([("Leave", ann.Id, "t1")], ann.Received);
        // Bob subscribed to nothing: a private message reaches him on a channel named by the two
        // ids with a colon between them.
        Assert.Equal([("Decline", ann.Id, ann.Id + ":" + bob.Id)], bob.Received);
        Assert.Contains(_world.LogText, line => line.Contains("Sent Darevev.MatchmakingMessage+Decline message to user " + bob.Id, StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_that_cannot_be_read_is_logged_in_group_Chat_and_the_next_one_in_the_same_notice_still_comes()
    {
        var ann = InChat("ann");
        Subscribe(ann, "t1");
        // Published through the client directly, since SendMessage takes a typed message and no
        // type has id 42.
        ann.ChatClient.Publish(new ChatPublishRequest { Channel = "t1", Payload = TypedValue.Array(TypedValue.UInt8(42), TypedValue.Null) }, null, null);
        ann.Chat.SendMessage(TeamMessage.Kick.Get("t1", "u1", "LEADER KICKED YOU"));
        _world.Run(0.2);
        ann.Received.Clear();

        // Bob connects only after both messages are out, so he gets them together as history, the
        // unreadable one first.
        var bob = InChat("bob");
        Subscribe(bob, "t1");

        Assert.Equal([("Kick", ann.Id, "t1")], bob.Received);
        Assert.Contains(_world.Lines.Lines, line => line.Kind == "error" && line.Line.Contains("[Chat]", StringComparison.Ordinal) && line.Line.Contains("id 42", StringComparison.Ordinal));
    }

    [Fact]
    public void A_subscriber_that_throws_is_logged_and_later_messages_come_as_before()
    {
        var ann = InChat("ann");
        Subscribe(ann, "t1");
        var calls = 0;
        // Throws on the first message only; the second call then shows that the handler is still
        // attached and delivery goes on.
        ann.Chat.OnMessageReceived += _ =>
        {
            if (++calls == 1)
            {
                throw new InvalidOperationException("a handler failed");
            }
        };

        ann.Chat.SendMessage(TeamMessage.Leave.Get("t1"));
        _world.Run(0.2);
        ann.Chat.SendMessage(TeamMessage.Leave.Get("t1"));
        _world.Run(0.2);

        Assert.Equal(2, calls);
        Assert.Contains(_world.Lines.Lines, line => line.Line.Contains("[Chat]", StringComparison.Ordinal) && line.Line.Contains("a handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Connect_with_the_connected_id_does_nothing_and_with_another_id_connects_anew_in_the_menus_status()
    {
        var ann = InChat("ann");
        var watcher = InChat("watcher");
        var statuses = new List<(string, int)>();
        watcher.ChatClient.StatusUpdated += update => statuses.Add((update.UserId, update.Status));
        // Following Ann brings her status to the watcher. Her current status may come at once, so
        // the list is emptied after a short run.
        watcher.Chat.AddFriends([ann.Id, "someone else"]);
        _world.Run(0.2);
        statuses.Clear();

        ann.Chat.Connect(ann.Id);
        _world.Run(0.5);
        Assert.Empty(statuses);

        var other = _world.Player("ann on a second account");
        // The ticket is replaced before connecting, so that the new connection is made with the
        // second account's.
        ann.Ticket = other.Ticket;
        ann.Chat.Connect(other.Id);
        // IsConnected alone could still be true from the old connection, so the client's user id
        // is awaited as well.
        _world.RunUntil(() => ann.Chat.IsConnected && ann.ChatClient.UserId == other.Id, 6);

        // The watcher sees the old id go to status 0 exactly once; the new id does not show
        // because he never followed it.
        Assert.Equal([(ann.Id, 0)], statuses);
        Assert.Equal(other.Id, ann.Chat.UserID);
    }

    [Fact]
    public void A_lost_chat_connection_is_tried_again_in_the_next_frame_and_then_about_every_5_s()
    {
        var ann = InChat("ann");
        // With a wrong ticket each attempt fails, so the retries go on and can be counted.
        ann.Ticket = "not the ticket";
        // Empties the log so that the count takes in only attempts made after the loss, not the
        // one in InChat.
        _world.Lines.Lines.Clear();
        ann.ChatClient.Disconnect();

        _world.Run(11);

        // Attempts fall at about 0, 5 and 10 s; a fourth would be due only at about 15 s, past the
        // 11 s run.
        Assert.Equal(3, _world.LogText.Count(line => line.Contains("Connecting to Chat.", StringComparison.Ordinal)));
        Assert.Contains(_world.LogText, line => line.Contains("Disconnected from Chat", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_client_every_operation_does_nothing_and_answers_false()
    {
        var holder = _world.Object("bare");
        // The component is added to a bare object, with none of the set-up a world player gets.
        var chat = holder.AddComponent<Darevev.Chat>();

        Assert.False(chat.Subscribe("t1", 0, -1, new ChatChannelOptions()));
        Assert.False(chat.SetOnlineStatus(2));
        Assert.False(chat.AddFriends(["x"]));
        Assert.False(chat.CanChatInChannel("t1"));
        Assert.False(chat.TryGetChannel("t1", out _));
        // These two return nothing, so the test asks only that neither they nor the frames after
        // them throw.
        chat.SendMessage(TeamMessage.Leave.Get("t1"));
        chat.Connect("someone");
        _world.Run(0.2);
        Assert.False(chat.IsConnected);
    }

    [Fact]
    public void The_channel_record_shows_subscribers_and_properties_and_changes_come_to_every_subscriber()
    {
        var ann = InChat("ann");
        var bob = InChat("bob");
        Subscribe(ann, "t1");
        var joined = new List<(string, string)>();
        var changed = new List<(string, TypedValueMap)>();
        // Attached after Ann's own subscription, so only Bob's joining is recorded.
        ann.Chat.OnUserSubscribed += (channel, user) => joined.Add((channel, user));
        ann.Chat.OnPropertiesChanged += (channel, properties) => changed.Add((channel, properties));
        Subscribe(bob, "t1");

        // Bob makes the change and Ann observes it, which shows that it travels through the
        // service and not just within one client.
        bob.Chat.SetProperties("t1", TypedValueMap.Of(("BotsOn", TypedValue.True)));
        _world.Run(0.2);

        Assert.Equal([("t1", bob.Id)], joined);
        Assert.Equal("t1", Assert.Single(changed).Item1);
        Assert.True(ann.Chat.TryGetChannel("t1", out var record));
        // Subscribers are listed in the order they joined.
        Assert.Equal([ann.Id, bob.Id], record.Subscribers);
        Assert.Equal(TypedValue.True, record.Properties["BotsOn"]);
        Assert.True(ann.Chat.CanChatInChannel("t1"));
    }
}
