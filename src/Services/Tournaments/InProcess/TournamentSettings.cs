using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The tournament service's own times and limits (data/tournaments/settings.json). A value that is missing keeps
/// its default; one that is refused is logged by name and keeps its default too.
/// </summary>
public sealed record TournamentSettings
{
    public const string FileName = "settings.json";

    /// <summary>How long before sign-up opens (and before it closes, at the start) the hub says it is about to.</summary>
    public int SignUpLeadMinutes { get; init; } = 5;

    /// <summary>The start's short pause before the first round's matches are due.</summary>
    public int StartingSeconds { get; init; } = 15;

    /// <summary>After a round's start, how long its teams have to check in.</summary>
    public int StartDeadlineMinutes { get; init; } = 5;

    public int FailedCodeJoinsAllowed { get; init; } = 10;

    public int FailedCodeJoinWindowMinutes { get; init; } = 10;

    /// <summary>Spectators a match room takes beyond its players.</summary>
    public int SpectatorCap { get; init; } = 3;

    /// <summary>The largest replay kept with a submitted game.</summary>
    public int ReplayCapBytes { get; init; } = ReplayShape.DefaultCapBytes;

    /// <summary>Party joins by code one user may make a minute.</summary>
    public int JoinsPerMinute { get; init; } = 20;

    public int NickMaxLength { get; init; } = 24;

    /// <summary>How far ahead a recurring tournament's editions are made.</summary>
    public int ListWindowDays { get; init; } = 7;

    /// <summary>How long a finished tournament stays in the lists.</summary>
    public int EndedKeptDays { get; init; } = 14;

    public static TournamentSettings Default { get; } = new();

    public static TournamentSettings Load(string path, ILogSink log)
    {
        var settings = Default;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write(ServiceLogLevel.Error, TournamentWorld.LogSource, $"Reading the tournament settings \"{path}\" failed, the defaults stand: {exception.Message}");
            return settings;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Write(ServiceLogLevel.Error, TournamentWorld.LogSource, $"The tournament settings \"{path}\" are not an object; the defaults stand");
            return settings;
        }

        int Read(string name, int fallback, int least, int most)
        {
            if (!root.TryGetProperty(name, out var value))
            {
                return fallback;
            }

            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= least && number <= most)
            {
                return number;
            }

            log.Write(ServiceLogLevel.Error, TournamentWorld.LogSource, $"The tournament setting {name} {value} is refused (a whole number from {least} to {most}); using {fallback}");
            return fallback;
        }

        return new TournamentSettings
        {
            SignUpLeadMinutes = Read("signUpLeadMinutes", settings.SignUpLeadMinutes, 0, 24 * 60),
            StartingSeconds = Read("startingSeconds", settings.StartingSeconds, 0, 3600),
            StartDeadlineMinutes = Read("startDeadlineMinutes", settings.StartDeadlineMinutes, 1, 24 * 60),
            FailedCodeJoinsAllowed = Read("failedCodeJoinsAllowed", settings.FailedCodeJoinsAllowed, 1, 1000),
            FailedCodeJoinWindowMinutes = Read("failedCodeJoinWindowMinutes", settings.FailedCodeJoinWindowMinutes, 1, 24 * 60),
            SpectatorCap = Read("spectatorCap", settings.SpectatorCap, 0, 100),
            ReplayCapBytes = Read("replayCapBytes", settings.ReplayCapBytes, 1024, 256 * 1024 * 1024),
            JoinsPerMinute = Read("joinsPerMinute", settings.JoinsPerMinute, 1, 10_000),
            NickMaxLength = Read("nickMaxLength", settings.NickMaxLength, 3, 64),
            ListWindowDays = Read("listWindowDays", settings.ListWindowDays, 1, 366),
            EndedKeptDays = Read("endedKeptDays", settings.EndedKeptDays, 1, 3660),
        };
    }
}
