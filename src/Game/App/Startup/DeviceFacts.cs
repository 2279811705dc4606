namespace Quillon.Game.App.Startup;

/// <summary>What the shell asks about the device: platform, memory, model, screen and network.</summary>
public sealed record DeviceFacts(
    string Platform,
    int MemoryMegabytes,
    string? OperatingSystem,
    string? Model,
    string? Name,
    int ScreenWidth,
    int ScreenHeight,
    string NetworkKind)
{
    public static readonly DeviceFacts Desktop = new("Desktop", 8192, "Linux", "Desktop", "Desktop", 1280, 720, "Wifi");

    public bool IsIos => Platform == "iOS";
}
