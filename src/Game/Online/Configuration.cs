using System.Globalization;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Settings;
using Quillon.Engine;

namespace Darevev;

/// <summary>
/// What the realtime and chat services connect with. The application ids are deployment settings in
/// data/services.json (read from the running services, or from the file when there are none); the versions are
/// the build's multiplayer version, so two builds never meet in a room.
/// </summary>
public static class Configuration
{
    private static ref ServiceSettings? _fileSettings => ref _fileSettingsRun.Value;
    private static readonly RunLocal<ServiceSettings?> _fileSettingsRun = new();

    public static string RealtimeAppID => Settings.RealtimeAppId;

    public static string RealtimeVersion => LoadApp.MULTIPLAYER_VERSION.ToString(CultureInfo.InvariantCulture);

    public static string ChatAppID => Settings.ChatAppId;

    /// <summary>The realtime regions the deployment offers, separated by ';' ("eu;us").</summary>
    public static string RealtimeRegionList => Settings.Regions;

    public static string ChatVersion => LoadApp.MULTIPLAYER_VERSION.ToString(CultureInfo.InvariantCulture);

    public static string StreamingAppID => ChatAppID;

    public static string StreamingVersion => LoadApp.MULTIPLAYER_VERSION.ToString(CultureInfo.InvariantCulture);

    public const string BuildInfoResourcesPath = "BuildInfo";

    /// <summary>
    /// Number and date rules of "en-US"; the build runs with invariant globalisation, whose rules are the same for
    /// the numbers and dates the services write.
    /// </summary>
    public static IFormatProvider TextFormatProvider => CultureInfo.InvariantCulture;

    private static ServiceSettings Settings =>
        BackendServices.Current?.Settings ?? (_fileSettings ??= ServiceSettings.Load(Path.Combine(GameHost.DataRoot(), "services.json")));

    public static class Streaming
    {
        public const string PROPERTY_SESSION_CONFIG = "SessionConfig";
        public const string PROPERTY_RUNTIME_CONFIG = "RuntimeConfig";
    }

    /// <summary>Where the simulation's assets are.</summary>
    public static class Simulation
    {
        public const string PATH_LUT = "Assets/LUT";
        public const string PATH_DB = "Assets/DB.json";
    }
}
