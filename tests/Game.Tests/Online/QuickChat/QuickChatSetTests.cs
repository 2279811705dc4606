/*
 * Covers quick chat from storage to display: reading and saving a player's set, choosing the slot,
 * the options file that the set's numbers index, and the phrase table. A set is stored as JSON
 * under a key that depends on the slot in use, and reading it does not correct its numbers.
 * Out-of-range values are dealt with later, when ChatOptions looks up a colour, shape, font or
 * size. Tests write to the host's storage first and then call the static ChatConfig, ChatOptions
 * or ChatMessageButtons.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Online.QuickChat;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Online.QuickChat;

/// <summary>The stored quick-chat sets, what a match uses, the authored options and the phrase table.</summary>
public sealed class QuickChatSetTests
{
    private readonly AppTestHost _host = new();

    /// <summary>
    /// The expected text is in Describe's order: messages, text colour, button colour, bubble
    /// shape, font, button size. Text that is not JSON, or is JSON but not an object, gives the
    /// default set, whereas an empty message list is a valid choice. The last row keeps its
    /// duplicate 91 and its out-of-range 99 and -3.
    /// </summary>
    [Theory]
    [InlineData(null, "default")]
    [InlineData("", "default")]
    [InlineData("{not json", "default")]
    [InlineData("[1, 2]", "default")]
    [InlineData("{\"messages\":[],\"textColor\":2,\"buttonColor\":1,\"bubbleShape\":3,\"font\":1,\"buttonSize\":0}", "[] 2 1 3 1 0")]
    [InlineData("{\"messages\":[91,91,5],\"textColor\":99,\"buttonColor\":-3,\"bubbleShape\":0,\"font\":7,\"buttonSize\":40}", "[91,91,5] 99 -3 0 7 40")]
    public void A_stored_set_reads_as_written_or_as_the_default_and_the_text_stays(string? stored, string expected)
    {
        // Null leaves the key unset, which is a different case from storing an empty string.
        if (stored is not null)
        {
            _host.Storage.SetString("ChatConfig", stored);
        }

        var set = ChatConfig.GetStoredConfig();

        Assert.Equal(expected == "default" ? "[1,2,3,4,5,6,7,8,9,10,11,12] 0 0 0 0 4" : expected, Describe(set));
        // Falling back to the default must not write it over what the player had stored.
        Assert.Equal(stored ?? "", _host.Storage.GetString("ChatConfig"));
    }

    /// <summary>
    /// Slot 0 uses the bare key and the others add slot plus one, so 3 gives "ChatConfig4". A slot
    /// out of range is read as 0 but left in storage as it was.
    /// </summary>
    [Theory]
    [InlineData(0, "ChatConfig")]
    [InlineData(3, "ChatConfig4")]
    [InlineData(4, "ChatConfig")]
    [InlineData(-1, "ChatConfig")]
    [InlineData(1000, "ChatConfig")]
    public void The_slot_in_use_outside_0_to_3_reads_as_0(int stored, string key)
    {
        _host.Storage.SetInt(ChatConfig.CurrentConfigNumPref, stored);

        Assert.Equal(key, ChatConfig.GetCurrentConfigPref());
        Assert.Equal(stored, _host.Storage.GetInt(ChatConfig.CurrentConfigNumPref));
    }

    [Theory]
    [InlineData(true, "[] 3 2 1 2 1")]
    [InlineData(false, "[1,2,3,4,5,6,7,8,9,10,11,12] 0 0 0 0 4")]
    public void A_match_uses_the_stored_set_only_for_a_holder_of_the_VIP_pass(bool vip, string expected)
    {
        var player = PlayerJSON.Instance;
        player.trophyLbVer = 7;
        // The pass counts when its number equals trophyLbVer: 7 against 7 holds, 6 against 7 does
        // not.
        player.vipPass = vip ? 7 : 6;
        _host.Storage.SetInt(ChatConfig.CurrentConfigNumPref, 2);
        // With slot 2 in use, the save lands under "ChatConfig3", the key read at the end.
        ChatConfig.Save(new ChatConfigDetails { messages = [], textColor = 3, buttonColor = 2, bubbleShape = 1, font = 2, buttonSize = 1 });

        // The plain read ignores the pass. Only the gameplay read swaps in the default, and the
        // stored set is untouched either way.
        Assert.Equal("[] 3 2 1 2 1", Describe(ChatConfig.GetStoredConfig()));
        Assert.Equal(expected, Describe(ChatConfig.GetStoredConfigForGameplay()));
        Assert.Equal("{\"messages\":[],\"textColor\":3,\"buttonColor\":2,\"bubbleShape\":1,\"font\":2,\"buttonSize\":1}", _host.Storage.GetString("ChatConfig3"));
    }

    [Fact]
    public void The_authored_options_hold_what_the_sets_index()
    {
        var options = ChatOptions.Load(File.ReadAllText(Path.Combine(Quillon.Game.App.Startup.GameHost.DataRoot(), "online", ChatOptions.DataFile)), "chat-options.json");

        // The default set uses button size 4, so a list of fewer than five would leave that index
        // without an entry.
        Assert.True(options.buttonSizes.Count >= 5);
        Assert.Equal(8, options.buttonColors.Count);
        Assert.Equal(8, options.textColors.Count);
        Assert.Equal(7, options.bubbleSprites.Count);
        Assert.Equal(3, options.fonts.Count);
        Assert.Equal([13, 14], options.teammateNames);
        Assert.Equal(options.teammateColor, options.PhraseColor(14));
        Assert.Equal(options.neutralColor, options.PhraseColor(1));
        // Four bytes for each pixel.
        Assert.All(options.bubbleSprites, sprite => Assert.Equal(BubbleSprites.Width * BubbleSprites.Height * 4, sprite.Rgba!.Length));
    }

    /// <summary>
    /// A bad index falls back to entry 0 and not to the nearest end, so 8 gives the first colour
    /// and not the eighth.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(8, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void Every_style_index_is_clamped_where_it_is_drawn(int index, int drawn)
    {
        var options = ChatOptions.Shared;

        Assert.Equal(options.buttonColors[drawn], options.ButtonColor(index));
        Assert.Equal(options.textColors[drawn], options.TextColor(index));
        // Seven shapes are authored but a set can pick only the first four, so index 7 gives the
        // eighth colour and yet shape 0.
        Assert.Same(options.bubbleSprites[index is >= 0 and < 4 ? index : 0], options.BubbleSprite(index));
        Assert.Same(options.fonts[index is >= 0 and < 3 ? index : 0], options.Font(index));
        // The count is read from the list because the file may hold more than the required five
        // sizes.
        Assert.Equal(options.buttonSizes[index >= 0 && index < options.buttonSizes.Count ? index : 0], options.ButtonSize(index));
    }

    /// <summary>
    /// Each row spoils one thing: a list that is too short, a bad colour, an unknown shape, a
    /// phrase code just past the last one (92), and a misspelt key.
    /// </summary>
    [Theory]
    [InlineData("[52, 60, 68, 76, 84, 92]", "[52, 60, 68, 76]", "\"buttonSizes\" needs at least 5")]
    [InlineData("\"#FFFFFF\", \"#3B86FF\"", "\"blue-ish\", \"#3B86FF\"", "buttonColors: \"colour\" = \"blue-ish\"")]
    [InlineData("\"Speech\"", "\"Star\"", "must be one of Rounded, Pill, Square, Speech, SpeechCentre, Cloud, Burst")]
    [InlineData("\"teammateNames\": [13, 14]", "\"teammateNames\": [13, 93]", "teammateNames: \"phrase\" = 93")]
    [InlineData("\"neutralColor\"", "\"neutralColour\"", "\"neutralColour\": is not a key here")]
    public void A_faulty_options_file_is_refused_with_the_key_and_value_named(string authored, string faulty, string named)
    {
        var json = File.ReadAllText(Path.Combine(Quillon.Game.App.Startup.GameHost.DataRoot(), "online", ChatOptions.DataFile));
        // Without this, a change to the authored file could turn the replacement into a no-op, and
        // the test would fail for a misleading reason.
        Assert.Contains(authored, json, StringComparison.Ordinal);

        var error = Assert.Throws<InvalidDataException>(() => ChatOptions.Load(json.Replace(authored, faulty, StringComparison.Ordinal), "chat-options.json"));

        // The prefix is the name passed to Load, so the message points at the file as well as the
        // key.
        Assert.StartsWith("chat-options.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Codes run from 0 to 92. Code 0 is the empty phrase, and codes outside the range, 93 and -4,
    /// also read as empty instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "English", "")]
    [InlineData(1, "English", "I'm open")]
    [InlineData(92, "Spanish", "Problemas de conexión")]
    [InlineData(12, "Spanish", "JAJA")]
    [InlineData(53, "Spanish", ":)")]
    [InlineData(3, "French", "Merci !")]
    [InlineData(93, "English", "")]
    [InlineData(-4, "English", "")]
    public void A_phrase_code_reads_as_its_translation_or_the_phrase_itself(int code, string language, string shown)
    {
        _host.UseTranslations(language);

        Assert.Equal(93, ChatMessageButtons.CHAT_MESSAGES.Length);
        Assert.Equal("{teammate2)", ChatMessageButtons.CHAT_MESSAGES[14]);
        Assert.Equal(shown, ChatMessageButtons.GetLocalizedChatMessage(code));
    }

    private static string Describe(ChatConfigDetails set) =>
        $"[{string.Join(",", set.messages)}] {set.textColor} {set.buttonColor} {set.bubbleShape} {set.font} {set.buttonSize}";
}
