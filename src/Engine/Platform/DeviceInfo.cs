using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Quillon.Engine.Platform;

/// <summary>
/// What the game may know about the machine. The device id is a random id kept in the data
/// folder, never read from the hardware, so two data folders are two devices.
/// </summary>
public sealed class DeviceInfo
{
    public DeviceInfo(string deviceId, int memoryMegabytes, string model, string operatingSystem, DevicePlatform platform)
    {
        DeviceId = deviceId;
        MemoryMegabytes = memoryMegabytes;
        Model = model;
        OperatingSystem = operatingSystem;
        Platform = platform;
    }

    public string DeviceId { get; }

    public int MemoryMegabytes { get; set; }

    public string Model { get; set; }

    public string OperatingSystem { get; set; }

    public DevicePlatform Platform { get; set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>How the machine reaches the network; asked at each read unless fixed by a test.</summary>
    public NetworkKind Network
    {
        get => _fixedNetwork ?? DetectNetwork();
        set => _fixedNetwork = value;
    }

    private NetworkKind? _fixedNetwork;

    public static DeviceInfo Detect(DataFolder folder, Action<string>? reportProblem = null) =>
        new(DeviceIdFile.LoadOrCreate(folder, reportProblem), DetectMemoryMegabytes(), DetectModel(),
            RuntimeInformation.OSDescription, DetectPlatform());

    /// <summary>Fixed values for tests and headless runs.</summary>
    public static DeviceInfo ForTests(string deviceId = "test-device", int memoryMegabytes = 4096) =>
        new(deviceId, memoryMegabytes, "Test Machine", "Test OS", DevicePlatform.Linux) { Network = NetworkKind.ViaLocalArea };

    /// <summary>Called by the window whenever its size changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"DeviceInfo.SetScreenSize: {width}x{height} is not a screen size");
        }

        ScreenWidth = width;
        ScreenHeight = height;
    }

    private static NetworkKind DetectNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkKind.ViaLocalArea : NetworkKind.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkKind.NotReachable;
        }
    }

    private static int DetectMemoryMegabytes()
    {
        const string memInfo = "/proc/meminfo";
        try
        {
            if (File.Exists(memInfo))
            {
                foreach (var line in File.ReadLines(memInfo))
                {
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        var digits = new string(line.Where(char.IsDigit).ToArray());
                        if (long.TryParse(digits, out var kilobytes))
                        {
                            return (int)Math.Min(int.MaxValue, kilobytes / 1024);
                        }
                    }
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string DetectModel()
    {
        const string productName = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (File.Exists(productName))
            {
                var text = File.ReadAllText(productName).Trim();
                if (text.Length > 0)
                {
                    return text;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return "Desktop " + RuntimeInformation.OSArchitecture;
    }

    private static DevicePlatform DetectPlatform()
    {
        if (System.OperatingSystem.IsAndroid())
        {
            return DevicePlatform.Android;
        }

        if (System.OperatingSystem.IsIOS())
        {
            return DevicePlatform.IPhone;
        }

        if (System.OperatingSystem.IsLinux())
        {
            return DevicePlatform.Linux;
        }

        if (System.OperatingSystem.IsWindows())
        {
            return DevicePlatform.Windows;
        }

        return System.OperatingSystem.IsMacOS() ? DevicePlatform.MacOS : DevicePlatform.Other;
    }
}
