namespace Quillon.Lockstep.Inputs;

/// <summary>The checksum a peer reported for its verified frame of a tick.</summary>
public readonly record struct PeerChecksum(int Peer, int Tick, ulong Checksum);
