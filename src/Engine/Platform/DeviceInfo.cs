/*
 * Describes the machine by combining the id stored in the data folder with values probed from the
 * system. Detect gathers memory, model, system and platform once and passes them to the
 * constructor, whereas the network is probed anew whenever NetworkKind is read. Probes that meet a
 * handled error or find nothing usable fall back to a general answer, so a missing system file
 * does not stop detection.
 */
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Quillon.Engine.Core;

namespace Quillon.Engine.Platform;

/// <summary>
/// What the game may know about the machine. The device id is a random id kept in the data
/// folder, never read from the hardware, so two data folders are two devices.
/// </summary>
public sealed class DeviceInfo : IDeviceInfo
{
    public DeviceInfo(string deviceId, int memoryMegabytes, string model, string operatingSystem, string platform)
    {
        DeviceId = deviceId;
        MemoryMegabytes = memoryMegabytes;
        Model = model;
        OperatingSystem = operatingSystem;
        Platform = platform;
    }

    public string DeviceId { get; }

    /// <summary>
    /// Settable, like the model, system and platform, so a detected value can be replaced later;
    /// only the device id is fixed at construction.
    /// </summary>
    public int MemoryMegabytes { get; set; }

    public string Model { get; set; }

    public string OperatingSystem { get; set; }

    /// <summary>"Linux", "Windows", "MacOS", "Android", "IPhone" or "Other".</summary>
    public string Platform { get; set; }

    /// <summary>How the machine reaches the network, asked at each read: "None" or "Wifi" (a desktop has no carrier data).</summary>
    public string NetworkKind => DetectNetwork();

    /// <summary>
    /// May write to the folder, since LoadOrCreate stores a new id when there is no valid one;
    /// problems with the old file go to reportProblem.
    /// </summary>
    public static DeviceInfo Detect(DataFolder folder, Action<string>? reportProblem = null) =>
        new(DeviceIdFile.LoadOrCreate(folder, reportProblem), DetectMemoryMegabytes(), DetectModel(),
            RuntimeInformation.OSDescription, DetectPlatform());

    private static string DetectNetwork()
    {
        try
        {
            // Tells only whether some network is available, so a wired connection also reads as
            // "Wifi".
            return NetworkInterface.GetIsNetworkAvailable() ? "Wifi" : "None";
        }
        catch (NetworkInformationException)
        {
            return "None";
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
                        // Keeps just the digits of the line: "MemTotal: 16384000 kB" gives
                        // 16384000, and dividing by 1024 gives 16000 megabytes.
                        var digits = new string(line.Where(char.IsDigit).ToArray());
                        if (long.TryParse(digits, out var kilobytes))
                        {
                            // The limit is applied while the value is still a long, so the cast to
                            // int cannot overflow.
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

        // Reached when the file is missing, unreadable or has no usable line; the runtime's figure
        // is in bytes, hence the division by 1024 twice.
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
                // An empty or blank name is treated like a missing file and falls through to the
                // architecture name.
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

    private static string DetectPlatform()
    {
        // The System prefix is needed because the string property OperatingSystem hides the type
        // of that name inside this class.
        if (System.OperatingSystem.IsAndroid())
        {
            return "Android";
        }

        if (System.OperatingSystem.IsIOS())
        {
            return "IPhone";
        }

        if (System.OperatingSystem.IsLinux())
        {
            return "Linux";
        }

        if (System.OperatingSystem.IsWindows())
        {
            return "Windows";
        }

        return System.OperatingSystem.IsMacOS() ? "MacOS" : "Other";
    }
}
