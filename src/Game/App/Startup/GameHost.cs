using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Layouts;
using Quillon.Engine.Platform;
using Quillon.Engine.Randomness;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The engine services the shell's records and utilities reach through statics. Most come from the
/// running engine; the wall clock, the menu randomness, the data folder and the address opener are set
/// by whoever starts the run (the window, the headless runner, each test).
/// </summary>
public static class GameHost
{
    public static GameEngine Engine => GameEngine.Current;

    public static IKeyValueStore Storage => Engine.Storage;

    public static ILocalization Localization => Engine.Localization;

    public static IDeviceInfo Device => Engine.Device;

    public static IReadOnlyList<string> Arguments => Engine.Arguments;

    public static string ActiveSceneName => Engine.Scenes.ActiveSceneName;

    public static bool IsIos => Device.Platform == "iOS";

    private static EngineRandom FallbackRandom => FallbackRandomRun.Value;
    private static readonly RunLocal<EngineRandom> FallbackRandomRun = new(() => EngineRandom.Unseeded());

    /// <summary>Non-simulation randomness (tip choice, champion picks in menus): the engine's generator.</summary>
    public static EngineRandom Random => Engine.GetService<EngineRandom>() ?? FallbackRandom;

    /// <summary>The device's wall clock (the engine's loop clock only counts seconds).</summary>
    public static TimeProvider Clock { get => ClockRun.Value; set => ClockRun.Value = value; }
    private static readonly RunLocal<TimeProvider> ClockRun = new(TimeProvider.System);

    /// <summary>Folder of the player's files (events file, replays); none when the run keeps nothing.</summary>
    public static DataFolder? DataFolder => Engine.GetService<DataFolder>();

    /// <summary>The launch link and the links that arrive while the game runs.</summary>
    public static LaunchLink? LaunchLink => Engine.GetService<LaunchLink>();

    /// <summary>Opens a web address through the engine's safe opener; answers whether it was accepted.</summary>
    public static bool OpenUrl(string address)
    {
        var opener = Engine.GetService<UrlOpener>();
        if (opener is null)
        {
            Engine.Log.Warning("GameHost.OpenUrl: no address opener in this run, not opened: " + address);
            return false;
        }

        return opener.Open(address);
    }

    // Process-wide: checked authored files, shared by every engine (one per folder).
    private static LayoutLibrary? _sharedLayouts;

    /// <summary>
    /// The theme and layouts of the authored "ui" folder. Each file is read and checked once per process and shared
    /// by every engine, as the files do not change while the game runs.
    /// </summary>
    public static LayoutLibrary Layouts
    {
        get
        {
            var layouts = Engine.GetService<LayoutLibrary>();
            if (layouts is null)
            {
                string folder = Path.Combine(DataRoot(), "ui");
                layouts = _sharedLayouts is { } shared && shared.Folder == folder ? shared : _sharedLayouts = new LayoutLibrary(folder);
                Engine.SetService(layouts);
            }

            return layouts;
        }
    }

    /// <summary>Where the authored data lives; found next to or above the program unless set.</summary>
    public static string? AuthoredDataRoot { get => AuthoredDataRootRun.Value; set => AuthoredDataRootRun.Value = value; }
    private static readonly RunLocal<string?> AuthoredDataRootRun = new();

    public static string DataRoot() => AuthoredDataRoot ??= AuthoredData.FindRoot();

    /// <summary>The text of an authored file under "data/app".</summary>
    public static string ReadAppData(string fileName) => ReadAuthored(Path.Combine(DataRoot(), "app"), fileName);

    /// <summary>The text of an authored file directly under "data".</summary>
    public static string ReadData(string fileName) => ReadAuthored(DataRoot(), fileName);

    private static string ReadAuthored(string folder, string fileName)
    {
        Quillon.Engine.Platform.DataFolder.CheckName(fileName);
        string path = Path.Combine(folder, fileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"GameHost: no authored file \"{fileName}\" under {folder}", path);
        }

        return File.ReadAllText(path);
    }
}
