namespace Quillon.Engine.Core;

/// <summary>What the game asks about the machine it runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>System memory in MB; 0 when the query failed.</summary>
    int MemoryMegabytes { get; }
    string Model { get; }
    string OperatingSystem { get; }
    string Platform { get; }

    /// <summary>"None", "Wifi" (local area) or "Mobile" (carrier data).</summary>
    string NetworkKind { get; }

    /// <summary>Stays the same across runs on one machine and data folder.</summary>
    string DeviceId { get; }
}
