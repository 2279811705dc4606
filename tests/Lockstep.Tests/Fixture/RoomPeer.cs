/*
 * Connects a session to the room: inputs and confirmations pass straight through to it, while
 * checksums from other peers wait in a queue of this peer's own until the session takes them.
 */
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>One session's link to a <see cref="RelayRoom"/>.</summary>
public sealed class RoomPeer : IOnlineInputSource, IChecksumExchange
{
    private readonly RelayRoom _room;
    /// <summary>
    /// Filled by the room's Broadcast or directly by a test through Deliver, and read in order of
    /// arrival.
    /// </summary>
    private readonly Queue<PeerChecksum> _inbox = new();

    internal RoomPeer(RelayRoom room, int id)
    {
        _room = room;
        Id = id;
    }

    public int Id { get; }

    public int ChecksumsSent { get; private set; }

    public void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData) =>
        _room.Submit(tick, player, input, flags, command, playerData);

    public bool TryGetConfirmed(int tick, TickInput into) => _room.TryConfirm(tick, into);

    public void SendChecksum(int tick, ulong checksum)
    {
        ChecksumsSent++;
        // The id lets the room skip the sender, so a peer does not receive its own checksum back.
        _room.Broadcast(Id, tick, checksum);
    }

    public bool TryReceiveChecksum(out PeerChecksum checksum) => _inbox.TryDequeue(out checksum);

    /// <summary>What a peer on the wire could send, true or not.</summary>
    public void Deliver(PeerChecksum checksum) => _inbox.Enqueue(checksum);
}
