/*
 * Checks the relay's binary messages in both directions. Write collects the bytes a writing action
 * produces, and Read picks the decoder by message kind and turns the result into text that can be
 * compared. The samples go through both and are then cut short or extended; the out-of-bounds rows
 * are written byte by byte, because the writers refuse to produce them, as the last test shows. A
 * change to the wire layout therefore touches the samples, those rows and Read together.
 */
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Tests.Relay;

public class RelayWireTests
{
    private static byte[] Write(WriteAction write)
    {
        // The buffer has the largest size a message may have, so a sample fails for its content
        // and not for want of room.
        var buffer = new byte[RelayWire.MaxMessageBytes];
        var writer = new RelayWriter(buffer);
        write(ref writer);
        // Copies only the part written, leaving out the unused rest of the buffer.
        return writer.Written.ToArray();
    }

    /// <summary>
    /// The writer has to be passed by reference so that Write sees what the action has written;
    /// Action&lt;T&gt; cannot take a ref parameter.
    /// </summary>
    private delegate void WriteAction(ref RelayWriter writer);

    /// <summary>
    /// Kind -1 stands for an entry without a command, and its payload is then empty.
    /// </summary>
    private static byte[] Inputs(params (int Tick, byte Flags, byte[] Input, int Kind, byte[] Payload)[] entries) => Write((ref RelayWriter w) =>
    {
        InputPacket.WriteCount(ref w, entries.Length);
        foreach (var e in entries)
        {
            InputPacket.WriteEntry(ref w, e.Tick, new InputEntry(e.Flags, e.Input, e.Kind, e.Payload));
        }
    });

    /// <summary>
    /// The four slots cover the cases that differ on the wire: present with player data, absent
    /// without, present with a command, and absent with player data. The calls must keep this
    /// order, as the reader expects the roster entries directly after the header and the slot count
    /// before the slots.
    /// </summary>
    private static byte[] Set() => Write((ref RelayWriter w) =>
    {
        ConfirmedSetMessage.WriteHeader(ref w, 42, 2);
        new RosterEntry(0, "6F1A2B3C4D5E6F70", false).Write(ref w);
        // The ü takes two bytes in UTF-8, so this id has 11 characters but 12 bytes; a length
        // counted in characters would not read back.
        new RosterEntry(3, "spectator-ü", true).Write(ref w);
        ConfirmedSetMessage.WriteSlotCount(ref w, 4);
        ConfirmedSetMessage.WritePresent(ref w, new InputEntry(1, [9, 8, 7, 0]), playerData: true);
        ConfirmedSetMessage.WriteAbsent(ref w, playerData: false);
        ConfirmedSetMessage.WritePresent(ref w, new InputEntry(0, [1, 2, 3, 4], 2, [0x10, 0, 0, 0]), playerData: false);
        ConfirmedSetMessage.WriteAbsent(ref w, playerData: true);
    });

    /// <summary>Samples of every message kind, each with the text its reading gives back.</summary>
    public static TheoryData<byte[], string> Samples => new()
    {
        { Write((ref RelayWriter w) => HelloMessage.Write(ref w)), "hello" },
        { Write((ref RelayWriter w) => StartedMessage.Write(ref w)), "started" },
        { Write((ref RelayWriter w) => new PingMessage(-77).Write(ref w)), "PingMessage { Stamp = -77 }" },
        { Write((ref RelayWriter w) => new PongMessage(5, 123456).Write(ref w)), "PongMessage { Stamp = 5, RelayMicroseconds = 123456 }" },
        { Write((ref RelayWriter w) => new ChecksumMessage(600, 0xFEDCBA9876543210).Write(ref w)), "ChecksumMessage { Tick = 600, Checksum = 18364758544493064720 }" },
        { Write((ref RelayWriter w) => new PeerChecksumMessage(3, 120, 7).Write(ref w)), "PeerChecksumMessage { Actor = 3, Tick = 120, Checksum = 7 }" },
        { Write((ref RelayWriter w) => new DesyncNoticeMessage(60, 2).Write(ref w)), "DesyncNoticeMessage { Tick = 60, Actor = 2 }" },
        { Write((ref RelayWriter w) => new RefusalMessage(RelayRefusal.HistoryTooLong).Write(ref w)), "RefusalMessage { Reason = HistoryTooLong }" },
        { Write((ref RelayWriter w) => new PlayerDataMessage(7, [1, 2, 3, 4, 5, 6]).Write(ref w)), "7:010203040506" },
        { Write((ref RelayWriter w) => new StampedPlayerDataMessage(9, 2, [1, 2, 3, 3, 0, 0, 0]).Write(ref w)), "9/2:01020303000000" },
        { Write((ref RelayWriter w) => new WelcomeMessage(1, 4, 60, 2, 60, 300, [5, 6, 7]).Write(ref w)), "1/4 actor 2 60Hz d2 every 60 history 300 config 050607" },
        { Inputs((12, 1, [1, 2, 3, 4], -1, []), (11, 0, [], 3, [0xAA, 0xBB])), "12:1:01020304:-1: 11:0::3:AABB" },
        { Set(), "42 [0 6F1A2B3C4D5E6F70 False, 3 spectator-ü True] +1:09080700:-1:* - +0:01020304:2:10000000 -*" },
        { Write((ref RelayWriter w) => { HistoryBatchMessage.WriteCount(ref w, 2); HistoryBatchMessage.WriteItem(ref w, Set()); HistoryBatchMessage.WriteItem(ref w, Set()); }), "2 items" },
    };

    private static string Read(byte[] m)
    {
        // This cursor serves the three kinds with counted entries: inputs, confirmed sets and
        // history batches. The other kinds are decoded from the whole message by their own Read.
        var r = new RelayReader(m);
        switch (RelayReader.KindOf(m))
        {
            case RelayMessageKind.Hello: HelloMessage.Read(m); return "hello";
            case RelayMessageKind.Started: StartedMessage.Read(m); return "started";
            case RelayMessageKind.Ping: return PingMessage.Read(m).ToString();
            case RelayMessageKind.Pong: return PongMessage.Read(m).ToString();
            case RelayMessageKind.Checksum: return ChecksumMessage.Read(m).ToString();
            case RelayMessageKind.PeerChecksum: return PeerChecksumMessage.Read(m).ToString();
            case RelayMessageKind.DesyncNotice: return DesyncNoticeMessage.Read(m).ToString();
            case RelayMessageKind.Refusal: return RefusalMessage.Read(m).ToString();
            case RelayMessageKind.PlayerData:
                var d = PlayerDataMessage.Read(m);
                return $"{d.Tick}:{Convert.ToHexString(d.Data)}";
            case RelayMessageKind.StampedPlayerData:
                var s = StampedPlayerDataMessage.Read(m);
                return $"{s.Tick}/{s.Slot}:{Convert.ToHexString(s.Data)}";
            case RelayMessageKind.Welcome:
                var wm = WelcomeMessage.Read(m);
                return $"{wm.Slot}/{wm.Slots} actor {wm.Actor} {wm.TickRate}Hz d{wm.InputDelay} every {wm.ChecksumInterval} history {wm.HistoryTicks} config {Convert.ToHexString(wm.RuntimeConfig)}";
            case RelayMessageKind.Inputs:
                var parts = new List<string>();
                // The count is checked here, before the first entry, so a count the bytes cannot
                // hold is refused without reading any of them.
                var count = InputPacket.ReadCount(ref r);
                for (var i = 0; i < count; i++)
                {
                    var e = InputPacket.ReadEntry(ref r, out var tick);
                    parts.Add($"{tick}:{e.Flags}:{Convert.ToHexString(e.Input)}:{e.CommandKind}:{Convert.ToHexString(e.CommandPayload)}");
                }

                // Refuses bytes left after the last entry. Without it a packet with an extra byte
                // would read as if it were complete.
                r.End();
                return string.Join(" ", parts);
            case RelayMessageKind.ConfirmedSet:
                var roster = new List<string>();
                // Gives both the roster count and the tick, because the two stand together in the
                // header.
                var entries = ConfirmedSetMessage.ReadRosterCount(ref r, out var setTick);
                for (var i = 0; i < entries; i++)
                {
                    var entry = RosterEntry.Read(ref r);
                    roster.Add($"{entry.Slot} {entry.UserId} {entry.Spectator}");
                }

                var slots = new List<string>();
                var slotCount = ConfirmedSetMessage.ReadSlotCount(ref r);
                for (var i = 0; i < slotCount; i++)
                {
                    var e = ConfirmedSetMessage.ReadSlot(ref r, out var present, out var data);
                    // A present slot is written as + with its fields, an absent one as -, and *
                    // follows where the slot has player data. The third sample slot thus reads
                    // "+0:01020304:2:10000000".
                    slots.Add((present ? $"+{e.Flags}:{Convert.ToHexString(e.Input)}:{e.CommandKind}:{Convert.ToHexString(e.CommandPayload)}" : "-") + (data ? "*" : ""));
                }

                r.End();
                return $"{setTick} [{string.Join(", ", roster)}] {string.Join(" ", slots)}";
            case RelayMessageKind.HistoryBatch:
                var items = HistoryBatchMessage.ReadCount(ref r);
                for (var i = 0; i < items; i++)
                {
                    // Calls Read again for the item inside, so a cut item is refused too. Items
                    // are compared with Set(), so a batch read here has to be made of that sample.
                    Assert.Equal(Read(Set()), Read(HistoryBatchMessage.ReadItem(ref r).ToArray()));
                }

                r.End();
                return $"{items} items";
            default:
                // Uses the wire exception, so that a kind without a case here counts as a refusal
                // in the tests.
                throw new RelayWireException("unknown kind");
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_message_reads_back_what_was_written_and_every_truncation_or_extra_byte_is_refused(byte[] message, string expected)
    {
        Assert.Equal(expected, Read(message));
        // Runs from the empty message up to one byte short of the whole, so a cut falls inside
        // each field and also exactly between fields.
        for (var length = 0; length < message.Length; length++)
        {
            var cut = message[..length];
            Assert.Throws<RelayWireException>(() => Read(cut));
        }

        // One zero byte too many is enough to be refused, even though the message before it is
        // complete.
        Assert.Throws<RelayWireException>(() => Read([.. message, 0]));
    }

    /// <summary>Well-formed bytes except for one count or size: each is refused before anything is read past it.</summary>
    public static TheoryData<byte[], string> OutOfBounds => new()
    {
        // nine ticks in a packet
        { [(byte)RelayMessageKind.Inputs, 9, .. new byte[9 * InputPacket.LeastEntryBytes]], "tick count 9" },
        // a count the bytes cannot hold
        { [(byte)RelayMessageKind.Inputs, 8, .. new byte[7 * InputPacket.LeastEntryBytes]], "tick count 8 needs" },
        // no ticks
        { [(byte)RelayMessageKind.Inputs, 0], "tick count 0" },
        // an input of 33 bytes
        { [(byte)RelayMessageKind.Inputs, 1, 1, 0, 0, 0, 0, 33, .. new byte[34]], "input length 33" },
        // a command of 257 bytes
        { [(byte)RelayMessageKind.Inputs, 1, 1, 0, 0, 0, 0, 0, 1, 2, 0, 1, 1, .. new byte[257]], "command length 257" },
        // tick 0
        { [(byte)RelayMessageKind.Inputs, 1, 0, 0, 0, 0, 0, 0, 0], "tick 0" },
        // a roster of 200
        { [(byte)RelayMessageKind.ConfirmedSet, 1, 0, 0, 0, 200, .. new byte[10]], "roster count 200" },
        // 17 slots
        { [(byte)RelayMessageKind.ConfirmedSet, 1, 0, 0, 0, 0, 17, .. new byte[17]], "slot count 17" },
        // a slot state of 4
        { [(byte)RelayMessageKind.ConfirmedSet, 1, 0, 0, 0, 0, 1, 4], "slot state 4" },
        // player data of 3 bytes
        { [(byte)RelayMessageKind.PlayerData, 1, 0, 0, 0, 3, 0, 1, 2, 3], "length 3" },
        // player data of 8197 bytes
        { [(byte)RelayMessageKind.PlayerData, 1, 0, 0, 0, 0x05, 0x20, .. new byte[8197]], "length 8197" },
        // a configuration beyond 16 KiB
        { [(byte)RelayMessageKind.Welcome, 0, 1, 60, 0, 2, 60, 0, 0, 0, 0, 0, 0x01, 0x40, .. new byte[16385]], "configuration length 16385" },
        // slot 4 of 4
        { [(byte)RelayMessageKind.Welcome, 4, 4, 60, 0, 2, 60, 0, 0, 0, 0, 0, 0, 0], "slot 4" },
        // an empty history batch
        { [(byte)RelayMessageKind.HistoryBatch, 0, 0], "item count 0" },
        // a history of more items than bytes
        { [(byte)RelayMessageKind.HistoryBatch, 0xFF, 0xFF, 1, 0, 23], "item count 65535 needs" },
        // a history item of another kind
        { [(byte)RelayMessageKind.HistoryBatch, 1, 0, 1, 0, (byte)RelayMessageKind.Hello], "history holds" },
        // a user id that is not UTF-8
        { [(byte)RelayMessageKind.ConfirmedSet, 1, 0, 0, 0, 1, 0, 0, 2, 0xC3, 0x28, 1, 0], "not UTF-8" },
        // a kind no one sends
        { [99], "unknown kind" },
        // nothing
        { [], "empty" },
    };

    /// <summary>
    /// Counts and lengths of two bytes are little-endian: 0x05, 0x20 is 8197, 0x01, 0x40 is 16385
    /// and 1, 1 is 257. The rows with too large a size also supply that many bytes, so it is the
    /// limit that refuses them and not a short message. For a count beyond the bytes it is the
    /// other way round: 8 ticks are allowed, but there is room for only 7 of the smallest entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_count_or_size_out_of_bounds_is_refused_with_the_field_named(byte[] message, string named)
    {
        var e = Assert.Throws<RelayWireException>(() => Read(message));
        // The message must name the field and its value, which shows that the intended check
        // refused the bytes and not a later one.
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_refuses_what_reading_would_refuse()
    {
        // One byte over the 32 an input may have; the next line does the same with 257 for a
        // command.
        Assert.Throws<RelayWireException>(() => Inputs((1, 0, new byte[33], -1, [])));
        Assert.Throws<RelayWireException>(() => Inputs((1, 0, [], 1, new byte[257])));
        Assert.Throws<RelayWireException>(() => Write((ref RelayWriter w) => InputPacket.WriteCount(ref w, 9)));
        // Player data ends in a four-byte actor that the relay stamps, so three bytes are too few.
        Assert.Throws<RelayWireException>(() => Write((ref RelayWriter w) => new PlayerDataMessage(1, [1, 2, 3]).Write(ref w)));
        Assert.Throws<RelayWireException>(() => Write((ref RelayWriter w) => new RosterEntry(0, new string('x', 65), false).Write(ref w)));
        Assert.Throws<RelayWireException>(() =>
        {
            // The Write helper would supply a full-size buffer, so this case makes its own. A ping
            // does not fit in four bytes, and the writer must report that with the wire exception.
            var small = new byte[4];
            var w = new RelayWriter(small);
            new PingMessage(1).Write(ref w);
        });
    }
}
