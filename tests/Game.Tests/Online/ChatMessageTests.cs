/*
 * Checks the chat protocol, where a message travels as an array of two elements, a uint8 id and a
 * body whose form depends on that id. Tests build a message with its type's static Get and compare
 * its channel and payload, or hand a payload to ChatMessage.Get, which picks the type by id and
 * fills it in. A type has one shared instance per engine, so a later build or decode of the same
 * type overwrites what an earlier one returned. Values must therefore be checked before the next
 * Get of that type. The tables feed the theories with valid, refused and shortened payloads.
 */
using Darevev;
using Quillon.Game.Online;
using Quillon.Services.Values;

namespace Quillon.Game.Tests.Online;

/// <summary>The chat message protocol: the fixed ids, the wire form of each type and the decoding rules.</summary>
public sealed class ChatMessageTests
{
    private static TypedValue Payload(byte id, TypedValue body) => TypedValue.Array(TypedValue.UInt8(id), body);

    /// <summary>
    /// A null text still takes its place as an element, so Texts(null, null) has the two elements a
    /// kick needs.
    /// </summary>
    private static TypedValue Texts(params string?[] texts) => TypedValue.Array(texts.Select(TypedValue.Text));

    /// <summary>Through the byte form and back, as a payload travels.</summary>
    private static TypedValue Wire(TypedValue payload) => TypedValueCodec.Decode(TypedValueCodec.Encode(payload)).Value!;

    /// <summary>
    /// The ids are part of the wire form, so changing a number here means that clients no longer
    /// read each other's messages.
    /// </summary>
    public static TheoryData<byte, Type> Ids => new()
    {
        { 0, typeof(PartySearchMessage) },
        { 1, typeof(MatchmakingMessage.Join) },
        { 2, typeof(MatchmakingMessage.Invite) },
        { 3, typeof(MatchmakingMessage.Decline) },
        { 4, typeof(TeamMessage.Join) },
        { 5, typeof(TeamMessage.Invite) },
        { 6, typeof(TeamMessage.PlayAgain) },
        { 7, typeof(TeamMessage.Decline) },
        { 8, typeof(TeamMessage.Leave) },
        { 9, typeof(TeamMessage.Kick) },
        { 10, typeof(TeamMessage.Chat) },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_type_has_its_fixed_id_and_one_shared_instance(byte id, Type type)
    {
        // Type.EmptyTypes selects the overload without parameters, since Get also exists with a
        // sender, a channel and a payload. The type is known only as data, so the generic method
        // is closed by reflection.
        var getter = typeof(ChatMessage).GetMethod(nameof(ChatMessage.Get), Type.EmptyTypes)!.MakeGenericMethod(type);
        var instance = (ChatMessage)getter.Invoke(null, null)!;

        Assert.Equal(id, instance.ID);
        Assert.Same(instance, getter.Invoke(null, null));
        // Ids 0, 8, 9 and 10 are addressed to a channel that several may hear; the other seven go
        // to one user.
        Assert.IsAssignableFrom(id is 0 or 8 or 9 or 10 ? typeof(ChannelMessage) : typeof(PrivateMessage), instance);
    }

    [Fact]
    public void Two_clients_in_one_process_decode_into_instances_of_their_own()
    {
        // The first instance is fetched without a MakeCurrent call, so the test relies on a new
        // driver leaving its engine current.
        var first = new Quillon.Engine.Testing.EngineDriver().Engine;
        var mine = ChatMessage.Get<TeamMessage.Chat>();
        new Quillon.Engine.Testing.EngineDriver().Engine.MakeCurrent();
        var theirs = ChatMessage.Get(null, "t1", Payload(10, Texts("u2", "Bo", "theirs", "t1", "12:01")));

        // Back to the first engine: the decode must now fill the instance fetched before the
        // second engine existed.
        first.MakeCurrent();
        var decoded = (TeamMessage.Chat)ChatMessage.Get(null, "t1", Payload(10, Texts("u1", "Ann", "mine", "t1", "12:00")));

        Assert.Same(mine, decoded);
        Assert.NotSame(theirs, decoded);
        Assert.Equal(theirs.ID, decoded.ID);
        // Had both engines shared one instance, decoding "mine" would have replaced this payload.
        Assert.Equal(Payload(10, Texts("u2", "Bo", "theirs", "t1", "12:01")), theirs.Data);
    }

    /// <summary>
    /// Each message is built by a delegate when its case runs, because a built message is the
    /// shared instance and holds only what the last Get put there. The bodies differ in form: a
    /// party search wraps its single text in an array, while a decline and a party reminder are a
    /// bare text. Quick is written as uint8 1 and Rejected as int32 2. A chat line carries its
    /// channel "t1" as the fourth text, after the line itself.
    /// </summary>
    public static TheoryData<string, Func<ChatMessage>, string, TypedValue> Examples => new()
    {
        { "a kick", () => TeamMessage.Kick.Get("t1", "u1", "LEADER KICKED YOU"), "t1", Payload(9, Texts("u1", "LEADER KICKED YOU")) },
        { "a leave", () => TeamMessage.Leave.Get("t1"), "t1", Payload(8, TypedValue.Null) },
        { "a party search", () => PartySearchMessage.Get("ABCDE", "T7_partySearch"), "T7_partySearch", Payload(0, Texts("ABCDE")) },
        { "a matchmaking join", () => MatchmakingMessage.Join.Get("u2", EMatchType.Quick, "eu", "R1", 3), "u2",
            Payload(1, TypedValue.Array(TypedValue.UInt8(1), TypedValue.Text("eu"), TypedValue.Text("R1"), TypedValue.Int32(3))) },
        { "a decline", () => MatchmakingMessage.Decline.Get("u2", "R1"), "u2", Payload(3, TypedValue.Text("R1")) },
        { "a party reminder", () => TeamMessage.Join.Get("u2", "t1"), "u2", Payload(4, TypedValue.Text("t1")) },
        { "an invitation", () => TeamMessage.Invite.Get("u2", "t1", 15f, 3, "Ann", true), "u2",
            Payload(5, TypedValue.Array(TypedValue.Text("t1"), TypedValue.Float32(15f), TypedValue.Int32(3), TypedValue.Text("Ann"), TypedValue.True)) },
        { "a rematch answer", () => TeamMessage.PlayAgain.Get("u2", null, PlayAgain.PlayAgainStatus.Rejected), "u2", Payload(6, TypedValue.Array(TypedValue.Null, TypedValue.Int32(2))) },
        { "a team chat line", () => TeamMessage.Chat.Get("t1", "u1", "Ann", "hi", "12:00"), "t1", Payload(10, Texts("u1", "Ann", "hi", "t1", "12:00")) },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void A_built_message_has_its_payload_and_address_and_reads_back_the_same(string situation, Func<ChatMessage> build, string address, TypedValue payload)
    {
        var message = build();
        // The address has to be checked before decoding, which writes "on-channel" into the same
        // object.
        Assert.Equal(address, message.Channel);
        Assert.Equal(payload, message.Data);

        var decoded = ChatMessage.Get("sender", "on-channel", Wire(payload));

        Assert.Same(message, decoded);
        Assert.Equal(payload, decoded.Data);
        // Sender and channel come from the arguments of the decode, not from the payload.
        Assert.Equal(("sender", "on-channel"), (decoded.Sender, decoded.Channel));
        // The situation only labels the case in the test list.
        Assert.True(situation.Length > 0);
    }

    /// <summary>
    /// Number kinds must match exactly: a match type of int32 1 is refused although uint8 1 is
    /// valid, and so is a player count of uint8 3 where int32 3 is valid. Ids end at 10, so 11 is
    /// the first unknown one and 255 the highest a byte can hold.
    /// </summary>
    public static TheoryData<string, TypedValue> Refused => new()
    {
        { "a matchmaking join whose type is an int32", Payload(1, TypedValue.Array(TypedValue.Int32(1), TypedValue.Text("eu"), TypedValue.Text("R1"), TypedValue.Int32(3))) },
        { "a player count as uint8", Payload(2, TypedValue.Array(TypedValue.UInt8(1), TypedValue.Text("eu"), TypedValue.Text("R1"), TypedValue.UInt8(3))) },
        { "id 11", Payload(11, TypedValue.Null) },
        { "id 255", Payload(255, TypedValue.Null) },
        { "an id that is an int32", TypedValue.Array(TypedValue.Int32(9), Texts("u1", "r")) },
        { "no body", TypedValue.Array(TypedValue.UInt8(8)) },
        { "not an array", TypedValue.Text("hello") },
        { "a kick of one element", Payload(9, Texts("u1")) },
        { "a team chat with a number", Payload(10, TypedValue.Array(TypedValue.Text("u1"), TypedValue.Text("Ann"), TypedValue.Int32(4), TypedValue.Text("t1"), TypedValue.Text("12:00"))) },
        { "a decline whose room is a number", Payload(3, TypedValue.Int32(1)) },
        { "a party search that is not an array", Payload(0, TypedValue.Text("ABCDE")) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_payload_of_the_wrong_form_fails_to_decode(string situation, TypedValue payload)
    {
        // Assert.Throws wants exactly FormatException; a cast or index error escaping from the
        // decoder would fail the case.
        var error = Assert.Throws<FormatException>(() => ChatMessage.Get("sender", "c", Wire(payload)));

        Assert.False(string.IsNullOrEmpty(error.Message), situation);
    }

    [Fact]
    public void A_leaves_body_is_not_looked_at_and_text_elements_may_be_null()
    {
        // A leave is normally sent with a null body; an int32 in its place makes no difference.
        Assert.IsType<TeamMessage.Leave>(ChatMessage.Get("s", "t1", Payload(8, TypedValue.Int32(5))));
        var kick = Assert.IsType<TeamMessage.Kick>(ChatMessage.Get("s", "t1", Payload(9, Texts(null, null))));
        Assert.Null(kick.UserID);
        // Here the whole body is the team id, so a null body decodes to a null team instead of
        // being refused.
        var decline = Assert.IsType<TeamMessage.Decline>(ChatMessage.Get("s", "u", Payload(7, TypedValue.Null)));
        Assert.Null(decline.TeamID);
    }

    [Fact]
    public void A_four_element_invitation_reads_automatic_false_whatever_the_last_invitation_held_and_is_delivered()
    {
        // Fills the shared instance with automatic set to true, so a decoder that merely skipped
        // the missing fifth element would still show true below.
        TeamMessage.Invite.Get("u2", "old", 30f, 6, "Old", automatic: true);

        var invite = Assert.IsType<TeamMessage.Invite>(ChatMessage.Get("u1", "u1:u2",
            Wire(Payload(5, TypedValue.Array(TypedValue.Text("t1"), TypedValue.Float32(15f), TypedValue.Int32(3), TypedValue.Text("Ann"))))));

        Assert.Equal(("t1", 15f, 3, "Ann", false), (invite.TeamID, invite.Timeout, invite.MaxPlayers, invite.Username, invite.Automatic));
    }

    /// <summary>
    /// Reading stops at the first element of the wrong kind, and everything from there on gets its
    /// default. In the third case the team is read, int32 15 is not a float32, and so the valid
    /// player count after it is not taken either: "t1", 0, 0. A bare text is no array, so not even
    /// the team is read from it.
    /// </summary>
    public static TheoryData<string, TypedValue, string?, float, int> OldInvitations => new()
    {
        { "an empty body", TypedValue.Array(), null, 0f, 0 },
        { "a bare team id", TypedValue.Text("t1"), null, 0f, 0 },
        { "a timeout sent as an int32", TypedValue.Array(TypedValue.Text("t1"), TypedValue.Int32(15), TypedValue.Int32(3)), "t1", 0f, 0 },
        { "team and timeout only", TypedValue.Array(TypedValue.Text("t1"), TypedValue.Float32(15f)), "t1", 15f, 0 },
    };

    [Theory]
    [MemberData(nameof(OldInvitations))]
    public void An_older_invitation_is_read_up_to_its_first_unreadable_element_and_the_rest_reset(string situation, TypedValue body, string? team, float timeout, int maxPlayers)
    {
        // Leaves old values in each field, so that a field not reset would show up as "old", 30,
        // 6, "Old" or true.
        TeamMessage.Invite.Get("u2", "old", 30f, 6, "Old", automatic: true);

        var invite = Assert.IsType<TeamMessage.Invite>(ChatMessage.Get("u1", "c", Wire(Payload(5, body))));

        // None of the bodies reaches a fourth element, so the name is null and automatic false in
        // every case.
        Assert.Equal((team, timeout, maxPlayers, (string?)null, false), (invite.TeamID, invite.Timeout, invite.MaxPlayers, invite.Username, invite.Automatic));
        Assert.True(situation.Length > 0);
    }

    [Fact]
    public void A_rematch_answer_of_null_and_2_reads_no_party_and_rejected_and_a_short_one_reads_undecided()
    {
        var rejected = Assert.IsType<TeamMessage.PlayAgain>(ChatMessage.Get("u1", "c", Payload(6, TypedValue.Array(TypedValue.Null, TypedValue.Int32(2)))));
        Assert.Equal(((string?)null, PlayAgain.PlayAgainStatus.Rejected), (rejected.TeamId, rejected.Status));

        // This decodes into the same object as the answer above, so Undecided also shows that the
        // earlier Rejected was cleared.
        var shortOne = Assert.IsType<TeamMessage.PlayAgain>(ChatMessage.Get("u1", "c", Payload(6, TypedValue.Array(TypedValue.Text("t9")))));
        Assert.Equal(("t9", PlayAgain.PlayAgainStatus.Undecided), (shortOne.TeamId, shortOne.Status));
    }

    [Fact]
    public void The_shared_holders_give_the_registered_instances()
    {
        // The holders must return the registry's own objects, since a decode fills those and a
        // separate copy would keep stale values.
        Assert.Same(ChatMessage.Get<MatchmakingMessage.Join>(), MatchmakingMessages.Join);
        Assert.Same(ChatMessage.Get<MatchmakingMessage.Decline>(), MatchmakingMessages.Decline);
        Assert.Same(ChatMessage.Get<TeamMessage.Chat>(), TeamMessages.Chat);
        Assert.Same(ChatMessage.Get<TeamMessage.Kick>(), TeamMessages.Kick);
    }
}
