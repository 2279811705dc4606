namespace Quillon.Lockstep.Inputs;

/// <summary>
/// The checksum side of the relay link, offered by an <see cref="IOnlineInputSource"/> that carries
/// checksums: every peer sends the checksum of some verified frames and receives the others'.
/// </summary>
public interface IChecksumExchange
{
    void SendChecksum(int tick, ulong checksum);

    /// <summary>The next checksum another peer reported, if any arrived.</summary>
    bool TryReceiveChecksum(out PeerChecksum checksum);
}
