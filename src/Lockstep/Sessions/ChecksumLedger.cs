using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;

namespace Quillon.Lockstep.Sessions;

/// <summary>
/// This client's checksums of the recent exchange ticks and the peers' checksums still waiting for
/// this client to verify their tick. Both are fixed rings, so a peer that floods checksums costs a
/// bounded amount of memory: the oldest waiting ones are dropped.
/// </summary>
internal sealed class ChecksumLedger
{
    public const int OwnHistory = 32;
    public const int PendingCapacity = 128;

    private readonly int _interval;
    private readonly int[] _ownTicks = new int[OwnHistory];
    private readonly ulong[] _own = new ulong[OwnHistory];
    private readonly PeerChecksum[] _pending = new PeerChecksum[PendingCapacity];
    private int _pendingCount;

    public ChecksumLedger(int interval)
    {
        _interval = interval;
        Array.Fill(_ownTicks, -1);
    }

    public int Compared { get; private set; }

    public int Dropped { get; private set; }

    public bool IsExchangeTick(int tick) => _interval > 0 && tick > 0 && tick % _interval == 0;

    public void RecordOwn(int tick, ulong checksum)
    {
        var slot = (tick / _interval) % OwnHistory;
        _ownTicks[slot] = tick;
        _own[slot] = checksum;
    }

    /// <summary>Takes a peer's checksum: compared now when this client has verified its tick, else kept until it has.</summary>
    public DesyncReport? Offer(in PeerChecksum remote, int verifiedTick)
    {
        if (!IsExchangeTick(remote.Tick))
        {
            Dropped++;
            LockstepLog.Framework.Warning($"Checksum exchange: peer {remote.Peer} sent a checksum for tick {remote.Tick}, which is no exchange tick; ignored");
            return null;
        }

        if (remote.Tick > verifiedTick)
        {
            if (_pendingCount == PendingCapacity)
            {
                Array.Copy(_pending, 1, _pending, 0, PendingCapacity - 1);
                _pendingCount--;
                Dropped++;
            }

            _pending[_pendingCount++] = remote;
            return null;
        }

        return Compare(remote);
    }

    /// <summary>Compares the waiting checksums whose tick this client has now verified; the first mismatch, if any.</summary>
    public DesyncReport? Settle(int verifiedTick)
    {
        DesyncReport? first = null;
        var kept = 0;
        for (var i = 0; i < _pendingCount; i++)
        {
            var remote = _pending[i];
            if (remote.Tick > verifiedTick)
            {
                _pending[kept++] = remote;
                continue;
            }

            var report = Compare(remote);
            first ??= report;
        }

        _pendingCount = kept;
        return first;
    }

    private DesyncReport? Compare(in PeerChecksum remote)
    {
        var slot = (remote.Tick / _interval) % OwnHistory;
        if (_ownTicks[slot] != remote.Tick)
        {
            // Older than this client's history (a peer far behind): nothing left to compare with.
            Dropped++;
            return null;
        }

        Compared++;
        return _own[slot] == remote.Checksum ? null : new DesyncReport(remote.Tick, _own[slot], remote.Peer, remote.Checksum);
    }
}
