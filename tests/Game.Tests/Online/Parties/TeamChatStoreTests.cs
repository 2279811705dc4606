/*
 * Exercises the party chat store, ChatControl, as one player's game sees it while the players
 * share a simulated world. The constructor points the global Services at ann's chat and team,
 * initialises the store, then brings ann and bob into party CHAT1, so what the store holds is what
 * reached ann. Tests send lines through Team.Chat, or through Publish when the payload itself must
 * be shaped by hand. They then run the world so the lines arrive, and read the result through
 * Lines and the static ChatControl helpers.
 */
using Quillon.Engine.Typesetting;
using Quillon.Game.Online.Parties;
using Quillon.Game.Tests.Online.Support;
using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Quillon.Game.Tests.Online.Parties;

/// <summary>
/// The team chat's store on the game under test (ann), her party's peers on the same world: what it keeps, under
/// whose name, and what it refuses.
/// </summary>
public sealed class TeamChatStoreTests : IDisposable
{
    private readonly PartyRig _rig = new();
    private readonly OnlinePlayer _ann;
    private readonly OnlinePlayer _bob;

    public TeamChatStoreTests()
    {
        _ann = _rig.InChat("ann");
        // ChatControl is static and takes no player, so both services must be ann's before
        // Initialize runs, and Initialize comes before the joins that create the room.
        Darevev.Services.Chat = _ann.Chat;
        Darevev.Services.Team = _ann.Team;
        ChatControl.Initialize();
        var players = new[] { _ann, _rig.InChat("bob") };
        foreach (var player in players)
        {
            player.Team.Join("CHAT1", 3, false);
            World.RunUntil(() => player.Team.IsConnected, 6);
        }

        // Both rosters must list both players first: the next step dereferences bob's own entry
        // without a null check.
        World.RunUntil(() => players.All(player => player.Team.Players.Count == 2), 6);
        _bob = players[1];
        // Bob's member record says "Bobby" while his lines are sent under other names, so a test
        // can tell which of the two was displayed.
        _bob.Team.Players.Get(_bob.Id)!.Data.Set("Bobby", "HOME", 40, _bob.Id, 0, 0, 0, 1, 0, "", 1);
        World.Run(0.2);
    }

    private OnlineTestWorld World => _rig.World;

    /// <summary>
    /// Throws when there is no room, as after leaving the party, so a test that leaves waits for
    /// chatRoom before reading this.
    /// </summary>
    private List<ChatControl.ChatLine> Lines => ChatControl.chatRoom!.messages;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_own_line_comes_back_through_the_channel_and_shows_as_You()
    {
        _ann.Team.Chat(_ann.Id, "ann", "hello");
        // Sending adds nothing locally. The line appears once the world has run and the channel
        // has delivered it back.
        Assert.Empty(Lines);

        World.Run(0.2);

        var line = Assert.Single(Lines);
        Assert.True(ChatControl.IsOwn(line));
        Assert.Equal("You", ChatControl.DisplayName(line));
        Assert.Equal("hello", ChatControl.DisplayText(line));
    }

    [Fact]
    public void A_line_is_told_apart_by_its_sender_and_named_from_the_member_record()
    {
        // Bob sends under ann's name. The sender id still makes the line not her own, and the name
        // shown comes from his record.
        _bob.Team.Chat(_bob.Id, "ann", "I am ann, honest");
        World.Run(0.2);

        var line = Assert.Single(Lines);
        Assert.False(ChatControl.IsOwn(line));
        Assert.Equal("Bobby", ChatControl.DisplayName(line));
    }

    [Fact]
    public void The_same_line_from_the_history_and_live_is_kept_once_and_another_time_is_another_line()
    {
        var again = _rig.InChat("cid");
        again.Team.Join("CHAT1", 3, false);
        World.RunUntil(() => _ann.Team.Players.Count == 3, 6);
        // A chat line is kind 10 followed by five texts: sender id, name, text, channel and time.
        // Publishing it by hand lets the test fix the time, which Team.Chat takes no argument for.
        var line = TypedValue.Array(TypedValue.UInt8(10), TypedValue.Array(TypedValue.Text(again.Id), TypedValue.Text("cid"), TypedValue.Text("gg"), TypedValue.Text("CHAT1"), TypedValue.Text("12:00")));

        Publish(again, "CHAT1", line);
        Publish(again, "CHAT1", line);
        // Differs from the two before it in the time alone, so three publishes leave two lines,
        // 12:00 and 12:01.
        Publish(again, "CHAT1", TypedValue.Array(TypedValue.UInt8(10), TypedValue.Array(TypedValue.Text(again.Id), TypedValue.Text("cid"), TypedValue.Text("gg"), TypedValue.Text("CHAT1"), TypedValue.Text("12:01"))));

        Assert.Equal(["12:00", "12:01"], Lines.Select(ChatControl.GetTime));
    }

    public static TheoryData<string> RefusedLines => ["another channel", "a private message", "an unreadable body", "a message of another kind"];

    [Theory]
    [MemberData(nameof(RefusedLines))]
    public void A_line_that_did_not_come_on_the_party_channel_from_a_member_is_dropped(string how)
    {
        // A well-formed line that names CHAT1 in its body. In the first two cases only the route
        // is wrong, so the body's own channel text must not be enough to get it in.
        var line = TypedValue.Array(TypedValue.UInt8(10), TypedValue.Array(TypedValue.Text(_bob.Id), TypedValue.Text("bob"), TypedValue.Text("psst"), TypedValue.Text("CHAT1"), TypedValue.Text("1")));
        switch (how)
        {
            case "another channel":
                var done = false;
                foreach (var player in new[] { _ann, _bob })
                {
                    // Reset for each player, or ann's success would end bob's wait at once. Ann
                    // has to be subscribed too, so that the line reaches her client and its
                    // absence is the store's doing.
                    done = false;
                    player.Chat.OnSubscribed += (name, ok) => done |= name == "ELSEWHERE" && ok;
                    player.Chat.Subscribe("ELSEWHERE", 0, 0, new ChatChannelOptions());
                    World.RunUntil(() => done, 1);
                }

                Publish(_bob, "ELSEWHERE", line);
                break;
            case "a private message":
                _bob.ChatClient.SendPrivateMessage(new ChatPrivateMessageRequest { Target = _ann.Id, Payload = line }, null, null);
                World.Run(0.2);
                break;
            case "an unreadable body":
                // The right kind, but an id and a number where five texts are expected.
                Publish(_bob, "CHAT1", TypedValue.Array(TypedValue.UInt8(10), TypedValue.Array(TypedValue.Text(_bob.Id), TypedValue.Int32(4))));
                break;
            default:
                Publish(_bob, "CHAT1", TypedValue.Array(TypedValue.UInt8(9), TypedValue.Array(TypedValue.Text("x"), TypedValue.Text("y"), TypedValue.Text("z"))));
                break;
        }

        Assert.Empty(Lines);
        Assert.Empty(ChatControl.RemoveEmptyMessages(_ann.Team.GetChatChannel()));
    }

    [Theory]
    [InlineData("<color=#FF0000>Boss</color>", "<size=300>HUGE", "<color=#FF0000>Boss</color>", "<size=300>HUGE")]
    [InlineData("<ye>Bobby</ye>", "<b>hi</b>", "Bobby", "<b>hi</b>")]
    public void Markup_in_a_peer_name_or_text_is_shown_as_written_and_only_the_colour_codes_colour(string name, string text, string shownName, string shownText)
    {
        // The name goes into the record as well as the message, because the record is what
        // DisplayName reads.
        _bob.Team.Players.Get(_bob.Id)!.Data.Set(name, "HOME", 40, _bob.Id, 0, 0, 0, 1, 0, "", 1);
        World.Run(0.2);
        _bob.Team.Chat(_bob.Id, name, text);
        World.Run(0.2);

        var line = Assert.Single(Lines);
        // StripTags leaves what a player would read. The coloured "Bobby" loses its tag here,
        // whereas the red tag typed around "Boss" survives, which shows that it was made literal
        // before display.
        Assert.Equal(shownName, RichText.StripTags(ChatControl.DisplayName(line)));
        Assert.Equal(shownText, RichText.StripTags(ChatControl.DisplayText(line)));
        Assert.Equal(name.StartsWith("<ye>", StringComparison.Ordinal), ChatControl.DisplayName(line).StartsWith("<color=#fffc00>", StringComparison.Ordinal));
    }

    [Fact]
    public void Joining_reads_the_history_and_leaving_empties_the_room()
    {
        _bob.Team.Chat(_bob.Id, "bob", "first");
        World.Run(0.2);
        _ann.Team.Leave();
        World.Run(0.2);
        // Leaving drops the room itself, so the line found after rejoining can only have come from
        // the channel's history.
        Assert.Null(ChatControl.chatRoom);

        _ann.Team.Join("CHAT1", 3, false);
        World.RunUntil(() => ChatControl.chatRoom is not null, 6);

        Assert.Equal(["first"], Lines.Select(ChatControl.GetMessage));
        Assert.Equal("Bobby", ChatControl.DisplayName(Lines[0]));
    }

    private void Publish(OnlinePlayer player, string channel, TypedValue payload)
    {
        // Goes straight to the chat client, past Team.Chat, then runs long enough for delivery, so
        // callers can assert at once.
        player.ChatClient.Publish(new ChatPublishRequest { Channel = channel, Payload = payload }, null, null);
        World.Run(0.2);
    }
}
