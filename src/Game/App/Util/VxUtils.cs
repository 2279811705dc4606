/*
 * Collects static helpers for the rest of the game: cleaning and colouring player text, rounding
 * and formatting numbers and times, and answering questions about the device. The colour helpers
 * all work from one table of two-letter codes, so removing, encoding and escaping agree on what a
 * code is. Text from players is escaped first and coloured second, because escaping would also
 * catch the colour tags that encoding inserts. Device, clock, storage and translation answers come
 * through GameHost, which must be set up before those helpers are called. The state kept here is
 * the bot name table, loaded on first use.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillon.Engine.Objects;
using Quillon.Engine.Typesetting;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.App.Util;

/// <summary>The shell's shared utilities: text cleaning, colour codes, time and number texts, device tests, codes and bot names.</summary>
public static class VxUtils
{
    /// <summary>
    /// Taken from the tournament rules, so codes made here use the same characters as the rules
    /// name.
    /// </summary>
    public const string PartyCodeAlphabet = Quillon.Services.Tournaments.TournamentRules.PartyCodeAlphabet;
    public const string BotNamesFile = "bot-names.json";

    /// <summary>
    /// A code is written "&lt;ye&gt;" to "&lt;/ye&gt;" in a name. A row added here is at once
    /// recognised by encoding, removal and escaping alike.
    /// </summary>
    private static readonly (string Code, string Colour)[] ColourCodes =
    [
        ("ye", "#fffc00"), ("go", "#FFAE00"), ("gr", "#B8BDC3"), ("bl", "#55BBF0"), ("pu", "#AC2FC2"), ("pi", "#ff00de"),
        ("or", "#ff8400"), ("te", "#00d2ff"), ("pp", "#FFC0CB"), ("gg", "#66ff99"), ("gb", "#A2F562"), ("bb", "#3560c8"),
    ];

    private static readonly string[] BasicWords =
    [
        "fuck", "dick", "bitch", "faggot", "cunt", "whore", "shit", "vagina", "pussy", "you die", "u die", "shutup", "damn", "fck", " ass ", " hell ",
    ];

    private static readonly string[] RichTextPrefixes =
    [
        "<b>", "</b>", "<i>", "</i>", "<size=", "</size>", "<color=", "</color>", "<material=", "</material>", "<quad",
    ];

    /// <summary>
    /// Each pattern matches a whole word in any case, with an optional plural s. Regex.Escape keeps
    /// the word from being read as pattern syntax.
    /// </summary>
    private static readonly Regex[] BasicWordPatterns = BasicWords
        .Select(word => new Regex(string.Format(CultureInfo.InvariantCulture, @"\b({0})(s?)\b", Regex.Escape(word)), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant))
        .ToArray();

    /// <summary>
    /// Returns a reference into the run-local holder, so an assignment through this name is stored
    /// there.
    /// </summary>
    private static ref string[]? _fakeUsernames => ref _fakeUsernamesRun.Value;
    private static readonly RunLocal<string[]?> _fakeUsernamesRun = new();

    /// <summary>The display names given to bots; the last <see cref="BotNameErrorMarkers"/> are error markers.</summary>
    public static string[] fakeUsernames
    {
        // The file is read and parsed on the first read; later reads return the stored array until
        // the setter replaces it.
        get => _fakeUsernames ??= LoadBotNames(GameHost.ReadAppData(BotNamesFile));
        set => _fakeUsernames = value;
    }

    public static string[] LoadBotNames(string json)
    {
        using var document = JsonDocument.Parse(json);
        var names = document.RootElement.GetProperty("fakeUsernames").EnumerateArray().Select(item => item.GetString() ?? string.Empty).ToArray();
        // The count includes the error markers at the end: 195 entries less 3 markers leave 192
        // usable names. Changing the file's length means changing this number too, or loading
        // throws.
        if (names.Length != 195)
        {
            throw new InvalidDataException($"VxUtils.LoadBotNames: expected 195 bot names, the file holds {names.Length}");
        }

        return names;
    }

    // ----- Texts -----

    /// <summary>Masks offensive words in a display name, also those hidden between colour codes.</summary>
    public static string CleanString(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var filter = WordFilter.Shared;
        string filtered = filter.Filter(text);
        string uncoloured = RemoveColorsFromString(filtered);
        // The second pass sees the text without colour codes, so a word split as "ab<ye>cd</ye>"
        // is checked as "abcd".
        string filteredUncoloured = filter.Filter(uncoloured);
        // If the second pass masked something, its uncoloured text is returned and the name loses
        // its colours; otherwise the coloured text from the first pass is kept.
        string result = filteredUncoloured != uncoloured ? filteredUncoloured : filtered;
        return result.Replace("88ϟϟ", "????").Replace("卐", "?").Replace("DerFührer", "????");
    }

    /// <summary>The team-chat mask: exact words become as many stars, then any-case whole words five.</summary>
    public static string CleanStringBasic(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        foreach (var word in BasicWords)
        {
            // This pass is case-sensitive and also matches inside longer words: "damned" becomes
            // "****ed".
            text = text.Replace(word, new string('*', word.Length), StringComparison.Ordinal);
        }

        foreach (var pattern in BasicWordPatterns)
        {
            // Catches what the exact pass left because of its case: "Damns" becomes "*****",
            // whatever the length of the word.
            text = pattern.Replace(text, "*****");
        }

        return text;
    }

    public static string EncodeColorsFromString(string text)
    {
        foreach (var (code, colour) in ColourCodes)
        {
            text = EncodeColor(text, code, colour);
        }

        return text;
    }

    /// <summary>
    /// A player's name as rich text: its colour codes become colour tags, and any other tag the name brings is
    /// shown as typed rather than obeyed, so a name cannot restyle the text around it.
    /// </summary>
    public static string EncodeNameColors(string name)
    {
        name ??= string.Empty;
        var escaped = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            // Must happen before the colour codes are encoded, or the new colour tags would be
            // escaped as well. In "<b><ye>Al</ye>" the first '<' is replaced, while the "ye" pair
            // goes on to become a colour tag.
            if (name[i] == '<' && !StartsColourCode(name, i))
            {
                escaped.Append(RichText.LessThanTag);
                continue;
            }

            escaped.Append(name[i]);
        }

        return EncodeColorsFromString(escaped.ToString());
    }

    public static string EncodeColor(string text, string code, string colour)
    {
        // Without the closing tag the text is left alone, so an unclosed "<ye>Al" opens no colour
        // that would run on into the text after it.
        if (!HasColourSpan(text, code))
        {
            return text;
        }

        return text.Replace("<" + code + ">", "<color=" + colour + ">", StringComparison.Ordinal)
            .Replace("</" + code + ">", "</color>", StringComparison.Ordinal);
    }

    private static bool StartsColourCode(string text, int at)
    {
        foreach (var (code, _) in ColourCodes)
        {
            // The lengths cover the code and its brackets: 4 characters for "<ye>", 5 for "</ye>".
            // The comparison is case-sensitive, and text that ends too early simply does not
            // match.
            if (string.CompareOrdinal(text, at, "<" + code + ">", 0, code.Length + 2) == 0
                || string.CompareOrdinal(text, at, "</" + code + ">", 0, code.Length + 3) == 0)
            {
                return true;
            }
        }

        return false;
    }

    public static string RemoveColorsFromString(string text)
    {
        foreach (var (code, _) in ColourCodes)
        {
            text = RemoveColorFromString(text, code);
        }

        return text;
    }

    public static string RemoveColorFromString(string text, string code)
    {
        // Follows the same rule as EncodeColor: "<ye>Al</ye>" becomes "Al", but "<ye>Al" stays as
        // typed.
        if (!HasColourSpan(text, code))
        {
            return text;
        }

        return text.Replace("<" + code + ">", string.Empty, StringComparison.Ordinal)
            .Replace("</" + code + ">", string.Empty, StringComparison.Ordinal);
    }

    /// <summary>Removes the listed rich-text prefixes in two passes; the rest of an opening tag stays.</summary>
    public static string RemoveRichTextFromString(string text)
    {
        // Removing one tag can join the pieces of another. "<<i>b>" becomes "<b>" in the first
        // pass, after "<b>" was already looked for, and the second pass removes it.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var prefix in RichTextPrefixes)
            {
                text = text.Replace(prefix, string.Empty, StringComparison.Ordinal);
            }
        }

        return text;
    }

    /// <summary>
    /// Makes every rich-text tag of a player's text show as written, except the game's own colour codes ("&lt;ye&gt;"
    /// and the others), which <see cref="EncodeColorsFromString"/> then turns into colours: a '&lt;' is followed by an
    /// empty bold pair, so no tag starts there.
    /// </summary>
    public static string EscapeRichText(string? text)
    {
        // Text without '<' is returned as it is, and null becomes an empty string, so callers get
        // a non-null result.
        if (string.IsNullOrEmpty(text) || !text.Contains('<'))
        {
            return text ?? string.Empty;
        }

        var escaped = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            escaped.Append(text[i]);
            if (text[i] == '<' && !StartsColourCode(text, i))
            {
                // "<b>" becomes "<<b></b>b>", whose added pair encloses nothing and so shows
                // nothing. Call this before EncodeColorsFromString, never after it.
                escaped.Append("<b></b>");
            }
        }

        return escaped.ToString();
    }

    /// <summary>
    /// Each space becomes a fully transparent dot, which takes up room but gives no place to break
    /// the line. The result holds tags, so escape or shorten the text before this step. Null stays
    /// null.
    /// </summary>
    public static string? MakeSpacesNonBreaking(string? text) => text?.Replace(" ", "<color=#00000000>.</color>", StringComparison.Ordinal);

    public static string? TruncateString(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || text.Length <= maxLength)
        {
            return text;
        }

        // The limit applies to the kept text and not to the added "... ": "abcdef" with a limit of
        // 3 gives "abc... ", seven characters. Tags count towards the limit like other characters.
        return text[..maxLength] + "... ";
    }

    /// <summary>A party code: these admit players to parties, so they come from a cryptographic generator.</summary>
    public static string GetRandomString(int length)
    {
        var characters = new char[length];
        for (int i = 0; i < length; i++)
        {
            // GetInt32 returns an even choice from 0 up to, but not including, the alphabet's
            // length, so each index is valid.
            characters[i] = PartyCodeAlphabet[RandomNumberGenerator.GetInt32(PartyCodeAlphabet.Length)];
        }

        return new string(characters).ToUpperInvariant();
    }

    /// <summary>How many entries at the table's end are error markers rather than names.</summary>
    public const int BotNameErrorMarkers = 3;

    /// <summary>The bot name at a position; positions past the real names wrap over them, so no bot is called "Error!".</summary>
    public static string GetFakeUsername(int pos)
    {
        var names = fakeUsernames;
        int real = names.Length - BotNameErrorMarkers;
        // The double remainder also brings negative positions into range. With 192 real names, 192
        // gives index 0 and -1 gives 191. A table put in through the setter needs more than three
        // entries, or the divisor is not positive.
        return names[((pos % real) + real) % real];
    }

    // ----- Numbers -----

    public static float RoundToNearestTenth(float x) => MathF.Round(x * 10f, MidpointRounding.ToEven) / 10f;

    /// <summary>
    /// Halves go to the even neighbour: 0.125 becomes 12.5, then 12, and returns 0.12.
    /// </summary>
    public static float RoundToNearestHundredth(float x) => MathF.Round(x * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>
    /// Gives a whole-number percentage, halves to even: 1 of 8 is 12.5 and returns 12. The whole
    /// must not be zero, as float division would give infinity or NaN rather than throw.
    /// </summary>
    public static float GetPercentage(float part, float whole) => MathF.Round(part / whole * 100f, MidpointRounding.ToEven);

    public static string ForceToDecimalPlace(float x)
    {
        string text = x.ToString(CultureInfo.InvariantCulture);
        // Whole numbers gain a decimal, so 3 reads "3.0" while 2.5 stays "2.5". Infinity and NaN
        // are left without one.
        return float.IsFinite(x) && x == MathF.Truncate(x) ? text + ".0" : text;
    }

    public static float Quantize(float x)
    {
        // Snaps a value to steps of 0.2, with everything beyond 0.9 becoming a full 1. Small
        // non-zero values become 0.05 with their sign, so they remain distinct from an exact zero.
        // The tests run in rising order and each relies on the ones before it.
        if (x <= -0.9f) return -1f;
        if (x <= -0.7f) return -0.8f;
        if (x <= -0.5f) return -0.6f;
        if (x <= -0.3f) return -0.4f;
        if (x <= -0.1f) return -0.2f;
        if (x < 0f) return -0.05f;
        if (x == 0f) return 0f;
        if (x <= 0.1f) return 0.05f;
        if (x <= 0.3f) return 0.2f;
        if (x <= 0.5f) return 0.4f;
        if (x <= 0.7f) return 0.6f;
        if (x <= 0.9f) return 0.8f;
        return 1f;
    }

    /// <summary>
    /// Returns a bucket label whose upper bound is exclusive: 99 gives 100, 100 gives 200 and 450
    /// gives 600. Values below 1 share the 100 bucket, and 5000 or more gives 9999.
    /// </summary>
    public static int GetPingTier(int ping) => ping switch
    {
        < 1 => 100,
        < 10 => 10,
        < 100 => 100,
        < 200 => 200,
        < 300 => 300,
        < 400 => 400,
        < 600 => 600,
        < 1000 => 1000,
        < 5000 => 5000,
        _ => 9999,
    };

    /// <summary>
    /// Null, non-numeric and overflowing text all give 0, so a caller cannot tell them from a real
    /// "0".
    /// </summary>
    public static int GetIntFromString(string? text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public static bool IsAnIntLargerThanZero(string? text) => GetIntFromString(text) > 0;

    /// <summary>Title-data copies: a non-zero integer is stored as an integer, anything else as text.</summary>
    public static void SaveToPrefIntOrString(string key, string text)
    {
        int value = GetIntFromString(text);
        // "0" and unparsable text are stored as strings, while "12" is stored as the integer 12. A
        // reader of the key has to be ready for either type.
        if (value != 0)
        {
            GameHost.Storage.SetInt(key, value);
        }
        else
        {
            GameHost.Storage.SetString(key, text);
        }
    }

    public static string PadWithChar(int length, string character, string text, bool rightSide)
    {
        // An empty pad would never lengthen the text, and the loop below would not end.
        if (string.IsNullOrEmpty(character))
        {
            return text;
        }

        while (text.Length < length)
        {
            // The whole pad string is added each time, so a longer one can overshoot: padding "x"
            // on the left to 4 with "ab" gives "ababx".
            text = rightSide ? text + character : character + text;
        }

        return text;
    }

    // ----- Time -----

    public static string GetTimeFromSeconds(int seconds, bool useLetters)
    {
        if (seconds < 0)
        {
            return string.Empty;
        }

        var span = TimeSpan.FromSeconds(seconds);
        if (!useLetters)
        {
            // The hour field appears from 3600 seconds on: 3725 gives "1:02:05", while 125 gives
            // "2:05".
            return seconds >= 3600
                ? string.Format(CultureInfo.InvariantCulture, "{0:D}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
                : string.Format(CultureInfo.InvariantCulture, "{0:D}:{1:D2}", span.Minutes, span.Seconds);
        }

        // The letter form shows the largest unit and the one below it: 90061 gives "1d 1h", 3725
        // gives "1h 2m" and 59 gives "59s".
        var (d, h, m, s) = UnitLetters();
        int days = (int)span.TotalDays;
        if (days >= 1)
        {
            return Invariant(days) + d + " " + Invariant(span.Hours) + h;
        }

        if (span.Hours >= 1)
        {
            return Invariant(span.Hours) + h + " " + Invariant(span.Minutes) + m;
        }

        if (span.Minutes >= 1)
        {
            return Invariant(span.Minutes) + m + " " + Invariant(span.Seconds) + s;
        }

        return Invariant(span.Seconds) + s;
    }

    /// <summary>
    /// Rounds to the nearest second, halves to even, before formatting, so 2.5 shows as "0:02".
    /// </summary>
    public static string GetTimeFromSeconds(float seconds)
        => GetTimeFromSeconds((int)MathF.Round(seconds, MidpointRounding.ToEven), false);

    /// <summary>
    /// Reads the host's clock, unlike GetSecondsUntilMidnight, which asks PlayFabManager for the
    /// time.
    /// </summary>
    public static int GetTimeFromDevice() => (int)GameHost.Clock.GetUtcNow().ToUnixTimeSeconds();

    public static int GetSecondsUntilMidnight()
    {
        var now = PlayFabManager.GetCurrentTime();
        // Midnight is the start of the next day in the time that GetCurrentTime returns. The
        // fraction is cut off, so the last part-second counts as 0.
        return (int)(now.Date.AddDays(1) - now).TotalSeconds;
    }

    // ----- Device and platform -----

    public static int GetMemorySize()
    {
        try
        {
            return GameHost.Device.MemoryMegabytes;
        }
        catch (Exception error)
        {
            GameLog.Error("ERROR GETTING MEMORY SIZE: " + error);
            // A failed reading gives 0, so a caller composing a text, such as the build line,
            // still completes.
            return 0;
        }
    }

    public static int GetAndroidVersion()
    {
        string? system = GameHost.Device.OperatingSystem;
        if (system is null)
        {
            AnalyticsManager.Instance.LogEvent("GET_ANDROID_VERSION_ERROR_SYSTEMINFO_NULL");
            return 0;
        }

        try
        {
            if (!system.StartsWith("Android", StringComparison.Ordinal))
            {
                return 0;
            }

            // The version is taken from the third word, up to its first dot: "Android OS 4.4.2"
            // gives "4.4.2", then 4. With fewer than three words the index throws, and the handler
            // below logs the text and returns 0.
            string word = system.Split(' ')[2];
            int dot = word.IndexOf('.');
            if (dot >= 0)
            {
                word = word[..dot];
            }

            return GetIntFromString(word);
        }
        catch (Exception error)
        {
            GameLog.Error("ERROR GETTING ANDROID VERSION: " + error);
            AnalyticsManager.Instance.LogEvent("GET_ANDROID_VERSION_ERROR", ["os:" + system]);
            return 0;
        }
    }

    /// <summary>
    /// The ratio is long side to short side, so turning the device does not change the answer. 1920
    /// by 1080 is about 1.78, wide but not super wide; 2400 by 1080 is about 2.22 and passes both
    /// tests.
    /// </summary>
    public static bool IsWideScreenDevice() => AspectRatio() >= 1.5f;

    public static bool IsSuperWideScreenDevice() => AspectRatio() >= 1.9f;

    public static bool IsPortraitMode() => GameHost.Engine.ScreenHeight > GameHost.Engine.ScreenWidth;

    public static bool IsIosDeviceWithiPhoneXStyleScreen()
    {
        _ = AspectRatio();
        return false;
    }

    public static bool IsAndroid() => true;

    // The engine reports no separate device name, so the model is the only text looked at.
    public static bool IsAmazon()
    {
        string? model = GameHost.Device.Model;
        return model is not null && model.ToLowerInvariant().Contains("amazon", StringComparison.Ordinal);
    }

    public static bool IsOnWifi() => GameHost.Device.NetworkKind == "Wifi";

    public static bool IsOnCellular() => GameHost.Device.NetworkKind == "Mobile";

    /// <summary>
    /// Any network kind other than the exact texts "Wifi" and "Mobile" is reported as unknown.
    /// </summary>
    public static string GetConnectionType() => IsOnWifi() ? "wifi" : IsOnCellular() ? "cell" : "unknown";

    public static List<string> GetPhotonRegions()
    {
        string stored = string.Empty;
        List<string> regions;
        try
        {
            stored = GameHost.Storage.GetString("PHOTON_REGIONS");
            // Splitting an empty text gives a list with one empty entry; the empty list comes from
            // the failure path below.
            regions = stored.Split(';').ToList();
        }
        catch (Exception error)
        {
            GameLog.Error("VxUtils.GetPhotonRegions() ERROR: " + error.Message);
            regions = new List<string>();
        }

        GameLog.Info("VxUtils.GetPhotonRegions(): " + stored);
        return regions;
    }

    public static void OpenStorePage()
    {
        var links = Links.Current;
        // The Amazon test comes first, so the game edition decides the link on other devices
        // alone.
        string address = IsAmazon() ? links.AmazonStore : GameEdition.Current.IsBasketball ? links.GooglePlayBasketball : links.GooglePlaySoccer;
        GameHost.OpenUrl(address);
    }

    public static void OpenUrl(string androidAddress, string iosAddress, string amazonAddress)
    {
        // The Amazon address is used when it has at least two characters, so null, empty or a
        // single-character filler falls back to the Android one.
        string address = amazonAddress is { Length: > 1 } && IsAmazon() ? amazonAddress : androidAddress;
        GameHost.OpenUrl(address);
    }

    public static void DestroyChildren(Transform transform)
    {
        // Loops over a copy, so the loop does not depend on the child list staying unchanged while
        // children are destroyed.
        foreach (var child in transform.Children.ToArray())
        {
            SceneObject.Destroy(child.Owner);
        }
    }

    /// <summary>Accepts a diagnostic text and writes nothing.</summary>
    public static void Log(string text)
    {
    }

    /// <summary>
    /// The shared test behind encoding and removal, which keeps the two in step on which texts they
    /// change.
    /// </summary>
    private static bool HasColourSpan(string text, string code)
        => text.Contains(code, StringComparison.Ordinal) && text.Contains("</" + code + ">", StringComparison.Ordinal);

    private static (string Days, string Hours, string Minutes, string Seconds) UnitLetters()
    {
        var localization = GameHost.Localization;
        // English uses fixed letters without a translation lookup; other languages use the first
        // character of each translated unit name, or nothing if the translation is empty.
        if (localization.CurrentLanguage == "English")
        {
            return ("d", "h", "m", "s");
        }

        return (FirstLetter(localization.Translate("days")), FirstLetter(localization.Translate("hours")),
            FirstLetter(localization.Translate("minutes")), FirstLetter(localization.Translate("seconds")));
    }

    private static string FirstLetter(string text) => text.Length > 0 ? text[..1] : string.Empty;

    private static float AspectRatio()
    {
        var device = GameHost.Device;
        float longSide = Math.Max(GameHost.Engine.ScreenWidth, GameHost.Engine.ScreenHeight);
        float shortSide = Math.Min(GameHost.Engine.ScreenWidth, GameHost.Engine.ScreenHeight);
        // A zero-sized screen gives 0 instead of a division by zero, so it counts as neither wide
        // nor super wide.
        return shortSide > 0 ? longSide / shortSide : 0f;
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
