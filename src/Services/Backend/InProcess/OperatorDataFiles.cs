/*
 * Turns the operator's JSON files into the typed data the backend works with, checking each value
 * on the way. Each public reader hands a parse function to Read, which opens the file, runs the
 * function and turns a fault into an error outcome. The parse functions report a bad value by
 * throwing a FormatException that says what is wrong, and the first one ends the reading, so a
 * caller gets either the complete data or an error, never a part. The Require helpers insist on a
 * field, while OptionalString leaves the default to its caller. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// Reads the operator's files: title data (key to text), statistic definitions, the catalogue and the reward rules.
/// A file that cannot be read comes back as an OperatorDataUnreadable error naming the file and the fault.
/// </summary>
internal static class OperatorDataFiles
{
    /// <summary>
    /// Values become text whatever their JSON kind, because title data is handed out as text. An
    /// empty object is valid and gives an empty dictionary.
    /// </summary>
    public static ServiceOutcome<Dictionary<string, string>> ReadTitleData(string path) =>
        Read(path, root =>
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level must be an object of keys to values, found " + root.ValueKind);
            }

            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                // A number keeps the spelling of the file, so 1.50 stays "1.50" and is not rounded
                // or reformatted. Null, arrays and nested objects are refused. The indexer
                // assignment means that the last of two equal keys wins.
                data[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString() ?? "",
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new FormatException($"the value of \"{property.Name}\" must be a text or a number, found {property.Value.ValueKind}"),
                };
            }

            return data;
        });

    public static ServiceOutcome<List<StatisticDefinition>> ReadStatistics(string path) =>
        Read(path, root =>
        {
            var list = new List<StatisticDefinition>();
            foreach (var entry in RequireArray(root, "statistics"))
            {
                // Comes first because it also proves that the entry is an object; the
                // TryGetProperty calls further down would throw on any other kind. The name is
                // needed for the later messages too.
                var name = RequireString(entry, "name");
                var aggregation = ParseEnum<StatisticAggregation>(OptionalString(entry, "aggregation") ?? "last", "aggregation", name);
                var reset = ParseEnum<StatisticResetInterval>(OptionalString(entry, "reset") ?? "never", "reset", name);
                // Names are compared exactly, so two that differ only in case count as two
                // statistics.
                if (list.Any(existing => existing.Name == name))
                {
                    throw new FormatException($"the statistic \"{name}\" is defined twice");
                }

                // A statistic is public unless the file says otherwise. The switch is reached only
                // when the field is present, and there even a null or the text "false" is refused
                // instead of being taken for a default.
                var isPublic = !entry.TryGetProperty("public", out var publicElement) || publicElement.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new FormatException($"the statistic \"{name}\" has \"public\" {publicElement.GetRawText()}; it must be true or false"),
                };
                list.Add(new StatisticDefinition(name, aggregation, reset, isPublic) { WriteRule = ReadWriteRule(entry, name) });
            }

            return list;
        });

    // A statistic without a "client" object is the server's alone; with one, the client may write it within its bounds.
    private static StatisticWriteRule ReadWriteRule(JsonElement entry, string name)
    {
        // Only a missing "client" means server only; a null there fails the next check. An empty
        // object is a real rule: the client may write and no bound applies.
        if (!entry.TryGetProperty("client", out var client))
        {
            return StatisticWriteRule.ServerOnly;
        }

        if (client.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the statistic \"{name}\" has \"client\" {client.GetRawText()}; it must be an object of bounds");
        }

        // Gives null when the field is absent, which means "no bound", and throws when it is
        // present but unusable. The kind is tested first because TryGetInt32 throws on anything
        // but a number; it returns false for 1.5 or 3000000000, which then end in the same
        // message.
        int? Bound(string field, int least)
        {
            if (!client.TryGetProperty(field, out var value))
            {
                return null;
            }

            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= least
                ? number
                : throw new FormatException($"the statistic \"{name}\" has \"{field}\" {value.GetRawText()}; it must be a whole number of at least {least}");
        }

        var maxRise = Bound("maxRise", 0);
        var riseSeconds = Bound("riseSeconds", 1);
        // The seconds only qualify a permitted rise, so alone they would bound nothing and the
        // file is refused.
        if (riseSeconds is not null && maxRise is null)
        {
            throw new FormatException($"the statistic \"{name}\" has \"riseSeconds\" without \"maxRise\"");
        }

        // With int.MinValue as the least value, any 32-bit whole number passes, negative ones
        // included.
        var min = Bound("min", int.MinValue);
        var max = Bound("max", int.MinValue);
        // Comparing with a missing bound gives false, so a lone "min" or "max" passes. Equal
        // bounds pass as well; 10 and 5 are refused.
        if (min > max)
        {
            throw new FormatException($"the statistic \"{name}\" has \"min\" {min} above \"max\" {max}");
        }

        // Missing seconds become 0, which cannot be mistaken for a given value since those are at
        // least 1.
        return new StatisticWriteRule(true, maxRise, riseSeconds ?? 0, min, max);
    }

    public static ServiceOutcome<BackendCatalog> ReadCatalog(string path) =>
        Read(path, root =>
        {
            // ToList runs the checks now. Left lazy, the query would read the JSON after Read had
            // disposed the document, and its exceptions would escape Read's catch.
            var currencies = RequireArray(root, "currencies").Select(element => element.ValueKind == JsonValueKind.String
                ? element.GetString()!
                : throw new FormatException("a currency code must be a text")).ToList();
            var items = new List<CatalogItem>();
            foreach (var entry in RequireArray(root, "items"))
            {
                var id = RequireString(entry, "id");
                // A missing "uses" means a single use. A text or a fraction makes GetInt32 throw,
                // and Read reports that as an unreadable file.
                var uses = entry.TryGetProperty("uses", out var usesElement) ? usesElement.GetInt32() : 1;
                if (uses < 1)
                {
                    throw new FormatException($"the item \"{id}\" has {uses} uses; at least 1 is needed");
                }

                items.Add(new CatalogItem(id, uses));
            }

            return new BackendCatalog(items, currencies);
        });

    /// <summary>
    /// The sections configuredCodes, promotional, channelGold, season and recoveryGold must be
    /// there, though their lists may be empty. The advert reward and the single settings have
    /// defaults.
    /// </summary>
    public static ServiceOutcome<RewardRules> ReadRewards(string path) =>
        Read(path, root =>
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level must be an object, found " + root.ValueKind);
            }

            var codes = new List<ConfiguredCode>();
            foreach (var entry in RequireArray(root, "configuredCodes"))
            {
                // Stored in upper case, so "gift1" and "GIFT1" are the same code and the second is
                // refused as a duplicate. Whoever looks a code up must compare it in upper case.
                var code = RequireString(entry, "code").ToUpperInvariant();
                if (codes.Any(existing => existing.Code == code))
                {
                    throw new FormatException($"the configured code \"{code}\" is listed twice");
                }

                codes.Add(new ConfiguredCode(code, ReadPrize(entry, "prize", code)));
            }

            var promotional = RequireObject(root, "promotional");
            var prizes = new List<PromotionalPrize>();
            foreach (var entry in RequireArray(promotional, "prizes"))
            {
                // Stored in lower case, unlike the configured codes, so the text it is searched in
                // must be lower case too. The entries keep the order of the file.
                var contains = RequireString(entry, "contains").ToLowerInvariant();
                prizes.Add(new PromotionalPrize(contains, ReadPrize(entry, "prize", contains)));
            }

            var channelGold = RequireObject(root, "channelGold");
            var channels = RequireArray(channelGold, "channels").Select(element => element.ValueKind == JsonValueKind.String && element.GetString() is { Length: > 0 } name
                ? name
                : throw new FormatException("a channel must be a non-empty text")).ToList();

            var seasonPrizes = new List<SeasonPrize>();
            var season = RequireObject(root, "season");
            foreach (var entry in RequireArray(season, "ranks"))
            {
                // A missing or null "upTo" makes the entry open-ended.
                int? upTo = entry.TryGetProperty("upTo", out var upToElement) && upToElement.ValueKind != JsonValueKind.Null ? upToElement.GetInt32() : null;
                // Each entry is held against the one before it. The limits 1, 10, none pass, since
                // comparing a missing limit gives false; 10, 10 fails because the limit does not
                // rise; none, 20 fails because nothing may follow an open-ended entry. The last
                // entry may also have a limit.
                if (seasonPrizes.Count > 0 && (seasonPrizes[^1].UpToRank is not { } previous || upTo <= previous))
                {
                    throw new FormatException("the season ranks must rise, with the open-ended entry last");
                }

                seasonPrizes.Add(new SeasonPrize(upTo, ReadPrize(entry, "prize", "rank " + (upTo?.ToString(CultureInfo.InvariantCulture) ?? "above"))));
            }

            // Both advert times must be at least 1, so neither the lifetime nor the spacing can
            // become zero or negative.
            var minutes = root.TryGetProperty("advertReceiptMinutes", out var minutesElement) ? minutesElement.GetInt32() : 10;
            if (minutes < 1)
            {
                throw new FormatException($"\"advertReceiptMinutes\" is {minutes}; at least 1 is needed");
            }

            var spacing = root.TryGetProperty("advertReceiptSpacingSeconds", out var spacingElement) ? spacingElement.GetInt32() : 15;
            if (spacing < 1)
            {
                throw new FormatException($"\"advertReceiptSpacingSeconds\" is {spacing}; at least 1 is needed");
            }

            // The remaining prizes are read inside this initializer, so a fault in one of them
            // still ends the whole read. Without "advertReward" the advert prize is an empty list;
            // once that section is present, it must hold a valid prize.
            return new RewardRules
            {
                CatalogVersion = OptionalString(root, "catalogVersion") ?? "1",
                ConfiguredCodes = codes,
                PromotionalKey = OptionalString(promotional, "titleDataKey") ?? "CURRENT_PRIZE_CODE",
                PromotionalMinLength = promotional.TryGetProperty("minLength", out var least) ? least.GetInt32() : 2,
                PromotionalPrizes = prizes,
                PromotionalOtherwise = ReadPrize(promotional, "otherwise", "the promotional code"),
                Channels = channels,
                ChannelGold = ReadPrize(channelGold, "prize", "the channel gold"),
                RecoveryGold = ReadPrize(RequireObject(root, "recoveryGold"), "prize", "the recovery gold"),
                SeasonStatistic = OptionalString(season, "statistic") ?? "NUM_TROPHIES_SEASON",
                SeasonPrizes = seasonPrizes,
                AdvertPrize = root.TryGetProperty("advertReward", out var advert) ? ReadPrize(advert, "prize", "the advert reward") : [],
                AdvertReceiptLifetime = TimeSpan.FromMinutes(minutes),
                AdvertReceiptSpacing = TimeSpan.FromSeconds(spacing),
            };
        });

    // A prize is an array of {"item": id, "count": n} with a count of at least 1.
    private static List<PrizeItem> ReadPrize(JsonElement entry, string name, string owner)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{owner} needs an array \"{name}\" of items");
        }

        // A missing count means 1. ToList makes the items independent of the JSON document and
        // lets a bad count throw while Read can still catch it.
        return array.EnumerateArray().Select(item =>
        {
            var id = RequireString(item, "item");
            var count = item.TryGetProperty("count", out var countElement) ? countElement.GetInt32() : 1;
            return count >= 1 ? new PrizeItem(id, count) : throw new FormatException($"{owner} grants {count} of \"{id}\"; at least 1 is needed");
        }).ToList();
    }

    private static JsonElement RequireObject(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Object
            ? value
            : throw new FormatException($"the file needs an object \"{name}\"");

    /// <summary>
    /// The document is disposed on return, so a parse function must hand back plain values and
    /// finished lists, never a JsonElement or a lazy query.
    /// </summary>
    private static ServiceOutcome<T> Read<T>(string path, Func<JsonElement, T> parse)
    {
        try
        {
            // Comments and trailing commas are allowed in these files, which strict JSON would
            // refuse.
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return ServiceOutcome<T>.Success(parse(document.RootElement));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return ServiceError.Of(ServiceErrorCode.OperatorDataUnreadable, $"Reading the operator file \"{path}\" failed: {exception.Message}");
        }
    }

    /// <summary>
    /// Also used on nested sections. The kind is checked before the lookup, because TryGetProperty
    /// throws on a non-object and its message would not name the array. An empty array passes.
    /// </summary>
    private static JsonElement.ArrayEnumerator RequireArray(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"the top level needs an array \"{name}\"");
        }

        return array.EnumerateArray();
    }

    /// <summary>
    /// Empty text counts as missing, so names, ids and codes are never empty.
    /// </summary>
    private static string RequireString(JsonElement entry, string name) =>
        OptionalString(entry, name) is { Length: > 0 } text ? text : throw new FormatException($"an entry lacks the text \"{name}\"");

    /// <summary>
    /// A value of another kind also gives null, exactly as if the field were absent; the caller
    /// then uses its default or, through RequireString, refuses the entry.
    /// </summary>
    private static string? OptionalString(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// TryParse alone would also take digits: "1" would become whichever member has that number.
    /// The int check refuses this, so files depend on names and not on numbering, and IsDefined
    /// refuses values that match no member. Case does not matter.
    /// </summary>
    private static TEnum ParseEnum<TEnum>(string text, string field, string statistic)
        where TEnum : struct, Enum =>
        Enum.TryParse<TEnum>(text, ignoreCase: true, out var value) && Enum.IsDefined(value) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? value
            : throw new FormatException($"the statistic \"{statistic}\" has an unknown {field} \"{text}\"");
}
