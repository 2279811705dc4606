namespace Quillon.Lockstep.Sessions;

/// <summary>A verified frame whose checksum differs between this client and a peer: the match has diverged.</summary>
public sealed class DesyncReport
{
    public DesyncReport(int tick, ulong localChecksum, int peer, ulong peerChecksum)
    {
        Tick = tick;
        LocalChecksum = localChecksum;
        Peer = peer;
        PeerChecksum = peerChecksum;
    }

    public int Tick { get; }

    public ulong LocalChecksum { get; }

    public int Peer { get; }

    public ulong PeerChecksum { get; }

    public override string ToString() =>
        $"Desync at tick {Tick}: this client's checksum is {LocalChecksum:X16}, peer {Peer} has {PeerChecksum:X16}";
}
