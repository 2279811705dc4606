using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Relay;

/// <summary>
/// The lock-step relay's settings. The clients' side (tick rate, input delay) lives in
/// data/services.json, the relay's own (history cap, start wait) in data/server.json.
/// </summary>
public sealed record RelaySettings
{
    /// <summary>The only tick rate the relay runs at: the match's own.</summary>
    public const int RequiredTickRate = 60;

    public const int MaxInputDelay = 8;

    public static RelaySettings Default { get; } = new();

    public int TickRate { get; init; } = RequiredTickRate;

    /// <summary>Ticks between a client's input and the tick it is for.</summary>
    public int InputDelay { get; init; } = 2;

    /// <summary>
    /// How far ahead of the relay's clock a tick may be confirmed once every waited-for runner's input is in (never
    /// less than the input delay). A complete set is final whenever it goes, so the clients' safety lead need not
    /// wait for the clock; the cap keeps a set from running further ahead than any pacing asks for.
    /// </summary>
    public int EarlyConfirmTicks { get; init; }

    /// <summary>Every how many verified ticks clients send their checksum.</summary>
    public int ChecksumInterval { get; init; } = 60;

    /// <summary>The confirmed history kept for late joiners; a longer match takes no one new.</summary>
    public int HistoryMinutes { get; init; } = 60;

    /// <summary>How long after the first runner connects the session starts without the others.</summary>
    public TimeSpan StartWait { get; init; } = TimeSpan.FromSeconds(10);

    public const int MaxThreads = 64;

    /// <summary>
    /// The relay threads the rooms are spread over (each serves its share under its own lock); 1 serves them all on
    /// one. A process that ticks the relay from one thread serves every share in turn.
    /// </summary>
    public int Threads { get; init; } = 1;

    public int HistoryCapTicks => HistoryMinutes * 60 * TickRate;

    /// <summary>Throws for a value the relay cannot run with; another tick rate is refused.</summary>
    public void Validate()
    {
        if (TickRate != RequiredTickRate)
        {
            throw new ArgumentOutOfRangeException(nameof(TickRate), TickRate, $"RelaySettings: tick rate {TickRate}; the relay runs at {RequiredTickRate} ticks per second only");
        }

        if (InputDelay < 0 || InputDelay > MaxInputDelay)
        {
            throw new ArgumentOutOfRangeException(nameof(InputDelay), InputDelay, $"RelaySettings: input delay outside 0..{MaxInputDelay}");
        }

        if (EarlyConfirmTicks < 0 || EarlyConfirmTicks > 60)
        {
            throw new ArgumentOutOfRangeException(nameof(EarlyConfirmTicks), EarlyConfirmTicks, "RelaySettings: early confirmation outside 0..60 ticks");
        }

        if (ChecksumInterval < 1 || ChecksumInterval > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(ChecksumInterval), ChecksumInterval, "RelaySettings: checksum interval outside 1..65535");
        }

        if (HistoryMinutes < 1 || HistoryMinutes > 24 * 60)
        {
            throw new ArgumentOutOfRangeException(nameof(HistoryMinutes), HistoryMinutes, "RelaySettings: history cap outside 1..1440 minutes");
        }

        if (Threads < 1 || Threads > MaxThreads)
        {
            throw new ArgumentOutOfRangeException(nameof(Threads), Threads, $"RelaySettings: relay threads outside 1..{MaxThreads}");
        }

        if (StartWait < TimeSpan.Zero || StartWait > TimeSpan.FromMinutes(10))
        {
            throw new ArgumentOutOfRangeException(nameof(StartWait), StartWait, "RelaySettings: start wait outside 0..600 s");
        }
    }

    /// <summary>
    /// Reads "relayTickRate" and "relayInputDelay" from the services file and "relayHistoryMinutes",
    /// "relayEarlyConfirmTicks", "relayStartWaitSeconds" and "relayThreads" from the server file. A missing or unreadable file, or a value the relay
    /// refuses (another tick rate), is logged by name and that value keeps its default.
    /// </summary>
    public static RelaySettings Load(string? servicesFile, string? serverFile, ILogSink? log = null)
    {
        log ??= NullLogSink.Instance;
        var settings = Default;
        settings = Read(servicesFile, log, settings, (root, s) => s with
        {
            TickRate = Int(root, "relayTickRate", s.TickRate),
            InputDelay = Int(root, "relayInputDelay", s.InputDelay),
        });
        settings = Read(serverFile, log, settings, (root, s) => s with
        {
            HistoryMinutes = Int(root, "relayHistoryMinutes", s.HistoryMinutes),
            EarlyConfirmTicks = Int(root, "relayEarlyConfirmTicks", s.EarlyConfirmTicks),
            StartWait = TimeSpan.FromSeconds(Int(root, "relayStartWaitSeconds", (int)s.StartWait.TotalSeconds)),
            Threads = Int(root, "relayThreads", s.Threads),
        });
        return settings.Checked(log);
    }

    /// <summary>Each refused value is logged by its setting's name and replaced by its default.</summary>
    public RelaySettings Checked(ILogSink? log = null)
    {
        log ??= NullLogSink.Instance;
        var result = this;
        void Refuse(string name, object value, object fallback) =>
            log.Write(ServiceLogLevel.Error, "Relay", $"The setting {name} {value} is refused; using {fallback}");
        if (TickRate != RequiredTickRate)
        {
            Refuse("relayTickRate", TickRate, Default.TickRate);
            result = result with { TickRate = Default.TickRate };
        }

        if (InputDelay < 0 || InputDelay > MaxInputDelay)
        {
            Refuse("relayInputDelay", InputDelay, Default.InputDelay);
            result = result with { InputDelay = Default.InputDelay };
        }

        if (EarlyConfirmTicks < 0 || EarlyConfirmTicks > 60)
        {
            Refuse("relayEarlyConfirmTicks", EarlyConfirmTicks, Default.EarlyConfirmTicks);
            result = result with { EarlyConfirmTicks = Default.EarlyConfirmTicks };
        }

        if (HistoryMinutes < 1 || HistoryMinutes > 24 * 60)
        {
            Refuse("relayHistoryMinutes", HistoryMinutes, Default.HistoryMinutes);
            result = result with { HistoryMinutes = Default.HistoryMinutes };
        }

        if (StartWait < TimeSpan.Zero || StartWait > TimeSpan.FromMinutes(10))
        {
            Refuse("relayStartWaitSeconds", StartWait.TotalSeconds, Default.StartWait.TotalSeconds);
            result = result with { StartWait = Default.StartWait };
        }

        if (Threads < 1 || Threads > MaxThreads)
        {
            Refuse("relayThreads", Threads, Default.Threads);
            result = result with { Threads = Default.Threads };
        }

        result.Validate();
        return result;
    }

    private static RelaySettings Read(string? path, ILogSink log, RelaySettings settings, Func<JsonElement, RelaySettings, RelaySettings> take)
    {
        if (path is null)
        {
            return settings;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level must be an object");
            }

            return take(document.RootElement, settings);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.Write(ServiceLogLevel.Error, "Relay", $"Reading the relay settings \"{path}\" failed, the defaults stand: {exception.Message}");
            return settings;
        }
    }

    private static int Int(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }

        throw new FormatException($"{name} is not a whole number");
    }
}
