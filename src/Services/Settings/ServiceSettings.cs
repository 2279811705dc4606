using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Settings;

/// <summary>
/// The services' product settings. Nothing secret is built in: the analytics keys, the advert SDK key and the
/// collectibles API key are empty unless the settings file, the environment (QUILLON_ANALYTICS_KEY_MAIN,
/// QUILLON_ANALYTICS_KEY_BBALL, QUILLON_ADVERT_SDK_KEY, QUILLON_COLLECTIBLES_API_KEY) or the key file in the
/// player's data folder gives them.
/// </summary>
public sealed record ServiceSettings
{
    public const string MainKeyVariable = "QUILLON_ANALYTICS_KEY_MAIN";
    public const string BasketballKeyVariable = "QUILLON_ANALYTICS_KEY_BBALL";
    public const string AdvertKeyVariable = "QUILLON_ADVERT_SDK_KEY";
    public const string CollectiblesKeyVariable = "QUILLON_COLLECTIBLES_API_KEY";

    /// <summary>The file in the player's data folder that may hold the two service keys.</summary>
    public const string KeyFileName = "service-keys.json";

    /// <summary>The backend title of the main (soccer) edition: 5 hexadecimal digits.</summary>
    public string MainTitleId { get; init; } = "4C1F7";

    /// <summary>The backend title of the basketball edition.</summary>
    public string BasketballTitleId { get; init; } = "B9A3E";

    /// <summary>The events-analytics key of each edition: empty, or 20 upper-case letters and digits.</summary>
    public string MainAnalyticsApiKey { get; init; } = "";

    public string BasketballAnalyticsApiKey { get; init; } = "";

    /// <summary>The key the clubs client names the game with; empty, since the stand-in needs none. Never logged.</summary>
    public string ClubsPublishableKey { get; init; } = "";

    /// <summary>The backend stand-in's SQLite file; a relative path is taken inside the data folder.</summary>
    public string BackendFile { get; init; } = Path.Combine("backend", "backend.db");

    /// <summary>The realtime service's application id: a GUID of lower-case hexadecimal digits, our own.</summary>
    public string RealtimeAppId { get; init; } = "5d0c8f3e-7a21-4b6e-9f04-c2e81a7d3b59";

    /// <summary>The chat service's application id, in the same form.</summary>
    public string ChatAppId { get; init; } = "a93e17c4-2f6b-4d85-8e0a-61b7c5f29d03";

    /// <summary>The realtime regions after the first ("none"), separated by ";".</summary>
    public string Regions { get; init; } = "eu;us";

    /// <summary>The advert mediation client's SDK key: 86 letters, digits, '-' and '_'. Never logged.</summary>
    public string AdvertSdkKey { get; init; } = "";

    /// <summary>The advert unit ids by platform and edition, each 16 hexadecimal digits or empty.</summary>
    public AdvertUnitSettings AdvertUnits { get; init; } = new();

    /// <summary>The collectibles service's address (http or https, no query); empty turns the service off.</summary>
    public string CollectiblesBaseAddress { get; init; } = "";

    /// <summary>The collectibles wallet page's address, in the same form.</summary>
    public string CollectiblesWalletAddress { get; init; } = "";

    /// <summary>The collectibles service's API key: 30 lower-case letters and digits. Never logged.</summary>
    public string CollectiblesApiKey { get; init; } = "";

    public static ServiceSettings Default { get; } = new();

    public string TitleIdFor(bool basketball) => basketball ? BasketballTitleId : MainTitleId;

    public string AnalyticsApiKeyFor(bool basketball) => basketball ? BasketballAnalyticsApiKey : MainAnalyticsApiKey;

    public string BackendFilePath(string dataFolder) => Path.IsPathRooted(BackendFile) ? BackendFile : Path.Combine(dataFolder, BackendFile);

    /// <summary>
    /// Reads the settings file. A missing or unreadable file, or a field with a wrong value, is logged and that
    /// value falls back to its default; the keys may then come from the environment.
    /// </summary>
    public static ServiceSettings Load(string? path, ILogSink? log = null, Func<string, string?>? environment = null)
    {
        log ??= NullLogSink.Instance;
        environment ??= Environment.GetEnvironmentVariable;
        var settings = Default;
        if (path is not null)
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("the top level must be an object");
                }

                string Text(string name, string fallback) => TextOf(root, name, fallback);

                settings = new ServiceSettings
                {
                    MainTitleId = Text("mainTitleId", Default.MainTitleId),
                    BasketballTitleId = Text("basketballTitleId", Default.BasketballTitleId),
                    MainAnalyticsApiKey = Text("mainAnalyticsApiKey", ""),
                    BasketballAnalyticsApiKey = Text("basketballAnalyticsApiKey", ""),
                    BackendFile = Text("backendFile", Default.BackendFile),
                    ClubsPublishableKey = Text("clubsPublishableKey", ""),
                    RealtimeAppId = Text("realtimeAppId", Default.RealtimeAppId),
                    ChatAppId = Text("chatAppId", Default.ChatAppId),
                    Regions = Text("regions", Default.Regions),
                    AdvertSdkKey = Text("advertSdkKey", ""),
                    AdvertUnits = AdvertUnitSettings.Read(root.TryGetProperty("advertUnits", out var units) ? units : default),
                    CollectiblesBaseAddress = Text("collectiblesBaseAddress", ""),
                    CollectiblesWalletAddress = Text("collectiblesWalletAddress", ""),
                    CollectiblesApiKey = Text("collectiblesApiKey", ""),
                };
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                log.Write(ServiceLogLevel.Error, "Settings", $"Reading the service settings \"{path}\" failed, the defaults stand: {exception.Message}");
            }
        }

        if (environment(MainKeyVariable) is { Length: > 0 } mainKey)
        {
            settings = settings with { MainAnalyticsApiKey = mainKey };
        }

        if (environment(BasketballKeyVariable) is { Length: > 0 } basketballKey)
        {
            settings = settings with { BasketballAnalyticsApiKey = basketballKey };
        }

        if (environment(AdvertKeyVariable) is { Length: > 0 } advertKey)
        {
            settings = settings with { AdvertSdkKey = advertKey };
        }

        if (environment(CollectiblesKeyVariable) is { Length: > 0 } collectiblesKey)
        {
            settings = settings with { CollectiblesApiKey = collectiblesKey };
        }

        return settings.Checked(log);
    }

    /// <summary>
    /// The two service keys from the key file of the player's data folder, where one is given; the file is optional,
    /// and one that cannot be read is logged by name and changes nothing.
    /// </summary>
    public ServiceSettings WithKeyFile(string path, ILogSink? log = null)
    {
        log ??= NullLogSink.Instance;
        if (!File.Exists(path))
        {
            return this;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level must be an object");
            }

            var result = this;
            if (TextOf(document.RootElement, "advertSdkKey", "") is { Length: > 0 } advertKey)
            {
                result = result with { AdvertSdkKey = advertKey };
            }

            if (TextOf(document.RootElement, "collectiblesApiKey", "") is { Length: > 0 } collectiblesKey)
            {
                result = result with { CollectiblesApiKey = collectiblesKey };
            }

            return result.Checked(log);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            // The parser's message may quote the file's text, which holds keys: only its kind is told.
            log.Write(ServiceLogLevel.Error, "Settings", $"Reading the key file \"{KeyFileName}\" failed ({exception.GetType().Name}); the keys stay as they were");
            return this;
        }
    }

    private static string TextOf(JsonElement root, string name, string fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? fallback : fallback;

    /// <summary>Each wrong value is replaced by its default, with a line that names the setting (never a key's text).</summary>
    public ServiceSettings Checked(ILogSink? log = null)
    {
        log ??= NullLogSink.Instance;
        var result = this;
        if (!IsTitleId(MainTitleId))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting mainTitleId \"{MainTitleId}\" is not 5 hexadecimal digits; using \"{Default.MainTitleId}\"");
            result = result with { MainTitleId = Default.MainTitleId };
        }

        if (!IsTitleId(BasketballTitleId))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting basketballTitleId \"{BasketballTitleId}\" is not 5 hexadecimal digits; using \"{Default.BasketballTitleId}\"");
            result = result with { BasketballTitleId = Default.BasketballTitleId };
        }

        if (!IsApiKey(MainAnalyticsApiKey))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting mainAnalyticsApiKey ({MainAnalyticsApiKey.Length} characters) is not 20 upper-case letters and digits; analytics run without a key");
            result = result with { MainAnalyticsApiKey = "" };
        }

        if (!IsApiKey(BasketballAnalyticsApiKey))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting basketballAnalyticsApiKey ({BasketballAnalyticsApiKey.Length} characters) is not 20 upper-case letters and digits; analytics run without a key");
            result = result with { BasketballAnalyticsApiKey = "" };
        }

        if (string.IsNullOrWhiteSpace(BackendFile) || BackendFile.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting backendFile \"{BackendFile}\" is not a usable path; using \"{Default.BackendFile}\"");
            result = result with { BackendFile = Default.BackendFile };
        }

        if (!IsAppId(RealtimeAppId))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting realtimeAppId ({RealtimeAppId.Length} characters) is not a lower-case GUID; using the default");
            result = result with { RealtimeAppId = Default.RealtimeAppId };
        }

        if (!IsAppId(ChatAppId))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting chatAppId ({ChatAppId.Length} characters) is not a lower-case GUID; using the default");
            result = result with { ChatAppId = Default.ChatAppId };
        }

        if (Regions.Any(char.IsControl) || Regions.Split(';').Any(region => region.Trim().Any(c => !char.IsAsciiLetterOrDigit(c) && c != '-')))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting regions \"{Regions}\" is not names of letters, digits and '-' separated by ';'; using \"{Default.Regions}\"");
            result = result with { Regions = Default.Regions };
        }

        // A malformed advert key is kept: the advert client then refuses to initialise and says why.
        if (AdvertSdkKey.Length > 0 && !IsAdvertSdkKey(AdvertSdkKey))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting advertSdkKey ({AdvertSdkKey.Length} characters) is not 86 letters, digits, '-' and '_'; adverts will not start");
        }

        result = result with { AdvertUnits = AdvertUnits.Checked(log) };

        if (!IsCollectiblesKey(CollectiblesApiKey))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting collectiblesApiKey ({CollectiblesApiKey.Length} characters) is not 30 lower-case letters and digits; collectibles run without a key");
            result = result with { CollectiblesApiKey = "" };
        }

        if (!IsServiceAddress(CollectiblesBaseAddress))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting collectiblesBaseAddress \"{CollectiblesBaseAddress}\" is not an http or https address without a query; collectibles are off");
            result = result with { CollectiblesBaseAddress = "" };
        }

        if (!IsServiceAddress(CollectiblesWalletAddress))
        {
            log.Write(ServiceLogLevel.Error, "Settings", $"The setting collectiblesWalletAddress \"{CollectiblesWalletAddress}\" is not an http or https address without a query; the wallet button is off");
            result = result with { CollectiblesWalletAddress = "" };
        }

        return result;
    }

    public override string ToString() =>
        $"ServiceSettings {{ MainTitleId = {MainTitleId}, BasketballTitleId = {BasketballTitleId}, MainAnalyticsApiKey = {Set(MainAnalyticsApiKey)}, BasketballAnalyticsApiKey = {Set(BasketballAnalyticsApiKey)}, BackendFile = {BackendFile}, Regions = {Regions}, " +
        $"AdvertSdkKey = {Set(AdvertSdkKey)}, CollectiblesBaseAddress = {CollectiblesBaseAddress}, CollectiblesApiKey = {Set(CollectiblesApiKey)} }}";

    private static string Set(string key) => key.Length == 0 ? "(none)" : "(set)";

    public static bool IsAdvertSdkKey(string? text) => text is { Length: 86 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    private static bool IsCollectiblesKey(string? text) => text is not null && (text.Length == 0 || (text.Length == 30 && text.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c))));

    private static bool IsServiceAddress(string? text) =>
        text is not null && (text.Length == 0 || (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Query.Length == 0 && uri.Fragment.Length == 0));

    private static bool IsTitleId(string? text) => text is { Length: 5 } && text.All(char.IsAsciiHexDigit);

    private static bool IsAppId(string? text) => text is { Length: 36 } && Guid.TryParseExact(text, "D", out _) && text == text.ToLowerInvariant();

    private static bool IsApiKey(string? text) => text is not null && (text.Length == 0 || (text.Length == 20 && text.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterUpper(c))));
}
