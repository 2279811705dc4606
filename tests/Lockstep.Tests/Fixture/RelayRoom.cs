/*
 * Joins several sessions in memory. Each session sends through the RoomPeer that Join returns;
 * Submit gathers the players' inputs by tick, and TryConfirm hands out a set once as many inputs
 * have arrived as there are players. Checksums bypass this store and go straight to the other
 * peers' inboxes.
 */
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>
/// An in-test relay for several sessions: a tick is confirmed once every player's input for it has
/// arrived, and checksums go to every other peer. <see cref="Silent"/> confirms nothing at all.
/// </summary>
public sealed class RelayRoom
{
    private readonly int _players;
    private readonly int _inputSize;
    private readonly Dictionary<int, (TickInput Input, int Arrived)> _ticks = new();
    private readonly List<RoomPeer> _peers = new();

    public RelayRoom(int players, int inputSize)
    {
        _players = players;
        _inputSize = inputSize;
    }

    public bool Silent { get; set; }

    public int InputsReceived { get; private set; }

    public RoomPeer Join()
    {
        // The id is the number of peers already present, so ids run 0, 1, 2 in joining order.
        var peer = new RoomPeer(this, _peers.Count);
        _peers.Add(peer);
        return peer;
    }

    internal void Submit(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? data)
    {
        InputsReceived++;
        if (!_ticks.TryGetValue(tick, out var entry)) entry = (new TickInput(_players, _inputSize), 0);
        input.CopyTo(entry.Input.InputOf(player));
        entry.Input.Flags[player] = flags;
        entry.Input.Commands[player] = command;
        entry.Input.PlayerData[player] = data;
        entry.Input.Present[player] = true;
        // The entry is a tuple held by value, so the raised count must be written back to the
        // dictionary.
        _ticks[tick] = (entry.Input, entry.Arrived + 1);
    }

    internal bool TryConfirm(int tick, TickInput into)
    {
        if (Silent || !_ticks.TryGetValue(tick, out var entry) || entry.Arrived < _players) return false;
        // The set is copied out and stays stored, so each peer can fetch the same tick in its own
        // time. Submit does not set Tick on the stored set, hence the assignment after the copy.
        into.CopyFrom(entry.Input);
        into.Tick = tick;
        return true;
    }

    internal void Broadcast(int from, int tick, ulong checksum)
    {
        foreach (var peer in _peers)
        {
            if (peer.Id != from) peer.Deliver(new PeerChecksum(from, tick, checksum));
        }
    }
}
