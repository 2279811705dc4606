/*
 * Plays a relay client by hand: the sending methods build a message through Write and pass it to
 * the endpoint, while Pump takes in what has arrived. Pump files each message twice over, raw in
 * Received and, for player data and confirmed sets, in Stream. Sets and Of only look at those
 * lists, so a test must pump before it reads them.
 */
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Tests.Relay.Support;

/// <summary>A runner's link at the protocol level: sends hand-made messages and keeps what comes back, history unpacked.</summary>
public sealed class RelayTestClient
{
    private readonly byte[] _buffer = new byte[RelayWire.MaxMessageBytes];

    public RelayTestClient(string userId, IRelayEndpoint endpoint)
    {
        UserId = userId;
        Endpoint = endpoint;
    }

    public string UserId { get; }

    public IRelayEndpoint Endpoint { get; }

    /// <summary>Every message received, in order, history batches as they came.</summary>
    public List<RelayStreamItem> Received { get; } = new();

    /// <summary>The stream: stamped player data and confirmed sets, from history and live alike.</summary>
    public List<RelayStreamItem> Stream { get; } = new();

    public IEnumerable<RelaySet> Sets => Stream.Where(i => i.Kind == RelayMessageKind.ConfirmedSet).Select(i => RelayStreamItem.ReadSet(i.Bytes));

    public IEnumerable<byte[]> Of(RelayMessageKind kind) => Received.Where(i => i.Kind == kind).Select(i => i.Bytes);

    public void Pump()
    {
        // Drains the link until nothing is waiting, so one call may take in many messages or none.
        while (Endpoint.TryReceive(_buffer, out var length, out _))
        {
            // A range on an array makes a new array, so the kept bytes survive the next receive
            // into the shared buffer.
            var bytes = _buffer[..length];
            var kind = RelayReader.KindOf(bytes);
            Received.Add(new RelayStreamItem(kind, bytes));
            if (kind is RelayMessageKind.ConfirmedSet or RelayMessageKind.StampedPlayerData)
            {
                Stream.Add(new RelayStreamItem(kind, bytes));
            }
            else if (kind == RelayMessageKind.HistoryBatch)
            {
                var reader = new RelayReader(bytes);
                var count = HistoryBatchMessage.ReadCount(ref reader);
                for (var i = 0; i < count; i++)
                {
                    // Each batch item is a whole message with its own kind, so it joins the stream
                    // just as a live one would, in batch order.
                    var item = HistoryBatchMessage.ReadItem(ref reader).ToArray();
                    Stream.Add(new RelayStreamItem(RelayReader.KindOf(item), item));
                }
            }
        }
    }

    public void Send(byte[] message, RelayChannel channel = RelayChannel.ReliableOrdered) => Endpoint.Send(channel, message);

    public void Hello() => Send(Write((ref RelayWriter w) => HelloMessage.Write(ref w)));

    public void Input(int tick, byte[] input, byte flags = 1, int command = InputEntry.NoCommand, byte[]? payload = null) =>
        Send(Write((ref RelayWriter w) =>
        {
            InputPacket.WriteCount(ref w, 1);
            InputPacket.WriteEntry(ref w, tick, new InputEntry(flags, input, command, payload));
        }), RelayChannel.UnreliableSequenced);

    /// <summary>
    /// Sends one packet per tick with both ends included: Inputs(3, 5) sends three, and from above
    /// to sends none. The second byte holds the low eight bits of the tick, so tick 257 gives 1.
    /// </summary>
    public void Inputs(int from, int to, byte value = 1)
    {
        for (var tick = from; tick <= to; tick++)
        {
            Input(tick, [value, (byte)tick, 0, 0]);
        }
    }

    public void PlayerData(int tick, byte[] data) => Send(Write((ref RelayWriter w) => new PlayerDataMessage(tick, data).Write(ref w)));

    public void Checksum(int tick, ulong value) => Send(Write((ref RelayWriter w) => new ChecksumMessage(tick, value).Write(ref w)));

    public void Ping(long stamp) => Send(Write((ref RelayWriter w) => new PingMessage(stamp).Write(ref w)), RelayChannel.UnreliableSequenced);

    /// <summary>
    /// Action cannot take its argument by ref, and the writer must go by ref so that Write sees how
    /// far the callback has written.
    /// </summary>
    public delegate void WriteAction(ref RelayWriter writer);

    public static byte[] Write(WriteAction write)
    {
        var buffer = new byte[RelayWire.MaxMessageBytes];
        var writer = new RelayWriter(buffer);
        write(ref writer);
        // Copies just the written part, not the whole maximum-size buffer.
        return writer.Written.ToArray();
    }
}
