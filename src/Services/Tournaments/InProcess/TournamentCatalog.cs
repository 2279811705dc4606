/*
 * Turns the operator's JSON text into checked tournament templates, then works out which dated
 * editions of each fall in a time window. Load reads the file and logs what Parse reports; Parse
 * itself touches neither disk nor log. Parse hands each array item to ReadEntry, which calls the
 * phase, recurrence and prize readers, and these fetch values through Text, Number and Texts. A
 * reader rejects a value by throwing, and the loop in Parse turns that into one problem line and
 * goes on. The finished catalog is then asked for editions through Entry.Editions, which takes the
 * current time from its caller.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The operator file of tournaments (data/tournaments/tournaments.json): the game-wide settings and the tournaments,
/// each once at a time or recurring daily or weekly at a UTC time. A start may be given relative to the host's start
/// ("+00:02:00"), for runs of real programs. An entry that is wrong (an unknown format, groups that do not divide
/// the teams, rounds shorter than their games) is reported with its key and left out; the others stand.
/// </summary>
public sealed class TournamentCatalog
{
    public const string FileName = "tournaments.json";

    /// <summary>
    /// Keeps the collections it is given without copying them, so a caller must not change them
    /// afterwards. Instances come only from Parse and Empty.
    /// </summary>
    private TournamentCatalog(Dictionary<string, string> gameSettings, List<Entry> entries, List<string> problems)
    {
        GameSettings = gameSettings;
        Entries = entries;
        Problems = problems;
    }

    /// <summary>
    /// Values are held as text whatever their JSON kind; names are case-sensitive.
    /// </summary>
    public IReadOnlyDictionary<string, string> GameSettings { get; }

    /// <summary>
    /// In file order, with no two templates sharing a key.
    /// </summary>
    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>
    /// One line for each entry left out, or a single line when the text as a whole could not be
    /// used.
    /// </summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// One shared instance, answered when the file cannot be read. Its Problems stay empty because
    /// Load has by then logged the failure itself.
    /// </summary>
    public static TournamentCatalog Empty { get; } = new([], [], []);

    /// <summary>
    /// Does not throw for a missing or unreadable file, nor for bad JSON: the first gives Empty,
    /// the second a catalog without entries whose one problem is logged here.
    /// </summary>
    public static TournamentCatalog Load(string path, DateTime hostStartUtc, ILogSink log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Write(ServiceLogLevel.Error, TournamentWorld.LogSource, $"Reading the tournaments \"{path}\" failed; none are authored: {exception.Message}");
            return Empty;
        }

        var catalog = Parse(text, hostStartUtc);
        foreach (var problem in catalog.Problems)
        {
            log.Write(ServiceLogLevel.Error, TournamentWorld.LogSource, $"{path}: {problem}");
        }

        return catalog;
    }

    /// <summary>
    /// Relative starts are counted from hostStartUtc, so the same text parsed with another host
    /// start gives other times.
    /// </summary>
    public static TournamentCatalog Parse(string json, DateTime hostStartUtc)
    {
        var problems = new List<string>();
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        var entries = new List<Entry>();
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed at the end of this block; reading
            // an uncloned element after that would throw.
            root = document.RootElement.Clone();
        }
        catch (JsonException exception)
        {
            return new TournamentCatalog(settings, entries, [$"not JSON: {exception.Message}"]);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            return new TournamentCatalog(settings, entries, ["the file is not an object with \"gameSettings\" and \"tournaments\""]);
        }

        // A missing section, or one of the wrong kind, leaves the settings empty and reports no
        // problem. The same holds for "tournaments" below.
        if (root.TryGetProperty("gameSettings", out var game) && game.ValueKind == JsonValueKind.Object)
        {
            foreach (var setting in game.EnumerateObject())
            {
                // A value that is not a string keeps its JSON spelling, so 5 becomes "5" and true
                // becomes "true". A name given twice keeps its last value.
                settings[setting.Name] = setting.Value.ValueKind == JsonValueKind.String ? setting.Value.GetString()! : setting.Value.GetRawText();
            }
        }

        if (root.TryGetProperty("tournaments", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            // Counts good and bad items alike from zero, so an unnamed third item is reported as
            // "#2".
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                try
                {
                    var entry = ReadEntry(item, hostStartUtc);
                    // The first entry with a key stands and the later one is left out. The
                    // comparison is case-sensitive, so "Cup" and "cup" are two tournaments.
                    if (entries.Any(other => other.Template.Key == entry.Template.Key))
                    {
                        throw new FormatException($"the key \"{entry.Template.Key}\" is used twice");
                    }

                    entries.Add(entry);
                }
                catch (Exception exception) when (exception is FormatException or InvalidOperationException or JsonException or KeyNotFoundException)
                {
                    // The key is read again with care, because the failure may be that the item is
                    // no object or that its key is missing or not a string.
                    var key = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("key", out var named) && named.ValueKind == JsonValueKind.String ? named.GetString() : $"#{index}";
                    problems.Add($"tournament {key} is left out: {exception.Message}");
                }

                index++;
            }
        }

        return new TournamentCatalog(settings, entries, problems);
    }

    private static Entry ReadEntry(JsonElement item, DateTime hostStartUtc)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("an entry is an object");
        }

        var key = Text(item, "key", null);
        // Shutting out ':' matters beyond tidiness: Editions joins key and start with it, so an
        // authored key can never equal the key of a recurring edition.
        if (key.Length is 0 or > 64 || key.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
        {
            throw new FormatException("\"key\" is 1 to 64 letters, digits, '-' or '_'");
        }

        var start = StartOf(Text(item, "start", null), hostStartUtc);
        Recurrence? recurrence = null;
        // Only an absent "recurrence" means a one-off; an explicit null is passed on, fails in
        // ReadRecurrence and leaves the entry out.
        if (item.TryGetProperty("recurrence", out var repeat))
        {
            recurrence = ReadRecurrence(repeat);
        }

        var phases = new List<PhaseDefinition>();
        if (!item.TryGetProperty("phases", out var phaseList) || phaseList.ValueKind != JsonValueKind.Array || phaseList.GetArrayLength() == 0)
        {
            throw new FormatException("\"phases\" is a list of at least one phase");
        }

        foreach (var phase in phaseList.EnumerateArray())
        {
            // Phases are numbered from 1 in file order; the number serves to name the phase in
            // error messages.
            phases.Add(ReadPhase(phase, phases.Count + 1));
        }

        // Name falls back to the key. InvitationOnly is set by a literal true alone, and any other
        // value reads as false without a problem.
        var definition = new TournamentDefinition
        {
            Key = key,
            Name = Text(item, "name", key),
            SponsorName = Text(item, "sponsorName", ""),
            Description = Text(item, "description", ""),
            StartUtc = start,
            SignUpOpensMinutesBefore = Number(item, "signUpOpensMinutesBefore", 60, 0, 60 * 24 * 30),
            InvitationOnly = item.TryGetProperty("invitationOnly", out var only) && only.ValueKind == JsonValueKind.True,
            PartySize = Number(item, "partySize", 1, 1, 8),
            MaxTeams = Number(item, "maxTeams", 0, 0, 4096),
            Requirements = Texts(item, "requirements"),
            Properties = Texts(item, "properties"),
            Prizes = ReadPrizes(item),
            Phases = phases,
        };
        return new Entry(definition, recurrence);
    }

    /// <summary>
    /// Reads each number within its own range first, then checks the rules that tie several numbers
    /// together.
    /// </summary>
    private static PhaseDefinition ReadPhase(JsonElement phase, int id)
    {
        var formatName = Text(phase, "format", null);
        var format = formatName switch
        {
            "singleElimination" => PhaseFormat.SingleElimination,
            "doubleElimination" => PhaseFormat.DoubleElimination,
            "roundRobin" => PhaseFormat.RoundRobin,
            "arena" => throw new FormatException($"phase {id}: arena phases are not run by this service yet"),
            _ => throw new FormatException($"phase {id}: the format \"{formatName}\" is none of singleElimination, doubleElimination, roundRobin, arena"),
        };
        // The default for groups depends on the format: 1 for a round robin, 0 for the
        // eliminations, where 0 also skips the division check below.
        var definition = new PhaseDefinition
        {
            Format = format,
            StartMinutes = Number(phase, "startMinutes", 0, 0, 60 * 24 * 30),
            MaxTeams = Number(phase, "maxTeams", 0, 0, 4096),
            TeamsPerMatch = Number(phase, "teamsPerMatch", 2, 2, 16),
            Groups = Number(phase, "groups", format == PhaseFormat.RoundRobin ? 1 : 0, 0, 256),
            MaxLosses = Number(phase, "maxLosses", 0, 0, 100),
            ArenaRounds = Number(phase, "arenaRounds", 1, 1, 100),
            RoundMinutes = Number(phase, "roundMinutes", 30, 1, 24 * 60),
            MinGameMinutes = Number(phase, "minGameMinutes", 5, 1, 24 * 60),
            GamesPerMatch = Number(phase, "gamesPerMatch", 1, 1, 99),
        };
        // The range read above admits 2 to 16, so this narrows it to exactly 2 for the formats
        // that are played in pairs.
        if (format != PhaseFormat.Arena && definition.TeamsPerMatch != 2)
        {
            throw new FormatException($"phase {id}: only an arena phase has other than 2 teams per match");
        }

        // Fails only when 0 is written out, since an absent value has already become 1.
        if (format == PhaseFormat.RoundRobin && definition.Groups < 1)
        {
            throw new FormatException($"phase {id}: a round-robin phase has at least one group");
        }

        // MaxTeams counts all groups together: 32 teams in 4 groups pass, 30 leave a remainder of
        // 2 and fail. A MaxTeams of 0, meaning no cap, passes with any number of groups.
        if (definition.Groups > 0 && definition.MaxTeams % definition.Groups != 0)
        {
            throw new FormatException($"phase {id}: {definition.Groups} groups do not divide its {definition.MaxTeams} teams");
        }

        // With the defaults of 30 and 5 minutes, 6 games just fit a round, while 7 need 35 minutes
        // and are refused.
        if (definition.RoundMinutes < definition.MinGameMinutes * definition.GamesPerMatch)
        {
            throw new FormatException($"phase {id}: a round of {definition.RoundMinutes} minutes is shorter than its {definition.GamesPerMatch} games of {definition.MinGameMinutes} minutes");
        }

        return definition;
    }

    private static Recurrence ReadRecurrence(JsonElement repeat)
    {
        var every = Text(repeat, "every", null);
        if (every is not ("daily" or "weekly"))
        {
            throw new FormatException($"the recurrence \"{every}\" is neither daily nor weekly");
        }

        if (!TimeOnly.TryParseExact(Text(repeat, "at", null), "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
        {
            throw new FormatException("the recurrence's \"at\" is a UTC time HH:mm");
        }

        DayOfWeek? day = null;
        if (every == "weekly")
        {
            // TryParse also accepts digits, so IsDefined is needed to refuse a text such as "9".
            // Names must match in case: "Monday", not "monday".
            day = Enum.TryParse<DayOfWeek>(Text(repeat, "day", null), ignoreCase: false, out var named) && Enum.IsDefined(named)
                ? named
                : throw new FormatException("a weekly recurrence names its \"day\" (Monday to Sunday)");
        }

        // The day stays null for a daily recurrence, even if the entry gives one; Editions takes
        // null as every day.
        return new Recurrence(at, day);
    }

    private static List<TournamentPrize> ReadPrizes(JsonElement item)
    {
        var prizes = new List<TournamentPrize>();
        if (!item.TryGetProperty("prizes", out var list))
        {
            return prizes;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("\"prizes\" is a list");
        }

        foreach (var prize in list.EnumerateArray())
        {
            var first = Number(prize, "firstPlace", 1, 1, 4096);
            // Using the first place as both default and lower bound means a range cannot run
            // backwards: firstPlace 3 alone gives 3 to 3, and lastPlace 2 beside it is refused.
            var last = Number(prize, "lastPlace", first, first, 4096);
            var items = new List<TournamentPrizeItem>();
            // A prize without an "items" list is kept with no items.
            if (prize.TryGetProperty("items", out var given) && given.ValueKind == JsonValueKind.Array)
            {
                items.AddRange(given.EnumerateArray().Select(entry => new TournamentPrizeItem(Text(entry, "id", null), Number(entry, "amount", 1, 1, 1_000_000))));
            }

            prizes.Add(new TournamentPrize(first, last, items));
        }

        return prizes;
    }

    private static DateTime StartOf(string text, DateTime hostStartUtc)
    {
        if (text.StartsWith('+'))
        {
            // The hours run from 00 to 23, so a relative start lies less than a day after the
            // host's. A host started at 12:00:00 turns "+00:02:00" into 12:02:00.
            return TimeSpan.TryParseExact(text[1..], @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var after)
                ? hostStartUtc + after
                : throw new FormatException($"the start \"{text}\" is not +hh:mm:ss after the host's start");
        }

        // A text without an offset is taken as UTC and one with an offset is converted:
        // 20:00+02:00 becomes 18:00 UTC.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? DateTime.SpecifyKind(at, DateTimeKind.Utc)
            : throw new FormatException($"the start \"{text}\" is neither a UTC time nor +hh:mm:ss");
    }

    /// <summary>
    /// A null fallback makes the property required. The fallback covers absence only; a present
    /// value of another kind, null included, throws.
    /// </summary>
    private static string Text(JsonElement item, string name, string? fallback)
    {
        if (item.TryGetProperty(name, out var value))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"\"{name}\" is a text");
        }

        return fallback ?? throw new FormatException($"\"{name}\" is missing");
    }

    /// <summary>
    /// The fallback is returned without a range check, so callers must pass one that fits their
    /// rules.
    /// </summary>
    private static int Number(JsonElement item, string name, int fallback, int least, int most)
    {
        if (!item.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        // TryGetInt32 answers false for fractions and for numbers beyond 32 bits, so these end in
        // the same message as a number out of range.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= least && number <= most
            ? number
            : throw new FormatException($"\"{name}\" is a whole number from {least} to {most}, not {value.GetRawText()}");
    }

    private static Dictionary<string, string> Texts(JsonElement item, string name)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!item.TryGetProperty(name, out var map))
        {
            return texts;
        }

        if (map.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{name}\" is an object of texts");
        }

        foreach (var pair in map.EnumerateObject())
        {
            // Stricter than the game settings: a number or true is refused here and leaves out the
            // whole tournament.
            texts[pair.Name] = pair.Value.ValueKind == JsonValueKind.String ? pair.Value.GetString()! : throw new FormatException($"\"{name}.{pair.Name}\" is a text");
        }

        return texts;
    }

    /// <summary>One authored tournament: its template (the start of its first edition) and how it repeats.</summary>
    public sealed record Entry(TournamentDefinition Template, Recurrence? Recurrence)
    {
        /// <summary>
        /// The editions whose start lies from now to the window's end (for a one-off, itself once it has not started
        /// yet); each keyed by the template's key and its start.
        /// </summary>
        public IEnumerable<TournamentDefinition> Editions(DateTime nowUtc, TimeSpan window)
        {
            if (Recurrence is null)
            {
                // Both ends of the window count. The template goes out as it is, with its plain
                // key and no start added.
                if (Template.StartUtc >= nowUtc && Template.StartUtc <= nowUtc + window)
                {
                    yield return Template;
                }

                yield break;
            }

            // Begins with today's slot even if it has passed, and the check in the loop drops it.
            // At 20:00, with a slot at 18:30 and a window of 24 hours, today's is skipped and
            // tomorrow's is the only edition.
            var day = nowUtc.Date;
            for (var start = day + Recurrence.At.ToTimeSpan(); start <= nowUtc + window; start = start.AddDays(1))
            {
                // The template's start is only a lower bound here; the time of day comes from the
                // recurrence. A weekly one is still stepped day by day, so a window shorter than a
                // week may give nothing.
                if (start >= nowUtc && start >= Template.StartUtc && (Recurrence.Day is not { } weekday || start.DayOfWeek == weekday))
                {
                    var utc = DateTime.SpecifyKind(start, DateTimeKind.Utc);
                    // The key depends only on template and start, so asking again with overlapping
                    // windows names the same edition alike, for example "cup:2030-05-01T18:30".
                    // The copy is shallow: editions share the template's phases, prizes and
                    // dictionaries, so changing one changes them all.
                    yield return Template with { Key = Template.Key + ":" + utc.ToString("yyyy-MM-ddTHH:mm", CultureInfo.InvariantCulture), StartUtc = utc };
                }
            }
        }
    }

    /// <summary>Every day, or every week on one day, at a UTC time.</summary>
    public sealed record Recurrence(TimeOnly At, DayOfWeek? Day);
}
