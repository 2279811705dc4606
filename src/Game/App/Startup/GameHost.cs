using Quillon.Engine.Localization;
using Quillon.Engine.Platform;
using Quillon.Engine.Storage;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The engine services the shell's records and utilities reach through statics: one place that the
/// window, the headless runner and each test point at their own storage, clock and tables.
/// </summary>
public static class GameHost
{
    private static LocalizationTable? _localization;

    public static IKeyValueStorage Storage { get; set; } = new MemoryKeyValueStorage();

    /// <summary>Non-simulation randomness (tip choice, bot picks in menus).</summary>
    public static Random Random { get; set; } = new();

    /// <summary>The device's wall clock.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static DeviceFacts Device { get; set; } = DeviceFacts.Desktop;

    public static Func<string> ActiveScene { get; set; } = () => string.Empty;

    public static string ActiveSceneName => ActiveScene();

    /// <summary>The process arguments the game was started with.</summary>
    public static IReadOnlyList<string> Arguments { get; set; } = Array.Empty<string>();

    /// <summary>Opens a web address through the engine's safe opener; answers whether it was accepted.</summary>
    public static Func<string, bool> OpenUrl { get; set; } = _ => false;

    /// <summary>Folder of the player's files (events file, replays); none when the run keeps nothing.</summary>
    public static DataFolder? DataFolder { get; set; }

    /// <summary>Where the authored data lives; found next to or above the program unless set.</summary>
    public static string? AuthoredDataRoot { get; set; }

    public static LocalizationTable Localization
    {
        get => _localization ??= LocalizationTable.LoadFolder(Path.Combine(DataRoot(), "localization"));
        set => _localization = value;
    }

    public static string DataRoot() => AuthoredDataRoot ??= AuthoredData.FindRoot();

    /// <summary>The text of an authored file under "data/app".</summary>
    public static string ReadAppData(string fileName)
    {
        DataFolder.CheckName(fileName);
        string path = Path.Combine(DataRoot(), "app", fileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"GameHost.ReadAppData: no authored file \"{fileName}\" under {Path.Combine(DataRoot(), "app")}", path);
        }

        return File.ReadAllText(path);
    }

    /// <summary>The text of an authored file directly under "data".</summary>
    public static string ReadData(string fileName)
    {
        DataFolder.CheckName(fileName);
        return File.ReadAllText(Path.Combine(DataRoot(), fileName));
    }
}
