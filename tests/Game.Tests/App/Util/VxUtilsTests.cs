/*
 * Pins what the static VxUtils helpers return: colour codes and masking, time and number formats,
 * device and screen queries, store links, stored values and clearing a scene object's children.
 * The helpers take no host as an argument, so a test that depends on surroundings first changes
 * the engine, device, storage or clock of its AppTestHost and then calls the helper. Side effects
 * are read back from the same host as log lines, reported events and opened addresses. xUnit
 * builds a new instance for each case, so no case sees the host state of another.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Localization;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Util;

public sealed class VxUtilsTests
{
    /// <summary>
    /// Tests must change the host before calling a helper, because the static helpers look up
    /// device, storage and language at the moment of the call.
    /// </summary>
    private readonly AppTestHost _host = new();

    /// <summary>
    /// A code counts only as a pair: "&lt;ye&gt;Swish" has no "&lt;/ye&gt;" and comes back
    /// unchanged, while each complete pair in one string is turned into its own colour.
    /// </summary>
    [Theory]
    [InlineData("<ye>Swish</ye>", "<color=#fffc00>Swish</color>")]
    [InlineData("<ye>Swish", "<ye>Swish")]
    [InlineData("<bl>A</bl> <bb>B</bb>", "<color=#55BBF0>A</color> <color=#3560c8>B</color>")]
    [InlineData("plain", "plain")]
    public void Colour_codes_are_encoded_only_with_their_closing_tag(string name, string expected)
        => Assert.Equal(expected, VxUtils.EncodeColorsFromString(name));

    /// <summary>A name keeps its colour codes as colours, and any other tag it brings is shown as typed.</summary>
    [Theory]
    [InlineData("<ye>Swish</ye>", "<color=#fffc00>Swish</color>")]
    [InlineData("<b>Bold</b>", "<lt>b>Bold<lt>/b>")]
    [InlineData("<color=#ff0000>Red</color>", "<lt>color=#ff0000>Red<lt>/color>")]
    [InlineData("<ye><size=200>Big</size></ye>", "<color=#fffc00><lt>size=200>Big<lt>/size></color>")]
    [InlineData("5 < 6", "5 <lt> 6")]
    [InlineData("plain", "plain")]
    public void A_name_becomes_rich_text_with_its_colours_and_its_own_tags_escaped(string name, string expected)
    {
        // Codes become colour tags first-class, but a foreign tag has its "<" written as "<lt>",
        // so "<b>" is shown instead of making the text bold.
        Assert.Equal(expected, VxUtils.EncodeNameColors(name));
        // Ties the two helpers together: taking the tags out of the encoded name must leave the
        // name without its colour codes. For "5 < 6" the encoded "5 <lt> 6" strips back to "5 <
        // 6", so the escape has to read as a literal sign.
        Assert.Equal(VxUtils.RemoveColorsFromString(name), Quillon.Engine.Typesetting.RichText.StripTags(VxUtils.EncodeNameColors(name)));
    }

    /// <summary>
    /// Removal follows the same pairing rule as encoding, so an unclosed code stays visible in the
    /// plain name too.
    /// </summary>
    [Theory]
    [InlineData("<go>Gold</go>", "Gold")]
    [InlineData("<go>Gold", "<go>Gold")]
    [InlineData("<pi>a</pi><te>b</te>", "ab")]
    public void Colour_codes_are_removed_only_with_their_closing_tag(string name, string expected)
        => Assert.Equal(expected, VxUtils.RemoveColorsFromString(name));

    /// <summary>
    /// Only fixed prefixes are cut, so "&lt;color=#ff0000&gt;" leaves "#ff0000&gt;" behind. The
    /// second pass catches tags that the first one forms: "&lt;b&lt;b&gt;&gt;x" loses its inner
    /// "&lt;b&gt;" and becomes "&lt;b&gt;x", which the next pass reduces to "x".
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b>", "Bold")]
    [InlineData("<color=#ff0000>Red</color>", "#ff0000>Red")]
    [InlineData("<size=40>Big</size>", "40>Big")]
    [InlineData("<b<b>>x", "x")]
    [InlineData("<<b>b<b>>x", "x")]
    [InlineData("<quad name=x>", " name=x>")]
    public void Rich_text_removal_takes_the_listed_prefixes_in_two_passes(string text, string expected)
        => Assert.Equal(expected, VxUtils.RemoveRichTextFromString(text));

    /// <summary>
    /// A listed word in its listed case keeps its length ("damn" gives four stars), while another
    /// casing gives five, so "Shit" grows by one character. Matches inside longer words count as
    /// well, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("oh shit man", "oh **** man")]
    [InlineData("Shit happens", "***** happens")]
    [InlineData("Damns", "*****")]
    [InlineData("u die now", "***** now")]
    [InlineData("damn", "****")]
    [InlineData("Scunthorpe", "S****horpe")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_chat_mask_uses_same_length_stars_for_exact_words_and_five_for_other_cases(string? text, string expected)
        => Assert.Equal(expected, VxUtils.CleanStringBasic(text));

    /// <summary>
    /// Codes are kept when the text is clean or the word lies wholly inside a pair. A word that
    /// appears only once the codes are gone, as in "sh&lt;ye&gt;i&lt;/ye&gt;t", is masked without
    /// them. The question marks do not follow the length: four stand for the four characters of
    /// "88ϟϟ" and also for the nine letters in the next row.
    /// </summary>
    [Theory]
    [InlineData("nice shot", "nice shot")]
    [InlineData("Fuck you", "**** you")]
    [InlineData("<ye>Bitch</ye>", "<ye>*****</ye>")]
    [InlineData("sh<ye>i</ye>t", "****")]
    [InlineData("<ye>Hoop</ye>er", "<ye>Hoop</ye>er")]
    [InlineData("88ϟϟ", "????")]
    [InlineData("卐 DerFührer", "? ????")]
    [InlineData(null, "")]
    public void CleanString_masks_names_and_catches_words_hidden_by_colour_codes(string? text, string expected)
        => Assert.Equal(expected, VxUtils.CleanString(text));

    /// <summary>
    /// With letters the two largest units are shown and the rest is cut: 3700 s is 1 h 1 min 40 s
    /// and reads "1h 1m". Without letters whole days are left out, so 25 hours reads the same as
    /// one hour. Negative times give an empty string in both forms.
    /// </summary>
    [Theory]
    [InlineData(3700, true, "1h 1m")]
    [InlineData(65, false, "1:05")]
    [InlineData(25 * 3600, false, "1:00:00")]
    [InlineData(3600, false, "1:00:00")]
    [InlineData(245, false, "4:05")]
    [InlineData(-1, true, "")]
    [InlineData(-1, false, "")]
    [InlineData(9, true, "9s")]
    [InlineData(303, true, "5m 3s")]
    [InlineData(93600, true, "1d 2h")]
    public void Times_read_with_or_without_letters(int seconds, bool letters, string expected)
        => Assert.Equal(expected, VxUtils.GetTimeFromSeconds(seconds, letters));

    [Fact]
    public void Outside_English_the_unit_letters_come_from_the_translations()
    {
        var table = new LocalizationTable();
        table.AddLanguage("English");
        table.AddLanguage("German");
        table.Add("days", "German", "Tage");
        table.Add("hours", "German", "Stunden");
        table.Add("minutes", "German", "Minuten");
        table.Add("seconds", "German", "Sekunden");
        _host.Engine.Localization = table;
        table.CurrentLanguage = "German";
        // The unit is the first letter of the translated word, so 93600 s, "1d 2h" in English,
        // becomes "1T 2S" from Tage and Stunden. Hours and seconds share the S in German, as the
        // next assertion shows.
        Assert.Equal("1T 2S", VxUtils.GetTimeFromSeconds(93600, true));
        Assert.Equal("5M 3S", VxUtils.GetTimeFromSeconds(303, true));
    }

    /// <summary>
    /// 64.5 goes to the even 64 and 65.5 to the even 66; rounding halves upwards would give 1:05
    /// for the first row.
    /// </summary>
    [Theory]
    [InlineData(64.5f, "1:04")]
    [InlineData(65.5f, "1:06")]
    public void Float_seconds_round_halves_to_even(float seconds, string expected)
        => Assert.Equal(expected, VxUtils.GetTimeFromSeconds(seconds));

    /// <summary>
    /// The edges lie on the odd tenths, and a value exactly on an edge takes the lower step on both
    /// sides of zero: 0.3 gives 0.2, but -0.3 gives -0.4. The table is therefore not symmetric.
    /// Small non-zero values become 0.05 or -0.05, and only zero itself gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(-0.9f, -1f)]
    [InlineData(-0.75f, -0.8f)]
    [InlineData(-0.5f, -0.6f)]
    [InlineData(-0.3f, -0.4f)]
    [InlineData(-0.1f, -0.2f)]
    [InlineData(-0.01f, -0.05f)]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.3f, 0.2f)]
    [InlineData(0.31f, 0.4f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.7f, 0.6f)]
    [InlineData(0.9f, 0.8f)]
    [InlineData(0.91f, 1f)]
    public void Quantize_steps_the_joystick_axis(float x, float expected) => Assert.Equal(expected, VxUtils.Quantize(x));

    /// <summary>
    /// A tier is the upper bound that the ping stays below, so 99 gives 100 and 100 gives 200. Zero
    /// and negative pings give 100, not the best tier of 10, and 5000 already falls in 9999.
    /// </summary>
    [Theory]
    [InlineData(-3, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 10)]
    [InlineData(5, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 100)]
    [InlineData(99, 100)]
    [InlineData(100, 200)]
    [InlineData(299, 300)]
    [InlineData(399, 400)]
    [InlineData(599, 600)]
    [InlineData(999, 1000)]
    [InlineData(4999, 5000)]
    [InlineData(5000, 9999)]
    public void Ping_tiers(int ping, int tier) => Assert.Equal(tier, VxUtils.GetPingTier(ping));

    [Fact]
    public void Party_codes_use_only_the_unambiguous_alphabet_upper_cased()
    {
        // Collects the characters of 2000 codes, 12000 draws in all, so that the final comparison
        // can expect each character of the alphabet to have turned up.
        var seen = new HashSet<char>();
        for (int i = 0; i < 2000; i++)
        {
            string code = VxUtils.GetRandomString(6);
            Assert.Equal(6, code.Length);
            Assert.DoesNotContain(code, c => "IOQ01".Contains(c) || char.IsLower(c));
            seen.UnionWith(code);
        }

        // Equality checks both directions: no character from outside the alphabet appears, and
        // none of the alphabet is left out of the draw. The constant is upper-cased first because
        // the codes are.
        Assert.Equal(VxUtils.PartyCodeAlphabet.ToUpperInvariant().ToHashSet(), seen);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(189, 189)]
    [InlineData(192, 0)]
    [InlineData(194, 2)]
    [InlineData(300, 108)]
    [InlineData(-1, 191)]
    public void Bot_names_come_from_the_authored_table_and_wrap_over_its_real_names(int pos, int entry)
    {
        // The table has 195 entries, but positions wrap over the first 192 because the last three
        // are error markers. Position 194 thus gives entry 2, 300 gives 108, and -1 counts back
        // from the end to 191. Adding names changes these numbers.
        Assert.Equal(195, VxUtils.fakeUsernames.Length);
        Assert.Equal(["Error!", "Error!!", "Error!!!"], VxUtils.fakeUsernames[^VxUtils.BotNameErrorMarkers..]);
        string name = VxUtils.GetFakeUsername(pos);
        Assert.Equal(VxUtils.fakeUsernames[entry], name);
        Assert.False(string.IsNullOrWhiteSpace(name));
        Assert.DoesNotContain("Error", name);
        // A bot name has to pass the name mask unchanged, or it would be shown with stars.
        Assert.Equal(name, VxUtils.CleanString(name));
    }

    [Fact]
    public void Bot_names_are_distinct_and_a_few_carry_digits_and_accents()
    {
        // Takes the 192 real names and leaves the three error markers out of the checks.
        var names = VxUtils.fakeUsernames.Take(192).ToArray();
        Assert.Equal(192, names.Distinct().Count());
        Assert.Contains(names, n => n.Any(char.IsDigit));
        // The range 128 to 255 is the upper half of Latin-1, where accented Western European
        // letters lie.
        Assert.Contains(names, n => n.Any(c => c > 127 && c <= 255));
    }

    [Theory]
    [InlineData(7f, "7.0")]
    [InlineData(7.25f, "7.25")]
    [InlineData(-3f, "-3.0")]
    [InlineData(0.1f, "0.1")]
    public void ForceToDecimalPlace_always_shows_a_decimal(float x, string expected) => Assert.Equal(expected, VxUtils.ForceToDecimalPlace(x));

    /// <summary>
    /// 0.25 and 1.125 are exact in binary and so are true halves: they go to 0.2 and 1.12, where
    /// rounding away from zero would give 0.3 and 1.13.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f, 0.25f)]
    [InlineData(0.35f, 0.4f, 0.35f)]
    [InlineData(1.125f, 1.1f, 1.12f)]
    public void Rounding_is_to_even(float x, float tenth, float hundredth)
    {
        Assert.Equal(tenth, VxUtils.RoundToNearestTenth(x));
        Assert.Equal(hundredth, VxUtils.RoundToNearestHundredth(x));
    }

    /// <summary>
    /// One eighth is 12.5 percent, a half that goes to the even 12.
    /// </summary>
    [Theory]
    [InlineData(1f, 8f, 12f)]
    [InlineData(1f, 3f, 33f)]
    public void Percentages_round_to_even(float part, float whole, float expected) => Assert.Equal(expected, VxUtils.GetPercentage(part, whole));

    /// <summary>
    /// The third word is cut at its first dot, so "10.0.1" gives 10, and a word that is no number
    /// gives 0. The iPhone row has a usable third word and still gives 0, because the text must
    /// name Android.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TP1A)", 13)]
    [InlineData("Android OS 10.0.1 / API-29", 10)]
    [InlineData("Android OS x / API", 0)]
    [InlineData("iPhone OS 17.1", 0)]
    [InlineData("Linux 6.1", 0)]
    public void The_android_version_is_the_third_word_up_to_its_dot(string system, int version)
    {
        ((FixedDeviceInfo)_host.Engine.Device).OperatingSystem = system;
        Assert.Equal(version, VxUtils.GetAndroidVersion());
    }

    [Fact]
    public void A_short_android_text_logs_and_reports_its_error()
    {
        ((FixedDeviceInfo)_host.Engine.Device).OperatingSystem = "Android";
        // The text has one word, so there is no third word to read. The failure must not reach the
        // caller: it gets 0, while the log and one event carrying the raw text tell what happened.
        Assert.Equal(0, VxUtils.GetAndroidVersion());
        var report = Assert.Single(_host.Events);
        Assert.Equal("GET_ANDROID_VERSION_ERROR", report.Name);
        Assert.Equal("Android", report["os"]);
        Assert.Contains(_host.Log.Messages, m => m.StartsWith("ERROR GETTING ANDROID VERSION: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_system_text_is_reported()
    {
        ((FixedDeviceInfo)_host.Engine.Device).OperatingSystem = null!;
        Assert.Equal(0, VxUtils.GetAndroidVersion());
        // A null text has its own event name, which keeps it apart from a text that could not be
        // read. Assert.Single also rules out that both events are sent.
        Assert.Equal("GET_ANDROID_VERSION_ERROR_SYSTEMINFO_NULL", Assert.Single(_host.Events).Name);
    }

    [Theory]
    [InlineData("0", false, "0")]
    [InlineData("7", true, "")]
    [InlineData("-12", true, "")]
    [InlineData("1.5", false, "1.5")]
    [InlineData("hello", false, "hello")]
    public void Title_values_are_stored_as_integers_unless_zero_or_not_numbers(string text, bool asInt, string asString)
    {
        // The value is stored under one kind only, and reading the key as the other kind gives
        // that kind's default. "0" is kept as a string, because GetInt also gives 0 for a key that
        // holds no integer.
        VxUtils.SaveToPrefIntOrString("KEY", text);
        Assert.Equal(asInt ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0, _host.Storage.GetInt("KEY"));
        Assert.Equal(asString, _host.Storage.GetString("KEY"));
    }

    [Theory]
    [InlineData("eu;us;asia", new[] { "eu", "us", "asia" })]
    [InlineData("", new[] { "" })]
    public void Regions_are_the_stored_list_split_at_semicolons(string stored, string[] regions)
    {
        _host.Storage.SetString("PHOTON_REGIONS", stored);
        // An empty stored list gives one empty region, not an empty array, so a caller cannot take
        // a length above zero as proof of a usable region.
        Assert.Equal(regions, VxUtils.GetPhotonRegions());
        Assert.Contains("VxUtils.GetPhotonRegions(): " + stored, _host.Log.Messages);
    }

    [Theory]
    [InlineData("Amazon KFTT", true)]
    [InlineData("Pixel 7", false)]
    public void Store_pages_follow_the_device_and_the_edition(string model, bool amazon)
    {
        ((FixedDeviceInfo)_host.Engine.Device).Model = model;
        // The edition follows from the device model alone here; nothing else differs between the
        // two rows.
        Assert.Equal(amazon, VxUtils.IsAmazon());
        VxUtils.OpenStorePage();
        var links = Links.Current;
        Assert.Equal(amazon ? links.AmazonStore : links.GooglePlayBasketball, Assert.Single(_host.Opened));

        VxUtils.OpenUrl("https://example.org/android", "https://example.org/ios", "https://example.org/amazon");
        // Index 1 is this call's address, since OpenStorePage above has already opened one. The
        // iOS address is not picked in either row, as the test device counts as Android.
        Assert.Equal(amazon ? "https://example.org/amazon" : "https://example.org/android", _host.Opened[1]);
    }

    [Fact]
    public void Addresses_go_through_the_safe_opener()
    {
        // A file address is dropped with a warning instead of an exception, so the caller carries
        // on and nothing is opened.
        VxUtils.OpenUrl("file:///etc/passwd", "", "");
        Assert.Empty(_host.Opened);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Wifi", "wifi")]
    [InlineData("Mobile", "cell")]
    [InlineData("None", "unknown")]
    public void The_connection_type_names_the_network(string kind, string expected)
    {
        ((FixedDeviceInfo)_host.Engine.Device).NetworkKind = kind;
        Assert.Equal(expected, VxUtils.GetConnectionType());
    }

    /// <summary>
    /// The ratios are about 1.78, 2.22 and 1.33 for the first three rows. The upright 720 by 1280
    /// screen still counts as wide, so the wide test cannot simply require width over height to be
    /// large.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, false, false)]
    [InlineData(2400, 1080, true, true, false)]
    [InlineData(1024, 768, false, false, false)]
    [InlineData(720, 1280, true, false, true)]
    public void Screen_shape_tests(int width, int height, bool wide, bool superWide, bool portrait)
    {
        _host.Engine.SetScreenSize(width, height);
        Assert.Equal((wide, superWide, portrait), (VxUtils.IsWideScreenDevice(), VxUtils.IsSuperWideScreenDevice(), VxUtils.IsPortraitMode()));
    }

    /// <summary>
    /// The limit covers the kept characters only: "abcdef" cut at 3 gives "abc" plus three dots and
    /// a space, seven characters in all. Null stays null.
    /// </summary>
    [Theory]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcdef", 3, "abc... ")]
    [InlineData("", 0, "")]
    [InlineData(null, 1, null)]
    public void Truncation_adds_an_ellipsis(string? text, int max, string? expected) => Assert.Equal(expected, VxUtils.TruncateString(text, max));

    /// <summary>
    /// The flag puts the fill on the right, otherwise it goes on the left. Text longer than the
    /// length is returned whole, not cut.
    /// </summary>
    [Theory]
    [InlineData(5, "0", "7", false, "00007")]
    [InlineData(4, "-", "ab", true, "ab--")]
    [InlineData(2, "x", "abc", true, "abc")]
    public void Padding_fills_to_the_length(int length, string character, string text, bool right, string expected)
        => Assert.Equal(expected, VxUtils.PadWithChar(length, character, text, right));

    [Fact]
    public void Small_text_and_number_helpers()
    {
        // Each space becomes a dot with zero alpha, which takes up room unseen and gives the line
        // no space to break at.
        Assert.Equal("a<color=#00000000>.</color>b", VxUtils.MakeSpacesNonBreaking("a b"));
        Assert.Null(VxUtils.MakeSpacesNonBreaking(null));
        Assert.Equal(12, VxUtils.GetIntFromString("12"));
        // The whole text has to be a number; leading digits are not used, so "12x" gives 0 and not
        // 12.
        Assert.Equal(0, VxUtils.GetIntFromString("12x"));
        Assert.True(VxUtils.IsAnIntLargerThanZero("3"));
        Assert.False(VxUtils.IsAnIntLargerThanZero("-3"));
        Assert.False(VxUtils.IsAnIntLargerThanZero("three"));
        Assert.Equal(_host.WallClock.Now.ToUnixTimeSeconds(), VxUtils.GetTimeFromDevice());
        Assert.Equal(4096, VxUtils.GetMemorySize());
        Assert.True(VxUtils.IsAndroid());
        Assert.False(VxUtils.IsIosDeviceWithiPhoneXStyleScreen());
    }

    [Fact]
    public void DestroyChildren_removes_every_child_and_keeps_the_parent()
    {
        var parent = new Quillon.Engine.Objects.SceneObject("List", _host.Engine);
        var a = Quillon.Engine.Objects.SceneObject.Create("a", parent, _host.Engine);
        var b = Quillon.Engine.Objects.SceneObject.Create("b", parent, _host.Engine);
        VxUtils.DestroyChildren(parent.Transform);
        // No frame is stepped after the call, so the children have to be gone at once and not at
        // the end of a frame.
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.True(parent.IsAlive);
        Assert.Null(_host.Engine.Find("List/a"));
    }

    /// <summary>
    /// Exactly midnight counts as the start of a full day and gives 86400, not 0. At 12:00:30 it is
    /// 43200 - 30 = 43170.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 0, 60)]
    [InlineData(0, 0, 0, 86400)]
    [InlineData(12, 0, 30, 43170)]
    public void Seconds_until_midnight_follow_the_backend_clock(int hours, int minutes, int seconds, int expected)
    {
        var backend = _host.AddLoggedInBackend();
        // The time is set on the backend, so the result must not depend on the device clock.
        backend.SetServerTime(new DateTime(2024, 5, 6, hours, minutes, seconds));
        Assert.Equal(expected, VxUtils.GetSecondsUntilMidnight());
    }

    [Fact]
    public void The_diagnostic_log_writes_nothing()
    {
        // Drops what the host logged while starting, so that the empty check below judges this one
        // call.
        _host.Log.Clear();
        VxUtils.Log("anything at all");
        Assert.Empty(_host.Log.Lines);
    }
}
