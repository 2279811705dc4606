namespace Quillon.Engine.Core;

/// <summary>Device answers set by hand: the headless default, and what tests change (memory size, ...).</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public int MemoryMegabytes { get; set; } = 4096;
    public string Model { get; set; } = "Headless";
    public string OperatingSystem { get; set; } = "Headless";
    public string Platform { get; set; } = "Desktop";
    public string NetworkKind { get; set; } = "Wifi";
    public string DeviceId { get; set; } = "headless-device";
}
