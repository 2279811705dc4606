/*
 * Tests a relay that gathers the members' inputs into one confirmed set per tick and sends the
 * same stream to all runners. Most tests build a RelayRig, connect clients, publish a
 * configuration, and then alternate client sends with ticks or clock steps before checking the
 * session's counters and the messages the clients got. Started does the opening for tests that
 * need a running session. Time moves by explicit steps, so the order of send, step and tick
 * decides what is confirmed, and moving one of them changes the expected numbers.
 */
using System.Buffers.Binary;
using Quillon.Services.Calls;
using Quillon.Services.Relay;
using Quillon.Services.Relay.InProcess;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Tests.Relay.Support;

namespace Quillon.Services.Tests.Relay;

public class LockstepRelayTests
{
    /// <summary>A started session of the named members, all connected, at the moment its clock started.</summary>
    private static (RelayRig Rig, DateTime Start) Started(int slots, params string[] users)
    {
        var rig = new RelayRig(slots);
        foreach (var user in users)
        {
            rig.Connect(user);
        }

        // With the members connected before the configuration is published, one tick is enough to
        // start the session without the ten-second wait. The clock read after it is the zero point
        // from which StepToDue counts due times.
        rig.Publish();
        rig.Tick();
        Assert.Equal(RelayRoomState.Ticking, rig.Session.State);
        return (rig, rig.Clock.UtcNow);
    }

    /// <summary>
    /// Room events in order: +u joins, ~u drops (inactive), -u leaves for good, ! runs the session until a
    /// tick is confirmed, so every binding so far is in the stream.
    /// </summary>
    public static TheoryData<int, string, string> Bindings => new()
    {
        { 4, "+a +b +c", "a=1 b=2 c=3" },
        { 4, "+a +b -a +c", "a=0 b=2 c=1" },
        { 4, "+a +b ~a +c +a", "a=1 b=2 c=3" },
        { 2, "+a +b ~b +c +b", "a=1 b=2 c=0" },
        { 2, "+a +b ! -a +c +a", "a=1 b=2 c=0" },
        { 3, "+a +b ! -b +c +b", "a=1 b=2 c=3" },
    };

    /// <summary>
    /// An actor is the slot plus one, and 0 means no slot. In "+a +b -a +c" a leaves before a tick
    /// has named him, so c takes slot 0 and becomes actor 1. In "+a +b ! -a +c +a" the tick has
    /// bound a to slot 0, so c finds the two-slot room full and a comes back as actor 1. Dropping
    /// with ~ keeps the slot even before a tick.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_member_takes_the_lowest_free_slot_and_keeps_it_for_the_room_s_life_once_the_stream_has_named_him(int slots, string events, string actors)
    {
        var rig = new RelayRig(slots);
        var active = new HashSet<string>();
        foreach (var step in events.Split(' '))
        {
            var user = step[1..];
            switch (step[0])
            {
                case '+':
                    rig.Join(user);
                    active.Add(user);
                    break;
                case '~':
                    rig.Relay.MemberInactive(RelayRig.Room, user);
                    active.Remove(user);
                    break;
                case '-':
                    rig.Relay.MemberLeft(RelayRig.Room, user);
                    active.Remove(user);
                    break;
                default:
                    // Members who left or dropped are not connected; the session starts at once
                    // because the active ones are in.
                    foreach (var member in active)
                    {
                        rig.Connect(member);
                    }

                    rig.Publish();
                    rig.Tick();
                    // A tick at 60 per second lasts about 16.7 ms, so 20 ms makes tick 1 due but
                    // not tick 2. Nobody sends input, so the tick is confirmed by time alone.
                    rig.Step(TimeSpan.FromMilliseconds(20));
                    Assert.Equal(1, rig.Session.ConfirmedTick);
                    break;
            }
        }

        // Rebuilds the whole expected text from the relay's answers, so a failure shows the slots
        // of the whole room.
        Assert.Equal(actors, string.Join(" ", actors.Split(' ').Select(a => a[0] + "=" + rig.Relay.ActorOf(RelayRig.Room, a[..1]))));
    }

    /// <summary>
    /// Three members join but only the given number connect. With two of three in, the session
    /// still waits at 9.9 s and starts at 10.0 s; with none in, even 30 s do not start it, as there
    /// is no first runner to count from. Without a configuration three connected runners are not
    /// enough either.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 20.0, false)]
    [InlineData(true, 3, 0.0, true)]
    [InlineData(true, 2, 9.9, false)]
    [InlineData(true, 2, 10.0, true)]
    [InlineData(true, 0, 30.0, false)]
    public void The_session_opens_on_the_configuration_and_starts_when_every_runner_is_in_or_ten_seconds_after_the_first(bool published, int runners, double seconds, bool ticking)
    {
        var rig = new RelayRig(4);
        foreach (var user in new[] { "a", "b", "c" })
        {
            rig.Join(user);
        }

        foreach (var user in new[] { "a", "b", "c" }.Take(runners))
        {
            rig.Connect(user);
        }

        // This tick comes before the configuration, so runners already in must get their welcome
        // later, when it is published.
        rig.Tick();
        if (published)
        {
            rig.Publish([7, 7]);
        }

        rig.Step(TimeSpan.FromSeconds(seconds));
        // Ticking implies a published configuration, so it is tested first; then publication alone
        // separates Open from Waiting.
        Assert.Equal(ticking ? RelayRoomState.Ticking : published ? RelayRoomState.Open : RelayRoomState.Waiting, rig.Session.State);
        Assert.All(rig.Clients, c => Assert.Equal(published ? 1 : 0, c.Of(RelayMessageKind.Welcome).Count()));
        Assert.All(rig.Clients, c => Assert.Equal(ticking ? 1 : 0, c.Of(RelayMessageKind.Started).Count()));
    }

    [Fact]
    public void The_first_configuration_stands_and_goes_to_every_runner_with_the_session_settings()
    {
        var rig = new RelayRig(4);
        var a = rig.Connect("a");
        rig.Connect("b");
        rig.Publish([1, 2, 3]);
        // The second configuration changes nothing for the runners and only leaves a warning: the
        // welcome below still carries 1, 2, 3.
        rig.Publish([9]);
        rig.Tick();

        var welcome = WelcomeMessage.Read(Assert.Single(a.Of(RelayMessageKind.Welcome)));
        // Slot 0 goes with actor 1, since actors count from one. The history is 0 because no tick
        // has been confirmed when the welcome is written.
        Assert.Equal((0, 1, 4, 60, 2, 60, 0), (welcome.Slot, welcome.Actor, welcome.Slots, welcome.TickRate, welcome.InputDelay, welcome.ChecksumInterval, welcome.HistoryTicks));
        Assert.Equal(new byte[] { 1, 2, 3 }, welcome.RuntimeConfig.ToArray());
        Assert.Contains(rig.Log.Lines, l => l.Level == ServiceLogLevel.Warning && l.Message.Contains("published again"));
    }

    [Fact]
    public void A_tick_is_confirmed_once_every_waited_for_input_is_in_but_never_beyond_the_delay_ahead_of_its_due_time()
    {
        var (rig, start) = Started(4, "a", "b");
        var (a, b) = (rig.Clients[0], rig.Clients[1]);
        rig.Connect("s", spectator: true);
        // Both players are six ticks ahead, so inputs are not what holds the session back: at time
        // zero the input delay of 2 stops it at tick 2.
        a.Inputs(1, 6);
        b.Inputs(1, 6);
        rig.Tick();

        // Nobody waits for a spectator; the clock allows ticks up to the input delay ahead of the due one.
        Assert.Equal(2, rig.Session.ConfirmedTick);
        rig.StepToDue(start, 2);

        // A joiner sends nothing while he rebuilds the match, and is not waited for until he does.
        var joiner = rig.Connect("d");
        a.Inputs(7, 8);
        b.Inputs(7, 8);
        // Tick 3 is due, so 3 + 2 = 5 is the furthest allowed, and it is reached although the
        // joiner has sent nothing.
        rig.StepToDue(start, 3);
        Assert.Equal(5, rig.Session.ConfirmedTick);
        rig.StepToDue(start, 6);
        Assert.Equal(8, rig.Session.ConfirmedTick);
        joiner.Inputs(9, 9);
        a.Inputs(9, 9);
        // The clock now allows tick 9, and the joiner and a have sent theirs; only b's input is
        // missing, so the session stays at 8.
        rig.StepToDue(start, 7);
        Assert.Equal(8, rig.Session.ConfirmedTick);
        b.Inputs(9, 9);
        // No time passes here: the missing input alone releases tick 9.
        rig.Tick();
        Assert.Equal(9, rig.Session.ConfirmedTick);

        // From his first input on, the joiner is waited for like everyone.
        a.Inputs(10, 10);
        b.Inputs(10, 10);
        // Tick 10 is allowed by the clock and a and b are in, so it is the joiner who holds it
        // back.
        rig.StepToDue(start, 8);
        Assert.Equal(9, rig.Session.ConfirmedTick);
        joiner.Inputs(10, 10);
        rig.Tick();
        Assert.Equal(10, rig.Session.ConfirmedTick);

        // Sets begin at tick 1, so element 4 is tick 5. The spectator in slot 2 and the joiner in
        // slot 3 are absent there.
        var set = a.Sets.ElementAt(4);
        Assert.Equal((true, true, false, false), (set.Slots[0].Present, set.Slots[1].Present, set.Slots[2].Present, set.Slots[3].Present));
        Assert.Equal(new byte[] { 1, 5, 0, 0 }, set.Slots[1].Input);
        // The last set is tick 10, which had to wait for the joiner's input; he sits in slot 3
        // because the spectator took slot 2.
        Assert.True(a.Sets.Last().Slots[3].Present);
    }

    [Fact]
    public void At_its_due_time_a_tick_goes_without_a_missing_input_which_then_counts_as_late()
    {
        var (rig, start) = Started(2, "a", "b");
        var (a, b) = (rig.Clients[0], rig.Clients[1]);
        a.Inputs(1, 3);
        b.Inputs(1, 1);
        rig.Tick();
        Assert.Equal(1, rig.Session.ConfirmedTick);

        // The clock would allow up to tick 3 here, but b's input for tick 2 is missing and that
        // tick is not yet due, so it is held.
        rig.StepToDue(start, 1);
        Assert.Equal(1, rig.Session.ConfirmedTick);
        // Now tick 2 itself is due and goes out with b marked absent. Tick 3 is not due and still
        // waits for him.
        rig.StepToDue(start, 2);
        Assert.Equal(2, rig.Session.ConfirmedTick);
        var set = a.Sets.Last();
        Assert.Equal(2, set.Tick);
        Assert.True(set.Slots[0].Present);
        Assert.False(set.Slots[1].Present);

        // Input 2 comes after its tick was confirmed and only raises the late count; input 3 is in
        // time and completes tick 3 at once.
        b.Inputs(2, 3);
        rig.Tick();
        Assert.Equal(1, rig.Session.LateInputs);
        Assert.Equal(3, rig.Session.ConfirmedTick);

        // Tick 3 is the last one confirmed, so this input lies one tick beyond the window ahead of
        // it. It is counted apart from late inputs and does not disturb the session.
        b.Input(3 + PendingInputs.Window + 1, [1]);
        rig.Tick();
        Assert.Equal(1, rig.Session.InputsOutsideWindow);
    }

    [Fact]
    public void Player_data_is_stamped_with_the_sender_s_actor_whatever_it_claimed_and_waits_a_tick_behind_a_command()
    {
        var (rig, start) = Started(2, "a", "b");
        var (a, b) = (rig.Clients[0], rig.Clients[1]);
        // The last four bytes are where the actor belongs. The 99s claim a false one and must be
        // replaced by b's actor 2, little-endian, while 10, 20, 30 stay.
        b.PlayerData(1, [10, 20, 30, 99, 99, 99, 99]);
        a.PlayerData(2, [1, 2, 3, 4, 5]);
        // The command shares tick 2 with a's player data above. A slot does not carry both in one
        // tick, so the data moves to tick 3.
        a.Input(2, [0, 0, 0, 0], command: 3, payload: [0xD0, 0x07, 0, 0]);
        b.Input(2, [0, 0, 0, 0], command: 2, payload: []);
        // Neither player sends inputs for ticks 1 and 3, so the three ticks are reached only by
        // letting their due times pass.
        rig.StepToDue(start, 3);

        var stamped = a.Stream.Where(i => i.Kind == RelayMessageKind.StampedPlayerData).Select(i =>
        {
            var m = StampedPlayerDataMessage.Read(i.Bytes);
            return (m.Tick, m.Slot, Data: m.Data.ToArray());
        }).ToList();
        Assert.Equal((1, 1), (stamped[0].Tick, stamped[0].Slot));
        Assert.Equal(new byte[] { 10, 20, 30, 2, 0, 0, 0 }, stamped[0].Data);
        Assert.Equal((3, 0), (stamped[1].Tick, stamped[1].Slot));
        // Of a's five bytes only the first survives; the other four are overwritten with his actor
        // 1.
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(stamped[1].Data.AsSpan(^4)));

        var sets = a.Sets.ToList();
        Assert.True(sets[0].Slots[1].PlayerData);
        Assert.Equal(3, sets[1].Slots[0].CommandKind);
        Assert.Equal(new byte[] { 0xD0, 0x07, 0, 0 }, sets[1].Slots[0].Command);
        // A command without payload is still a command: its kind is 2 and its length 0.
        Assert.Equal((2, 0), (sets[1].Slots[1].CommandKind, sets[1].Slots[1].Command.Length));
        Assert.False(sets[1].Slots[0].PlayerData);
        Assert.True(sets[2].Slots[0].PlayerData);
        // Player data does not depend on input: slot 0 is absent at tick 3 and yet has its data
        // flag set.
        Assert.False(sets[2].Slots[0].Present);
        // The sender gets his own data back through the stream, stamped like the others see it, so
        // both streams match byte for byte.
        Assert.Equal(a.Stream.Select(i => i.Bytes), b.Stream.Select(i => i.Bytes));
    }

    [Fact]
    public void The_roster_rides_the_stream_and_a_late_joiner_gets_the_configuration_and_the_whole_history_before_the_live_sets()
    {
        var (rig, start) = Started(4, "a", "b");
        var a = rig.Clients[0];
        // Joined but never connected, the spectator must still be in the first roster, since no
        // tick has been confirmed yet.
        rig.Join("s", spectator: true);
        a.PlayerData(1, [1, 2, 3, 4, 0, 0, 0, 0]);
        // Nobody sends inputs, so ticks are confirmed as they fall due and the history holds
        // exactly 40 when c connects.
        rig.StepToDue(start, 40);
        var late = rig.Connect("c");
        rig.StepToDue(start, 50);

        var sets = a.Sets.ToList();
        Assert.Equal(50, sets.Count);
        Assert.Equal(new[] { new RosterEntry(0, "a", false), new RosterEntry(1, "b", false), new RosterEntry(2, "s", true) }, sets[0].Roster);
        // Sets count from tick 1, so index 40 is tick 41, the first after c came in. A roster
        // lists only new bindings, which is why the sets other than 0 and 40 have none.
        Assert.Equal(new[] { new RosterEntry(3, "c", false) }, sets[40].Roster);
        Assert.All(sets.Where((_, i) => i != 0 && i != 40), s => Assert.Empty(s.Roster));

        var welcome = WelcomeMessage.Read(late.Received[0].Bytes);
        Assert.Equal((3, 40), (welcome.Slot, welcome.HistoryTicks));
        Assert.Equal(new byte[] { 1, 2, 3 }, welcome.RuntimeConfig.ToArray());
        Assert.Equal(RelayMessageKind.HistoryBatch, late.Received[1].Kind);
        // History and live sets together must give the late joiner the same bytes as the player
        // present from the start, with no gap or repeat where the two meet.
        Assert.Equal(a.Stream.Select(i => i.Bytes), late.Stream.Select(i => i.Bytes));
        // The first message after the welcome and the history batches is Started, so no live set
        // can slip in between them.
        Assert.Equal(RelayMessageKind.Started, late.Received.First(i => i.Kind != RelayMessageKind.HistoryBatch && i.Kind != RelayMessageKind.Welcome).Kind);
    }

    [Fact]
    public void A_rejoiner_gets_his_slot_back_and_a_joiner_past_the_history_cap_is_turned_away()
    {
        // One minute at 60 ticks per second caps the history at 3600 ticks.
        var rig = new RelayRig(4, RelaySettings.Default with { HistoryMinutes = 1 });
        rig.Connect("a");
        rig.Connect("b");
        rig.Publish();
        rig.Tick();
        // 30 s at 60 per second make 1800 ticks, half the cap, so a newcomer can still be given
        // the whole history.
        rig.Step(TimeSpan.FromSeconds(30));
        rig.Relay.MemberInactive(RelayRig.Room, "b");
        Assert.False(rig.Clients[1].Endpoint.IsOpen);
        // A dropped member's link is closed, so he has to join again and open a new one; the slot
        // is still his.
        rig.Relay.MemberJoined(RelayRig.Room, "b", 7, false);
        var back = rig.Connect("b");
        rig.Tick();
        var welcome = WelcomeMessage.Read(back.Received[0].Bytes);
        Assert.Equal((1, 1800), (welcome.Slot, welcome.HistoryTicks));
        Assert.Equal(1800, back.Sets.Count());

        // 61 s in all make 3660 ticks, past the cap of 3600. From then on a joiner cannot be given
        // the match from its start, and the stored messages are let go.
        rig.Step(TimeSpan.FromSeconds(31));
        var late = rig.Connect("c");
        rig.Tick();
        Assert.Equal(RelayRefusal.HistoryTooLong, RefusalMessage.Read(Assert.Single(late.Received).Bytes).Reason);
        Assert.False(late.Endpoint.IsOpen);
        Assert.Equal(0, rig.Session.HistoryMessages);
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains("history kept"));
    }

    /// <summary>Checksums the members send for tick 60, and the actors the relay names as outliers.</summary>
    [Theory]
    [InlineData("1 1 2", "3")]
    [InlineData("1 2 2 2", "1")]
    [InlineData("5 5 5", "")]
    [InlineData("1 2", "1 2")]
    [InlineData("1 1 2 2", "1 2 3 4")]
    public void Checksums_are_forwarded_and_compared_by_majority_and_each_outlier_is_logged_and_reported_to_all(string sent, string outliers)
    {
        // The value most members agree on is taken as right. In "1 1 2" that is 1, so actor 3 is
        // named. In "1 2" and "1 1 2 2" no value has a majority, so everyone is named.
        var values = sent.Split(' ').Select(ulong.Parse).ToArray();
        // One member per checksum, named a, b, c and so on, so that client i is actor i + 1.
        var (rig, start) = Started(4, Enumerable.Range(0, values.Length).Select(i => ((char)('a' + i)).ToString()).ToArray());
        // Tick 60 has to be confirmed before its checksums are sent; nobody sends inputs, so the
        // step to 61 does that.
        rig.StepToDue(start, 61);
        for (var i = 0; i < values.Length; i++)
        {
            rig.Clients[i].Checksum(60, values[i]);
        }

        rig.Tick();
        var expected = outliers.Length == 0 ? [] : outliers.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(expected.Select(actor => (60, actor)), rig.Session.Desyncs);
        foreach (var client in rig.Clients)
        {
            Assert.Equal(expected.Select(actor => new DesyncNoticeMessage(60, actor)), client.Of(RelayMessageKind.DesyncNotice).Select(m => DesyncNoticeMessage.Read(m)));
            // A client gets the checksums of the others but not his own, hence one fewer than were
            // sent.
            Assert.Equal(values.Length - 1, client.Of(RelayMessageKind.PeerChecksum).Count());
        }

        // One error per outlier, not one per client told about it.
        Assert.Equal(expected.Length, rig.Log.Lines.Count(l => l.Level == ServiceLogLevel.Error && l.Message.Contains("for tick 60")));
        // Tick 61 has been reached too, but checksums are taken every 60 ticks, so this one is
        // refused.
        rig.Clients[0].Checksum(61, 1);
        rig.Tick();
        Assert.Equal(1, rig.Session.RefusedMessages);
    }

    [Fact]
    public void A_ping_is_answered_with_the_session_clock_once_it_runs()
    {
        var rig = new RelayRig(2);
        var a = rig.Connect("a");
        // Sent before there is a configuration; it is still answered, with NotStarted in place of
        // a time.
        a.Ping(11);
        rig.Tick();
        rig.Connect("b");
        rig.Publish();
        rig.Tick();
        // The clock started with the tick just before, so the second pong must say 250 ms, which
        // is 250,000 microseconds.
        rig.Step(TimeSpan.FromMilliseconds(250));
        a.Ping(12);
        rig.Tick();
        var pongs = a.Of(RelayMessageKind.Pong).Select(m => PongMessage.Read(m)).ToList();
        Assert.Equal(new[] { new PongMessage(11, PongMessage.NotStarted), new PongMessage(12, 250_000) }, pongs);
    }

    public static TheoryData<byte[]> Garbage =>
    [
        // a truncated input packet
        [(byte)RelayMessageKind.Inputs, 2, 1, 0, 0],
        // a relay's own message
        RelayTestClient.Write((ref RelayWriter w) => StartedMessage.Write(ref w)),
        // a kind no one sends
        [200, 1, 2],
        // a packet whose second entry is malformed
        [(byte)RelayMessageKind.Inputs, 2, 5, 0, 0, 0, 1, 0, 0, 6, 0, 0, 0, 1, 40],
        // nothing
        [],
        // a second hello
        RelayTestClient.Write((ref RelayWriter w) => HelloMessage.Write(ref w)),
    ];

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_message_that_does_not_read_is_counted_and_dropped_and_the_session_goes_on(byte[] message)
    {
        var (rig, start) = Started(2, "a", "b");
        var (a, b) = (rig.Clients[0], rig.Clients[1]);
        a.Send(message, RelayChannel.UnreliableSequenced);
        // These follow the bad message on a's link, so they also show that it was not closed.
        a.Inputs(1, 10, value: 3);
        b.Inputs(1, 10, value: 4);
        // Tick 8 is due and the input delay adds 2, which gives the 10 ticks expected below.
        rig.StepToDue(start, 8);

        // A message counts once however many entries it has, the packet with one good and one bad
        // entry included.
        Assert.Equal(1, rig.Session.RefusedMessages);
        // A second hello must not bring a second welcome.
        Assert.Single(a.Of(RelayMessageKind.Welcome));
        Assert.Equal(10, rig.Session.ConfirmedTick);
        // One of the bad packets has a readable entry for tick 5 before the malformed one. Finding
        // a's value 3 in every set shows that nothing of such a packet is kept.
        Assert.All(a.Sets, s => Assert.Equal((3, 4), (s.Slots[0].Input[0], s.Slots[1].Input[0])));
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains("refused"));
    }

    [Fact]
    public void Inputs_before_the_welcome_and_links_of_strangers_are_refused_and_a_closed_room_says_so()
    {
        var rig = new RelayRig(2);
        var a = rig.Connect("a");
        // No configuration has been published, so a has had no welcome yet and both his inputs are
        // refused.
        a.Inputs(1, 2);
        rig.Tick();
        Assert.Equal(2, rig.Session.RefusedMessages);
        Assert.Null(rig.Relay.Connect(RelayRig.Room, "stranger"));
        Assert.Null(rig.Relay.Connect("no-such-room", "a"));

        rig.Relay.RoomClosed(RelayRig.Room);
        // The room is closed outside a rig tick, so the client has to read its link here. The
        // refusal sent before closing can still be read.
        a.Pump();
        Assert.Equal(RelayRefusal.RoomClosed, RefusalMessage.Read(a.Of(RelayMessageKind.Refusal).Single()).Reason);
        Assert.False(a.Endpoint.IsOpen);
        Assert.Equal(0, rig.Relay.RoomCount);
    }

    [Fact]
    public void Rooms_are_dealt_to_the_relay_threads_in_turn_and_each_share_s_tick_serves_only_its_own()
    {
        var clock = new Quillon.Services.Time.ManualServiceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var relay = new LockstepRelay(RelaySettings.Default with { Threads = 2 }, clock);
        var clients = new List<RelayTestClient>();
        // With two threads the rooms go to shares 0, 1 and 0 in the order of their creation.
        foreach (var room in new[] { "r0", "r1", "r2" })
        {
            relay.RoomCreated(room, 1);
            relay.MemberJoined(room, "u-" + room, 1, spectator: false);
            var client = new RelayTestClient("u-" + room, relay.Connect(room, "u-" + room)!);
            client.Hello();
            clients.Add(client);
            relay.PropertyPublished(room, LockstepRelay.RuntimeConfigKey, [1]);
        }

        string States() => string.Join(" ", new[] { "r0", "r1", "r2" }.Select(room => relay.FindRoom(room)!.State));
        // Share 0 reads the hellos of r0 and r2 and starts them. Room r1 is Open through its
        // configuration alone, as its hello is still unread.
        relay.Tick(0);
        Assert.Equal("Ticking Open Ticking", States());
        relay.Tick(1);
        Assert.Equal("Ticking Ticking Ticking", States());

        foreach (var client in clients)
        {
            client.Pump();
            client.Inputs(1, 2);
        }

        // Inputs wait in all three rooms, but only r1 belongs to share 1. It reaches tick 2
        // without any time passing, as the input delay allows.
        relay.Tick(1);
        Assert.Equal("0 2 0", string.Join(" ", new[] { "r0", "r1", "r2" }.Select(room => relay.FindRoom(room)!.ConfirmedTick)));
        // Called without a share, Tick serves both, so r0 and r2 catch up.
        relay.Tick();
        Assert.All(new[] { "r0", "r1", "r2" }, room => Assert.Equal(2, relay.FindRoom(room)!.ConfirmedTick));
        // Two threads have the shares 0 and 1; 2 is the first number out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => relay.Tick(2));
    }

    [Fact]
    public void A_link_that_delays_its_messages_is_read_when_they_arrive_with_nothing_to_wake_the_room()
    {
        var rig = new RelayRig(1);
        // Only the way to the relay is delayed, so hello and inputs come late while the relay's
        // answers do not.
        var client = rig.Connect("a", toRelay: new LinkConditions { Delay = TimeSpan.FromMilliseconds(40) });
        rig.Publish();
        rig.Tick();
        Assert.Equal(RelayRoomState.Open, rig.Session.State);

        // The hello arrives 40 ms after it was sent: ticks before then read nothing, the first after reads it.
        rig.Step(TimeSpan.FromMilliseconds(30));
        Assert.Equal(RelayRoomState.Open, rig.Session.State);
        // 30 + 15 = 45 ms have passed, more than the 40 the hello needs.
        rig.Step(TimeSpan.FromMilliseconds(15));
        Assert.Equal(RelayRoomState.Ticking, rig.Session.State);
        client.Inputs(1, 2);
        // The inputs take 40 ms as well, which this step covers.
        rig.Step(TimeSpan.FromMilliseconds(45));
        Assert.Equal(2, rig.Session.ConfirmedTick);
    }

    [Fact]
    public void Another_tick_rate_is_refused()
    {
        var rig = new RelayRig();
        // The settings record itself accepts a rate of 30; the refusal comes from the relay's
        // constructor.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new LockstepRelay(RelaySettings.Default with { TickRate = 30 }, rig.Clock));
        Assert.Contains("60 ticks per second only", e.Message);
    }
}
