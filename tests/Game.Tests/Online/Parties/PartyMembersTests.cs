/*
 * Checks where party members sit, which moves are refused, and how a follower reads the leader's
 * map and the member records. Slots_and_invitations picks a private story method by the text of
 * its row; the story acts on one device, runs frames so that writes spread, and compares the lists
 * on the devices. Parties come either from _rig.Party, with working services on each side, or from
 * FollowerOfAHandLeader, where raw writes channel properties directly and can therefore send
 * values bob has to reject. TeamPlayers is also tested alone, without a party.
 */
using Darevev;
using Quillon.Game.Tests.Online.Support;
using Quillon.Services.Values;

namespace Quillon.Game.Tests.Online.Parties;

/// <summary>Members, slots and invitations: where newcomers sit, the leader's moves, the map the others follow, and the records they read.</summary>
public sealed class PartyMembersTests : IDisposable
{
    private readonly PartyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private OnlineTestWorld World => _rig.World;

    public static TheoryData<string> SlotCases =>
    [
        "an invited user takes his reserved slot on arrival",
        "with every lower slot held an invitation takes the slot equal to the party size",
        "refused moves change nothing",
        "a move is published at once, within a second of the last write",
        "a member who vanished keeps his slot until 30 s offline",
        "a device missing from the map still shows itself",
    ];

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Slots_and_invitations(string story)
    {
        switch (story)
        {
            case "an invited user takes his reserved slot on arrival":
                ReservedSlot();
                break;
            case "with every lower slot held an invitation takes the slot equal to the party size":
                SlotOfThePartySize();
                break;
            case "refused moves change nothing":
                RefusedMoves();
                break;
            case "a move is published at once, within a second of the last write":
                ForcedPublish();
                break;
            case "a member who vanished keeps his slot until 30 s offline":
                VanishedKeepsSlot();
                break;
            case "a device missing from the map still shows itself":
                MissingFromMap();
                break;
            // A row added to SlotCases without a case here fails instead of passing with nothing
            // run.
            default:
                Assert.Fail("no story " + story);
                break;
        }
    }

    /// <summary>
    /// Each row breaks one rule of the map. In the row of 65 entries the slots wrap at 64, so none
    /// of them holds the 64 that the next row tests, though user64 does share slot 0 with user0.
    /// </summary>
    public static TheoryData<string, TypedValue> UnreadableMaps => new()
    {
        { "not a map", TypedValue.Text("everyone") },
        { "65 entries", TypedValue.Map(Enumerable.Range(0, 65).Select(i => new KeyValuePair<string, TypedValue>("user" + i, TypedValue.Int32(i % 64)))) },
        { "a slot of 64", TypedValue.Map([new("x", TypedValue.Int32(64))]) },
        { "a negative slot", TypedValue.Map([new("x", TypedValue.Int32(-1))]) },
        { "a slot that is not a 32-bit integer", TypedValue.Map([new("x", TypedValue.Int64(2))]) },
        { "two members in one slot", TypedValue.Map([new("x", TypedValue.Int32(3)), new("y", TypedValue.Int32(3))]) },
    };

    [Theory]
    [MemberData(nameof(UnreadableMaps))]
    public void A_follower_ignores_a_map_it_cannot_read_with_one_warning(string why, TypedValue map)
    {
        // The party code is built from the length of the case name: "not a map" has 9 characters
        // and gives MAP9.
        var (raw, bob) = FollowerOfAHandLeader("MAP" + why.Length);
        _rig.WriteByHand(raw, bob.Team.ID!, Team.PROPERTY_PLAYERS, map);
        World.Run(1);

        // The last readable map stays in force: a bad one neither empties the list nor moves
        // anyone.
        Assert.Equal(["raw:0", "bob:1"], _rig.MembersOf(bob));
        Assert.Equal(1, _rig.CountLog("Ignoring a team player map"));
    }

    /// <summary>
    /// The lengths 10 and 12 lie on either side of the required 11, and two further rows keep 11
    /// values but change the kind of one. A wrong kind makes the whole record unreadable, not just
    /// that value.
    /// </summary>
    public static TheoryData<string, TypedValue> Records => new()
    {
        { "readable", Record() },
        { "10 values", TypedValue.Array(Record().AsArray.Take(10)) },
        { "12 values", TypedValue.Array([.. Record().AsArray, TypedValue.Int32(0)]) },
        { "total trophies as text", Record(trophies: TypedValue.Text("")) },
        { "a ping as a float", Record(ping: TypedValue.Float32(40f)) },
        { "not an array", TypedValue.Text("HOME") },
        { "removed", TypedValue.Null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_member_record_is_shown_only_when_it_is_11_values_of_the_known_kinds(string why, TypedValue record)
    {
        var (raw, bob) = FollowerOfAHandLeader("REC" + why.Length);
        var readable = why == "readable";

        _rig.WriteByHand(raw, bob.Team.ID!, raw.Id, record);
        // For a bad row the second write is another unreadable value, an array of one text. The
        // count of 1 below then shows that two writes in a row do not bring two warnings.
        _rig.WriteByHand(raw, bob.Team.ID!, raw.Id, readable ? record : TypedValue.Array(TypedValue.Text("again")));

        var member = bob.Team.Players.Get(raw.Id)!;
        Assert.Equal(readable, member.Data.IsValid);
        Assert.Equal(readable ? 0 : 1, _rig.CountLog("Player " + raw.Id + " published a team record that is not 11 values"));
        Assert.Equal(readable ? "raw" : "", member.UserName);

        // A good record makes the same member object readable again, so an earlier bad one leaves
        // no lasting mark on it.
        _rig.WriteByHand(raw, bob.Team.ID!, raw.Id, Record());
        Assert.True(member.Data.IsValid);
        Assert.Equal(1200, member.Data.ChampTrophies);
    }

    [Fact]
    public void The_local_record_is_published_whole_by_Set_and_read_by_every_member()
    {
        var players = _rig.Party("DATA1", 2, false, "ann", "bob");
        var (ann, bob) = (players[0], players[1]);
        var mine = ann.Team.Players.Get(ann.Id)!;
        Assert.False(mine.Data.IsValid);

        // The arguments follow the order of the 11 values in the published array, which is why the
        // total of 3000 can be read back below through its index. Until this call even the owner's
        // own record is not valid.
        mine.Data.Set("ann", "HOME", 40, ann.Id, 3000, 2, 1200, 3, 0, "J1", 1);
        World.Run(0.2);

        var seen = bob.Team.Players.Get(ann.Id)!.Data;
        Assert.True(seen.IsValid);
        Assert.Equal(("ann", "HOME", 40, 2, 1200, "J1", 1), (seen.UserName, seen.Status, seen.Ping, seen.Champ, seen.ChampTrophies, seen.ChampJubilation, seen.IsAndroid));
        Assert.Equal(TypedValue.Int32(3000), seen.GetDataObject().AsArray[TeamPlayerData.TOTAL_TROPHIES]);

        // A member writes only its own record; the world refuses anyone else's.
        bob.Chat.SetProperties("DATA1", TypedValueMap.Of((ann.Id, TypedValue.Array(TypedValue.Text("forged")))));
        World.Run(0.2);
        Assert.Equal("ann", bob.Team.Players.Get(ann.Id)!.UserName);
    }

    [Fact]
    public void The_member_list_compares_with_a_map_by_ids_and_slots_and_refuses_empty_ids()
    {
        var players = new TeamPlayers();
        players.Add("a", true, 0);
        players.Add("b", false, 2);

        // The map names b before a, so the comparison cannot depend on order. The three that
        // follow differ in a slot, in the number of members and in the integer kind: a 64-bit 2
        // does not equal slot 2.
        Assert.True(players.Compare(TypedValueMap.Of(("b", TypedValue.Int32(2)), ("a", TypedValue.Int32(0)))));
        Assert.False(players.Compare(TypedValueMap.Of(("a", TypedValue.Int32(0)), ("b", TypedValue.Int32(1)))));
        Assert.False(players.Compare(TypedValueMap.Of(("a", TypedValue.Int32(0)))));
        Assert.False(players.Compare(TypedValueMap.Of(("a", TypedValue.Int32(0)), ("b", TypedValue.Int64(2)))));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 0, ["b"] = 2 }, players.ToDictionary());
        // An integer looks a member up by slot, not by position: the list has two members, and
        // slot 2 still finds b.
        Assert.Equal("b", players.Get(2)!.UserID);
        Assert.Throws<ArgumentException>(() => players.Add("", false, 3));
        Assert.Throws<ArgumentException>(() => new TeamInvites(() => 0).Add("", 1, 15f));
    }

    /// <summary>
    /// Bob arrives before the invited cid, so only the reservation keeps slot 1 open: bob sits in 2
    /// and cid then takes 1. If cid came first, the order of arrival alone could give the same
    /// seats.
    /// </summary>
    private void ReservedSlot()
    {
        var ann = _rig.Party("SEAT1", 3, false, "ann")[0];
        var bob = _rig.InChat("bob");
        var cid = _rig.InChat("cid");
        ann.Team.Invite(cid.Id, "ann", false);
        Assert.Equal(1, ann.Team.Invites.Get(cid.Id)!.Slot);

        bob.Team.Join("SEAT1", 3, false);
        World.RunUntil(() => ann.Team.Players.Count == 2, 6);
        cid.Team.Join("SEAT1", 3, false);
        World.RunUntil(() => cid.Team.Players.Count == 3, 6);

        Assert.Equal(["ann:0", "cid:1", "bob:2"], _rig.MembersOf(ann));
        Assert.Equal(["ann:0", "cid:1", "bob:2"], _rig.MembersOf(cid));
        // The invitation is used up when its user arrives, which releases the reservation.
        Assert.Equal(0, ann.Team.Invites.Count);
        Assert.Contains(("Invite", ann.Id, ann.Id + ":" + cid.Id), cid.Received);
        Assert.Contains(World.LogText, line => line.Contains("Removed invite for incoming player " + cid.Id, StringComparison.Ordinal));
    }

    /// <summary>
    /// The party has two seats, 0 and 1. Ann holds 0, bob's invitation reserves 1, and cid's gets
    /// 2, which equals the party size. The repeated invitation for bob is refused and adds no
    /// entry.
    /// </summary>
    private void SlotOfThePartySize()
    {
        var ann = _rig.Party("SEAT2", 2, false, "ann")[0];
        var bob = _rig.InChat("bob");
        var cid = _rig.InChat("cid");
        ann.Team.Invite(bob.Id, "ann", false);
        ann.Team.Invite(cid.Id, "ann", false);
        ann.Team.Invite(bob.Id, "ann", false);

        Assert.Equal([1, 2], ann.Team.Invites.All.Select(invite => invite.Slot));
        Assert.Contains(World.LogText, line => line.Contains("[Invite] " + bob.Id + " is already invited!", StringComparison.Ordinal));

        // 15.1 s is 302 frames of 0.05 s, long enough for both invitations to lapse. Slot 1 is
        // then free, and bob can be invited to it again.
        World.Run(15.1);
        Assert.Equal(0, ann.Team.Invites.Count);
        ann.Team.Invite(bob.Id, "ann", false);
        Assert.Equal(1, ann.Team.Invites.Get(bob.Id)!.Slot);
    }

    private void RefusedMoves()
    {
        var players = _rig.Party("MOVE1", 6, true, "ann", "bob");
        var (ann, bob) = (players[0], players[1]);
        var cid = _rig.InChat("cid");
        ann.Team.Invite(cid.Id, "ann", false);

        // Slot 1 is bob's own, so even a move to where he already sits counts as taken. Slot 2 is
        // held by the invitation for cid, who is no member yet and so cannot be exchanged either.
        ann.Team.SetPlayerSlot(bob.Id, 1);
        ann.Team.SetPlayerSlot(bob.Id, 2);
        bob.Team.SetPlayerSlot(ann.Id, 4);
        ann.Team.ExchangePlayerSlots(bob.Id, bob.Id);
        ann.Team.ExchangePlayerSlots(bob.Id, cid.Id);
        // Gives a move that was wrongly accepted time to reach bob's list before both lists are
        // compared.
        World.Run(1.2);

        string[] errors =
        [
            "[SetPlayerSlot] Slot 1 is already taken!", "[SetPlayerSlot] Slot 2 is reserved!", "[SetPlayerSlot] Not a leader!",
            "[ExchangePlayerSlots] Same user IDs!", "[ExchangePlayerSlots] Player " + cid.Id + " is not in your team!",
        ];
        // Cuts each line after the 7 characters of "[Team] ", so the messages are compared whole
        // and in the order of the calls.
        Assert.Equal(errors, World.Lines.Lines.Where(line => line.Kind == "error" && line.Line.Contains("[Team] [", StringComparison.Ordinal))
            .Select(line => line.Line[(line.Line.IndexOf("[Team] ", StringComparison.Ordinal) + 7)..]));
        Assert.Equal(["ann:0", "bob:1"], _rig.MembersOf(ann));
        Assert.Equal(["ann:0", "bob:1"], _rig.MembersOf(bob));
    }

    private void ForcedPublish()
    {
        var players = _rig.Party("MOVE2", 6, true, "ann", "bob");
        var (ann, bob) = (players[0], players[1]);
        // Forming the party has already written the map, so the test counts from here and not from
        // zero.
        var writes = _rig.CountLog("Updating 2 team players => channel properties");

        ann.Team.SetPlayerSlot(bob.Id, 4);
        World.Run(0.1);
        Assert.Equal(["ann:0", "bob:4"], _rig.MembersOf(bob));

        ann.Team.ExchangePlayerSlots(ann.Id, bob.Id);
        World.Run(0.1);
        Assert.Equal(["bob:0", "ann:4"], _rig.MembersOf(bob));
        // The two moves come 0.1 s apart and each makes a write of its own: nothing is held back
        // or merged. The first changes bob's slot, the second changes bob's and ann's, which makes
        // the three events below.
        Assert.Equal(writes + 2, _rig.CountLog("Updating 2 team players => channel properties"));
        Assert.Equal(["OnPlayerSlotChanged bob", "OnPlayerSlotChanged bob", "OnPlayerSlotChanged ann"], _rig.EventsOf(bob).Where(e => e.StartsWith("OnPlayerSlotChanged", StringComparison.Ordinal)));
    }

    private void VanishedKeepsSlot()
    {
        var players = _rig.Party("KEEP1", 3, false, "ann", "bob", "cid");
        var (ann, bob, cid) = (players[0], players[1], players[2]);
        // Only the chat goes down and Leave is not called, so to the others bob has vanished and
        // has not left.
        bob.Chat.Disconnect();
        World.Run(20);

        Assert.Equal(["ann:0", "bob:1", "cid:2"], _rig.MembersOf(ann));
        Assert.Equal(["ann:0", "bob:1", "cid:2"], _rig.MembersOf(cid));
        Assert.Equal(ETeamStatus.Offline, cid.Team.Players.Get(bob.Id)!.Status);

        // Brings the time offline to 30.5 s, just past the 30 s limit. Cid keeps slot 2, as the
        // members who remain do not move up.
        World.Run(10.5);
        Assert.Equal(["ann:0", "cid:2"], _rig.MembersOf(cid));
    }

    /// <summary>
    /// The new map names raw alone. Bob, who was seated in slot 1 before, keeps himself there and
    /// stays connected, unlike a newcomer, whose list stays empty until a map names him.
    /// </summary>
    private void MissingFromMap()
    {
        var (raw, bob) = FollowerOfAHandLeader("LOST1");
        _rig.WriteByHand(raw, "LOST1", Team.PROPERTY_PLAYERS, PartyRig.Slots((raw, 0)));
        World.Run(0.5);

        Assert.Equal(["raw:0", "bob:1"], _rig.MembersOf(bob));
        Assert.True(bob.Team.IsConnected);
    }

    /// <summary>A party whose leader speaks the protocol by hand, with bob following it in slot 1.</summary>
    private (OnlinePlayer Raw, OnlinePlayer Bob) FollowerOfAHandLeader(string code)
    {
        // The channel, the leader and the other properties are written before bob joins, so he
        // finds a party that is already led and does not have to set one up.
        var raw = _rig.ByHand("raw");
        _rig.SubscribeByHand(raw, code, 3);
        _rig.WriteByHand(raw, code, Team.PROPERTY_LEADER, TypedValue.Text(raw.Id));
        _rig.WriteByHand(raw, code, Team.PROPERTY_IS_CUSTOM_GAME, TypedValue.False);
        _rig.WriteByHand(raw, code, Team.PROPERTY_PLAYERS, PartyRig.Slots((raw, 0)));

        var bob = _rig.InChat("bob");
        bob.Team.Join(code, 3, false);
        World.RunUntil(() => bob.Team.IsConnected, 6);
        World.Run(0.5);
        // Bob is connected but shows no members, because the map does not name him yet. The next
        // write seats him, and the tests start from that state.
        Assert.Empty(bob.Team.Players.All);

        _rig.WriteByHand(raw, code, Team.PROPERTY_PLAYERS, PartyRig.Slots((raw, 0), (bob, 1)));
        Assert.Equal(["raw:0", "bob:1"], _rig.MembersOf(bob));
        Assert.Equal(["OnJoined bob"], _rig.EventsOf(bob));
        return (raw, bob);
    }

    /// <summary>
    /// Builds a readable record of 11 values in which a test can replace the trophies or the ping.
    /// The tenth value is null here and the text J1 in the Set test, so both kinds are accepted
    /// there.
    /// </summary>
    private static TypedValue Record(TypedValue? trophies = null, TypedValue? ping = null) => TypedValue.Array(
        TypedValue.Text("raw"), TypedValue.Text("HOME"), ping ?? TypedValue.Int32(40), TypedValue.Text("PF"), trophies ?? TypedValue.Int32(3000),
        TypedValue.Int32(2), TypedValue.Int32(1200), TypedValue.Int32(3), TypedValue.Int32(0), TypedValue.Null, TypedValue.Int32(1));
}
