/*
 * Holds the advert unit ids of four platform and edition combinations, reads them from JSON and
 * drops malformed ones. ServiceSettings.Load calls Read, which checks only the JSON's shape;
 * Checked then tests each id's form and logs what it rejects. Both return a new record, so the
 * caller must keep the result.
 */
using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Settings;

/// <summary>
/// The advert unit ids, one interstitial and one rewarded for each platform (Android, iOS) and edition (main,
/// basketball): 16 hexadecimal digits each, or empty where none is set.
/// </summary>
public sealed record AdvertUnitSettings
{
    public AdvertUnitPair AndroidMain { get; init; } = new("", "");

    public AdvertUnitPair AndroidBasketball { get; init; } = new("", "");

    public AdvertUnitPair IosMain { get; init; } = new("", "");

    public AdvertUnitPair IosBasketball { get; init; } = new("", "");

    public AdvertUnitPair For(bool ios, bool basketball) => (ios, basketball) switch
    {
        (false, false) => AndroidMain,
        (false, true) => AndroidBasketball,
        (true, false) => IosMain,
        (true, true) => IosBasketball,
    };

    /// <summary>Every unit id set, of both kinds.</summary>
    public IEnumerable<string> All() =>
        new[] { AndroidMain, AndroidBasketball, IosMain, IosBasketball }.SelectMany(pair => new[] { pair.Interstitial, pair.Rewarded }).Where(id => id.Length > 0);

    /// <summary>Reads {"android": {"main": {"interstitial": …, "rewarded": …}, "basketball": …}, "ios": …}; what is missing stays empty.</summary>
    internal static AdvertUnitSettings Read(JsonElement element)
    {
        AdvertUnitPair Pair(string platform, string edition)
        {
            // Each kind test comes before its TryGetProperty, which throws on anything but an
            // object. The default element that Load passes when advertUnits is absent has kind
            // Undefined and ends here too.
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(platform, out var byPlatform) || byPlatform.ValueKind != JsonValueKind.Object
                || !byPlatform.TryGetProperty(edition, out var pair) || pair.ValueKind != JsonValueKind.Object)
            {
                return new AdvertUnitPair("", "");
            }

            // A number or null counts as missing: {"interstitial": 5} gives an empty id.
            string Text(string name) => pair.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
            return new AdvertUnitPair(Text("interstitial"), Text("rewarded"));
        }

        return new AdvertUnitSettings
        {
            AndroidMain = Pair("android", "main"),
            AndroidBasketball = Pair("android", "basketball"),
            IosMain = Pair("ios", "main"),
            IosBasketball = Pair("ios", "basketball"),
        };
    }

    /// <summary>
    /// Ids are judged one by one, so a bad interstitial id leaves its rewarded partner in use.
    /// </summary>
    internal AdvertUnitSettings Checked(ILogSink log)
    {
        // The name grows into the settings path, such as android.main.interstitial, so the log
        // line points at the exact entry.
        AdvertUnitPair Check(AdvertUnitPair pair, string name) => new(CheckOne(pair.Interstitial, name + ".interstitial"), CheckOne(pair.Rewarded, name + ".rewarded"));

        string CheckOne(string id, string name)
        {
            // Empty means unset and passes without a log line; digits of either case pass
            // unchanged, while a 15-digit id is logged and becomes empty.
            if (id.Length == 0 || (id.Length == 16 && id.All(char.IsAsciiHexDigit))) return id;
            log.Write(ServiceLogLevel.Error, "Settings", $"The advert unit id advertUnits.{name} \"{id}\" is not 16 hexadecimal digits; that unit stays unset");
            return "";
        }

        return new AdvertUnitSettings
        {
            AndroidMain = Check(AndroidMain, "android.main"),
            AndroidBasketball = Check(AndroidBasketball, "android.basketball"),
            IosMain = Check(IosMain, "ios.main"),
            IosBasketball = Check(IosBasketball, "ios.basketball"),
        };
    }
}

/// <summary>One edition's two unit ids on one platform.</summary>
public sealed record AdvertUnitPair(string Interstitial, string Rewarded);
