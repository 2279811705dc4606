using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;

namespace Quillon.Server.Tests;

/// <summary>A runner at the protocol level on a real relay link: says hello, sends each tick's input with the unconfirmed ones before it, and reads the confirmed sets.</summary>
public sealed class RelayRunner(IRelayEndpoint link, byte value)
{
    private readonly byte[] _buffer = new byte[RelayWire.MaxMessageBytes];
    private readonly byte[] _send = new byte[RelayWire.MaxMessageBytes];

    public bool Welcomed { get; private set; }

    public bool Started { get; private set; }

    /// <summary>Per confirmed tick, the input byte of each slot (0 for an absent one).</summary>
    public Dictionary<int, byte[]> Sets { get; } = [];

    public int SentTick { get; private set; }

    public void Hello()
    {
        var writer = new RelayWriter(_send);
        HelloMessage.Write(ref writer);
        link.Send(RelayChannel.ReliableOrdered, writer.Written);
    }

    /// <summary>Sends the next tick's input, repeating the last seven with it, as a game's runner does.</summary>
    public void SendNext()
    {
        SentTick++;
        var first = Math.Max(1, SentTick - 7);
        var writer = new RelayWriter(_send);
        InputPacket.WriteCount(ref writer, SentTick - first + 1);
        for (var tick = SentTick; tick >= first; tick--)
        {
            var input = new byte[] { value, (byte)tick, 0, 0 };
            InputPacket.WriteEntry(ref writer, tick, new InputEntry(1, input));
        }

        link.Send(RelayChannel.UnreliableSequenced, writer.Written);
    }

    public void Pump()
    {
        while (link.TryReceive(_buffer, out var length, out _))
        {
            var message = _buffer.AsSpan(0, length);
            switch (RelayReader.KindOf(message))
            {
                case RelayMessageKind.Welcome:
                    Welcomed = true;
                    break;
                case RelayMessageKind.Started:
                    Started = true;
                    break;
                case RelayMessageKind.ConfirmedSet:
                    ReadSet(message);
                    break;
            }
        }
    }

    private void ReadSet(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        var roster = ConfirmedSetMessage.ReadRosterCount(ref reader, out var tick);
        for (var i = 0; i < roster; i++)
        {
            RosterEntry.Read(ref reader);
        }

        var slots = ConfirmedSetMessage.ReadSlotCount(ref reader);
        var inputs = new byte[slots];
        for (var slot = 0; slot < slots; slot++)
        {
            var entry = ConfirmedSetMessage.ReadSlot(ref reader, out var present, out _);
            inputs[slot] = present ? entry.Input[0] : (byte)0;
        }

        Sets[tick] = inputs;
    }
}
