/*
 * Plays joining, leaving, leadership, disconnection and kicks on the devices of several players in
 * one world. Party_edge_case picks a story method by the text of its row; the method acts through
 * one player's Team or Chat, runs frames, and reads the members, events and log lines that follow.
 * Pair and Three supply a settled party with ann leading from slot 0. The players write to one
 * log, so a count of lines covers all the devices in a test.
 */
using Darevev;
using Quillon.Game.Tests.Online.Support;

namespace Quillon.Game.Tests.Online.Parties;

/// <summary>
/// The party service on one world: several players' chat and party services, a manual clock. The edge cases of
/// joining, leaving, leadership, dropping out and kicks form one table; each row is a short story told on the devices.
/// </summary>
public sealed class PartyServiceTests : IDisposable
{
    private readonly PartyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private OnlineTestWorld World => _rig.World;

    public static TheoryData<string> EdgeCases =>
    [
        "create with an empty id",
        "join of the same party is kept, another size joins again",
        "a leader who leaves hands over",
        "a leader who vanishes is replaced and everyone agrees after 1 s",
        "a proper leave drops at once, a vanish after 30 s with a reminder each second",
        "a reconnection keeps the slot",
        "a long frame counts at most 1 s offline",
        "a kick from the leader counts, one from a member does not",
        "a chat drop leaves and joins again",
        "a kick replayed from the history is ignored",
        "a full channel keeps being retried",
    ];

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Party_edge_case(string story)
    {
        switch (story)
        {
            case "create with an empty id":
                CreateWithEmptyId();
                break;
            case "join of the same party is kept, another size joins again":
                JoinOfTheSameParty();
                break;
            case "a leader who leaves hands over":
                LeaderHandsOver();
                break;
            case "a leader who vanishes is replaced and everyone agrees after 1 s":
                LeaderVanishes();
                break;
            case "a proper leave drops at once, a vanish after 30 s with a reminder each second":
                LeaveAgainstVanish();
                break;
            case "a reconnection keeps the slot":
                ReconnectionKeepsSlot();
                break;
            case "a long frame counts at most 1 s offline":
                LongFrame();
                break;
            case "a kick from the leader counts, one from a member does not":
                Kicks();
                break;
            case "a chat drop leaves and joins again":
                ChatDrop();
                break;
            case "a kick replayed from the history is ignored":
                KickFromHistory();
                break;
            case "a full channel keeps being retried":
                FullChannel();
                break;
            default:
                // Catches a row of EdgeCases that has no story method, which would otherwise pass
                // untested.
                Assert.Fail("no story " + story);
                break;
        }
    }

    [Fact]
    public void Without_a_party_or_a_chat_the_party_reads_empty()
    {
        var ann = _rig.InChat("ann");
        AssertEmpty(ann.Team);
        // Null means there is no party at all, also for a Team that was never given any services.
        // The empty list further down means a party without members.
        Assert.Null(ann.Team.GetTeamUserIDs());
        Assert.Null(new Team().GetTeamUserIDs());

        ann.Team.Create("NOCHT", 2, true);
        // The chat goes down right after Create, before the test runs a frame. The party therefore
        // has an id and counts as valid, but has no channel to read a leader or settings from.
        ann.Chat.Disconnect();
        World.Run(0.2);

        Assert.True(ann.Team.IsValid);
        AssertEmpty(ann.Team);
        Assert.Equal([], ann.Team.GetTeamUserIDs()!);

        static void AssertEmpty(Team team)
        {
            Assert.Null(team.LeaderID);
            Assert.False(team.IsLeader);
            Assert.False(team.IsCustomGame);
            Assert.False(team.BotsOn);
            Assert.False(team.IsEndless);
            Assert.Equal(-1, team.ServerPlayerCount);
        }
    }

    [Theory]
    [InlineData("kick", "", "[Kick] Invalid user ID!")]
    [InlineData("kick", "self", "[Kick] Cannot kick self!")]
    [InlineData("promote", "self", "[Promote] Cannot promote self!")]
    [InlineData("promote", "stranger", "[Promote] Player {stranger} is not in your team!")]
    [InlineData("promote by a member", "ann", "[Promote] Not a leader!")]
    [InlineData("chat without a party", "", "[Chat] You have no team!")]
    [InlineData("leave without a party", "", "[Leave] You have no team!")]
    public void Refused_operations_log_one_error_in_group_Team_and_change_nothing(string operation, string target, string error)
    {
        var (ann, bob) = Pair("REFUS");
        var stranger = _rig.InChat("stranger");
        // "self" and "ann" give the same id; what differs is who acts. Ann targets herself in the
        // first case, and bob targets his leader in the second. The remaining targets give an
        // empty id.
        var id = target switch { "self" => ann.Id, "stranger" => stranger.Id, "ann" => ann.Id, _ => "" };
        var leaderBefore = ann.Team.LeaderID;

        switch (operation)
        {
            case "kick":
                ann.Team.Kick(id, "x");
                break;
            case "promote":
                ann.Team.SetLeader(id);
                break;
            case "promote by a member":
                bob.Team.SetLeader(id);
                break;
            case "chat without a party":
                stranger.Team.Chat(stranger.Id, "stranger", "hello");
                break;
            // Takes the row "leave without a party", the one operation not named above.
            default:
                stranger.Team.Leave();
                break;
        }

        // Leaves time for a change to spread, so the unchanged leader and the list on bob's device
        // mean something.
        World.Run(1.5);

        // The stranger's id is known only after login, so the row holds a placeholder that is
        // filled in here.
        var expected = error.Replace("{stranger}", stranger.Id, StringComparison.Ordinal);
        Assert.Single(World.Lines.Lines, line => line.Kind == "error" && line.Line.Contains("[Team] " + expected, StringComparison.Ordinal));
        Assert.Equal(leaderBefore, ann.Team.LeaderID);
        Assert.Equal(["ann:0", "bob:1"], _rig.MembersOf(bob));
    }

    private void CreateWithEmptyId()
    {
        var ann = _rig.InChat("ann");
        ann.Team.Create("", 2, false);
        World.RunUntil(() => ann.Team.Players.Count == 1, 3);
        World.Run(0.2);

        // With an empty id the party takes the id of the player who creates it.
        Assert.Equal(ann.Id, ann.Team.ID);
        Assert.Equal(["OnJoined ann", "OnLeaderChanged ann"], _rig.EventsOf(ann));
        Assert.True(ann.Team.IsLeader);
        Assert.Equal(["ann:0"], _rig.MembersOf(ann));
        // The member list has to be in the channel properties too, since the other devices read
        // the map from there.
        Assert.Equal(PartyRig.Slots((ann, 0)), ann.Team.GetChatChannel()!.Properties[Team.PROPERTY_PLAYERS]);
        Assert.True(ann.Team.IsNewChannel);
        Assert.Equal([ann.Id], ann.Team.GetTeamUserIDs()!);
    }

    private void JoinOfTheSameParty()
    {
        var ann = _rig.InChat("ann");
        ann.Team.Join("SAME1", 2, false);
        ann.Team.Join("SAME1", 2, false);
        World.RunUntil(() => ann.Team.Players.Count == 1, 3);
        // The second call came while the first join was still under way, and this one comes with
        // ann already seated. Neither starts a new attempt, so the log line is counted once.
        ann.Team.Join("SAME1", 2, false);
        World.Run(1);
        Assert.Equal(1, _rig.CountLog("Join or create team SAME1 ..."));
        Assert.Equal(["OnJoined ann", "OnLeaderChanged ann"], _rig.EventsOf(ann));

        // Another size makes it a new request: ann leaves and joins again, which adds one log
        // line, an OnLeft and an OnJoined.
        ann.Team.Join("SAME1", 3, false);
        World.RunUntil(() => ann.Team.Players.Count == 1, 3);
        World.Run(0.2);

        Assert.Equal(2, _rig.CountLog("Join or create team SAME1 ..."));
        Assert.Equal(["OnJoined ann", "OnLeaderChanged ann", "OnLeft ann", "OnJoined ann"], _rig.EventsOf(ann));

        // The size is the channel's, whatever a later join asked for.
        Assert.Equal(2, ann.Team.MaxPlayers);
    }

    private void LeaderHandsOver()
    {
        var (ann, bob, cid) = Three("HAND1");
        ann.Team.Leave();
        World.Run(1.5);

        Assert.Contains(World.LogText, line => line.Contains("Passing leadership to " + bob.Id, StringComparison.Ordinal));
        Assert.False(ann.Team.IsValid);
        Assert.Contains("OnLeft ann", _rig.EventsOf(ann));
        Assert.True(bob.Team.IsLeader);
        Assert.Equal(bob.Id, cid.Team.LeaderID);
        // The slots stay as they were after the handover: bob leads from slot 1 and slot 0 stays
        // empty.
        Assert.Equal(["bob:1", "cid:2"], _rig.MembersOf(bob));
        Assert.Equal(["bob:1", "cid:2"], _rig.MembersOf(cid));
    }

    private void LeaderVanishes()
    {
        var (ann, bob, cid) = Three("GONE1");
        // Ann is cut off without calling Leave, so she passes nothing on and the others have to
        // notice that she is gone.
        ann.Chat.Disconnect();
        World.Run(0.3);
        Assert.Contains(World.LogText, line => line.Contains("Leader " + ann.Id + " not present, taking over", StringComparison.Ordinal));

        World.Run(1.2);
        // The count is taken after 1.5 s and must be the same 2 s later. A higher one would mean
        // that bob and cid still take the lead from each other.
        var takeovers = _rig.CountLog("not present, taking over");
        World.Run(2);

        var leader = bob.Team.LeaderID;
        // Either of the two may win, so the test asks only that both name the same leader and that
        // exactly one of them leads.
        Assert.Contains(leader, new[] { bob.Id, cid.Id });
        Assert.Equal(leader, cid.Team.LeaderID);
        Assert.True(bob.Team.IsLeader ^ cid.Team.IsLeader);
        Assert.Equal(takeovers, _rig.CountLog("not present, taking over"));
    }

    private void LeaveAgainstVanish()
    {
        var (ann, bob, cid) = Three("VANI1");
        bob.Team.Leave();
        var dropped = World.RunUntil(() => !ann.Team.Players.Contains(bob.Id), 1);
        // RunUntil returns the time in frames of 0.05 s, so 0.2 s allows four. A proper leave must
        // not wait for the 30 s limit.
        Assert.True(dropped <= 0.2, $"a leave was dropped after {dropped} s");
        World.RunUntil(() => !cid.Team.Players.Contains(bob.Id), 2);
        Assert.Contains("OnPlayerLeft bob", _rig.EventsOf(cid));

        cid.Chat.Disconnect();
        World.Run(0.1);
        Assert.Contains("OnPlayerDisconnected cid", _rig.EventsOf(ann));
        var offline = World.RunUntil(() => !ann.Team.Players.Contains(cid.Id), 32);

        // The 0.1 s run before the measurement is not part of this figure, so the range stands for
        // about 30.0 to 30.4 s offline.
        Assert.InRange(offline, 29.9, 30.3);
        // One reminder a second over 30 s makes 29 or 30, depending on where the first and last
        // fall.
        Assert.InRange(_rig.CountLog("Sent Darevev.TeamMessage+Join message to user " + cid.Id), 29, 30);
        Assert.Contains("OnPlayerLeft cid", _rig.EventsOf(ann));
    }

    private void ReconnectionKeepsSlot()
    {
        var (ann, bob, _) = Three("BACK1");
        bob.Chat.Disconnect();
        // 10 s is well below the 30 s limit, so ann still lists bob as offline and holds slot 1
        // for him.
        World.Run(10);
        Assert.Equal(ETeamStatus.Offline, ann.Team.Players.Get(bob.Id)!.Status);

        bob.Chat.Connect(bob.Id);
        World.RunUntil(() => bob.Team.Players.Count == 3, 8);
        World.Run(0.2);

        Assert.Equal(1, ann.Team.Players.Get(bob.Id)!.Slot);
        Assert.Equal(ETeamStatus.Online, ann.Team.Players.Get(bob.Id)!.Status);
        Assert.Contains("OnPlayerReconnected bob", _rig.EventsOf(ann));
        // The filter keeps the events about bob's own party and drops those about players. On his
        // own device he left and joined again, while ann saw a reconnection.
        Assert.Equal(["OnJoined bob", "OnLeft bob", "OnJoined bob"], _rig.EventsOf(bob).Where(e => e.EndsWith(" bob", StringComparison.Ordinal) && !e.StartsWith("OnPlayer", StringComparison.Ordinal)));
        Assert.Equal(["ann:0", "bob:1", "cid:2"], _rig.MembersOf(bob));
    }

    private void LongFrame()
    {
        var (ann, bob) = Pair("LONG1");
        bob.Chat.Disconnect();
        World.RunUntil(() => ann.Team.Players.Get(bob.Id)!.Status == ETeamStatus.Offline, 1);
        var before = ann.Team.Players.Get(bob.Id)!.Timeout;

        // With the engine's limit at 10 s, a frame of 5 s stays below it. That Timeout grows by
        // only 1 s must then come from the party's own count, so one slow frame cannot use up a
        // member's 30 s.
        World.Host.Engine.Time.MaximumDeltaTime = 10f;
        World.Frame(5);

        Assert.Equal(before + 1f, ann.Team.Players.Get(bob.Id)!.Timeout, 4);
    }

    private void Kicks()
    {
        var (ann, bob, cid) = Three("KICK1");
        bob.Team.Kick(cid.Id, "NOT THE LEADER");
        // A kick from bob needs time to arrive before its lack of effect can be checked.
        World.Run(1);
        Assert.True(cid.Team.IsConnected);
        Assert.Equal(3, ann.Team.Players.Count);

        ann.Team.Kick(bob.Id, "LEADER KICKED YOU");
        World.RunUntil(() => !ann.Team.Players.Contains(bob.Id), 1);

        Assert.False(bob.Team.IsValid);
        Assert.Contains(World.LogText, line => line.Contains("Kicked from team KICK1, reason LEADER KICKED YOU", StringComparison.Ordinal));
        // The log is shared, so a single line also shows that bob's earlier kick removed nobody.
        Assert.Single(World.LogText, line => line.Contains("Kicked from team", StringComparison.Ordinal));
        Assert.Equal(["ann:0", "cid:2"], _rig.MembersOf(cid));
    }

    private void ChatDrop()
    {
        var (_, bob) = Pair("DROP1");
        // Cuts the client underneath the chat service and makes no call to Connect afterwards, so
        // the service has to come back by itself. Bob keeps the party id meanwhile, which lets him
        // join again.
        bob.ChatClient.Disconnect();
        World.Run(0.1);
        Assert.Contains("OnLeft bob", _rig.EventsOf(bob));
        Assert.Equal("DROP1", bob.Team.ID);

        World.RunUntil(() => bob.Team.Players.Count == 2, 6);
        Assert.Equal(["OnJoined bob", "OnLeft bob", "OnJoined bob"], _rig.EventsOf(bob).Where(e => e is "OnJoined bob" or "OnLeft bob"));
    }

    private void KickFromHistory()
    {
        var (ann, bob) = Pair("HIST1");
        ann.Team.Kick(bob.Id, "LEADER KICKED YOU");
        World.RunUntil(() => !bob.Team.IsValid, 1);

        // Bob returns to the channel in which the kick was sent, so he can meet that message again
        // in its history.
        bob.Team.Join("HIST1", 2, false);
        World.RunUntil(() => bob.Team.Players.Count == 2, 6);
        // Leaves time for a replayed kick to take effect; it would show as a second "Kicked from
        // team" line.
        World.Run(2);

        Assert.True(bob.Team.IsConnected);
        Assert.Equal(["ann:0", "bob:1"], _rig.MembersOf(ann));
        Assert.Single(World.LogText, line => line.Contains("Kicked from team", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pair fills both seats, so cid's join must fail for as long as ann and bob stay.
    /// </summary>
    private void FullChannel()
    {
        var (_, bob) = Pair("FULL1");
        var cid = _rig.InChat("cid");
        cid.Team.Join("FULL1", 2, false);
        World.Run(12);

        Assert.False(cid.Team.IsConnected);
        // The subtraction takes off one attempt each for ann and bob. What is left is cid's, and
        // at least two within 12 s show a retry.
        Assert.True(_rig.CountLog("Join or create team FULL1 ...") - 2 >= 2, "the full channel was not tried again");
        Assert.Contains(World.LogText, line => line.Contains("Failed to join or create team FULL1", StringComparison.Ordinal));

        bob.Team.Leave();
        // The test does not call Join again: cid's own retry finds the free seat and takes bob's
        // slot 1.
        World.RunUntil(() => cid.Team.Players.Count == 2, 8);
        Assert.Equal(["ann:0", "cid:1"], _rig.MembersOf(cid));
    }

    private (OnlinePlayer, OnlinePlayer) Pair(string code)
    {
        var players = _rig.Party(code, 2, false, "ann", "bob");
        // Four more frames let the first events and map writes settle before a story begins.
        World.Run(0.2);
        return (players[0], players[1]);
    }

    /// <summary>
    /// Gives ann slot 0, bob 1 and cid 2, with no free seat. The stories rely on these numbers when
    /// they check who leads and who keeps which slot.
    /// </summary>
    private (OnlinePlayer, OnlinePlayer, OnlinePlayer) Three(string code)
    {
        var players = _rig.Party(code, 3, false, "ann", "bob", "cid");
        World.Run(0.2);
        return (players[0], players[1], players[2]);
    }
}
