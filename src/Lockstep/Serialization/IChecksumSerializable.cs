namespace Quillon.Lockstep.Serialization;

/// <summary>A record that feeds its fields, in a fixed order, into a checksum.</summary>
public interface IChecksumSerializable
{
    void WriteChecksum(ChecksumStream stream);
}
