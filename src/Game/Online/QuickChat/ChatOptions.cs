/*
 * Turns the authored JSON into one set of lists and colours that the drawing code picks from by
 * index. Shared calls ReadFile and Load on first use; Load throws on missing keys, empty lists and
 * bad entries, so no partly filled object comes out. The private helpers each check one kind of
 * entry. Because List refuses empty lists, Pick can fall back to entry 0 on loaded options. After
 * loading, chatConfig is the one property that can still be set.
 */
using System.Text.Json;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Quillon.Engine.Themes;
using Quillon.Game.App.Startup;
using Quillon.Game.Match.QuickChat;
using Quillon.Engine;

namespace Quillon.Game.Online.QuickChat;

/// <summary>
/// What a quick-chat set may choose from, authored in data/online/chat-options.json: button heights, bubble and
/// text colours, bubble shapes, fonts, and the colours that mark positive, negative and teammate phrases. A set's
/// indexes come from storage and from other players, so every pick clamps: an index outside its list draws entry 0.
/// </summary>
public sealed class ChatOptions
{
    public const string DataFile = "chat-options.json";
    /// <summary>
    /// Equals ChatConfigDetails.DefaultButtonSize + 1: the default index 4 needs a fifth entry, or
    /// Pick would draw entry 0 instead.
    /// </summary>
    public const int MinButtonSizes = 5;

    /// <summary>
    /// The root keys handed to OnlyKeys. A new option has to be added here as well as read in Load.
    /// </summary>
    private static readonly string[] Keys =
    [
        "buttonSizes", "buttonColors", "textColors", "bubbleShapes", "fonts", "neutralColor", "neutralColorText", "positiveColor",
        "negativeColor", "teammateColor", "positiveMessages", "negativeMessages", "teammateNames",
    ];

    /// <summary>
    /// Returns a reference into the RunLocal, so the assignments in Shared write straight to its
    /// Value.
    /// </summary>
    private static ref ChatOptions? _shared => ref _sharedRun.Value;
    private static readonly RunLocal<ChatOptions?> _sharedRun = new();

    public IReadOnlyList<float> buttonSizes { get; private init; } = [];

    public IReadOnlyList<Color> buttonColors { get; private init; } = [];

    public IReadOnlyList<Color> textColors { get; private init; } = [];

    public IReadOnlyList<BubbleShape> bubbleShapes { get; private init; } = [];

    /// <summary>
    /// Generated from bubbleShapes in the same order, so one bubbleShape index picks both the shape
    /// and its picture.
    /// </summary>
    public IReadOnlyList<Picture> bubbleSprites { get; private init; } = [];

    public IReadOnlyList<ChatFont> fonts { get; private init; } = [];

    public Color neutralColor { get; private init; }

    public Color neutralColorText { get; private init; }

    public Color positiveColor { get; private init; }

    public Color negativeColor { get; private init; }

    public Color teammateColor { get; private init; }

    public IReadOnlyList<int> positiveMessages { get; private init; } = [];

    public IReadOnlyList<int> negativeMessages { get; private init; } = [];

    public IReadOnlyList<int> teammateNames { get; private init; } = [];

    /// <summary>The configuration screen while it is open, so the preview reaches it.</summary>
    public ChatConfig? chatConfig { get; set; }

    /// <summary>The authored options, read once.</summary>
    public static ChatOptions Shared
    {
        // Loads whenever the value is null, so setting null makes the next read load the file
        // again; a failed load throws and leaves it null.
        get => _shared ??= Load(ReadFile(), Path.Combine("online", DataFile));
        set => _shared = value;
    }

    public static ChatOptions Load(string json, string file)
    {
        var reader = new UiDataReader(file);
        // The parsed document is disposed when Load returns, so whatever is kept must be read out
        // of its elements before then.
        using var document = UiDataReader.Parse(json, file);
        var root = reader.Object(document.RootElement, "the options", "root");
        reader.OnlyKeys(root, "the options", Keys);
        var palette = new Dictionary<string, Color>();
        var sizes = List(reader, root, "buttonSizes", item => reader.Number(item, "buttonSizes", "size"));
        if (sizes.Length < MinButtonSizes)
        {
            throw reader.Error("the options", $"\"buttonSizes\" needs at least {MinButtonSizes} heights (the default set uses the fifth), has {sizes.Length}");
        }

        // Read ahead of the initializer because both bubbleShapes and bubbleSprites are made from
        // it.
        var shapes = List(reader, root, "bubbleShapes", item => Shape(reader, item));
        Color Named(string key) => reader.Colour(Required(reader, root, key), palette, "the options", key);
        return new ChatOptions
        {
            buttonSizes = sizes,
            buttonColors = List(reader, root, "buttonColors", item => reader.Colour(item, palette, "buttonColors", "colour")),
            textColors = List(reader, root, "textColors", item => reader.Colour(item, palette, "textColors", "colour")),
            bubbleShapes = shapes,
            bubbleSprites = shapes.Select(BubbleSprites.Generate).ToArray(),
            fonts = List(reader, root, "fonts", item => Font(reader, item)),
            neutralColor = Named("neutralColor"),
            neutralColorText = Named("neutralColorText"),
            positiveColor = Named("positiveColor"),
            negativeColor = Named("negativeColor"),
            teammateColor = Named("teammateColor"),
            positiveMessages = List(reader, root, "positiveMessages", item => Phrase(reader, item, "positiveMessages")),
            negativeMessages = List(reader, root, "negativeMessages", item => Phrase(reader, item, "negativeMessages")),
            teammateNames = List(reader, root, "teammateNames", item => Phrase(reader, item, "teammateNames")),
        };
    }

    /// <summary>The entry at the index, or entry 0 for an index outside the list.</summary>
    public static T Pick<T>(IReadOnlyList<T> list, int index) => (uint)index < (uint)list.Count ? list[index] : list[0];

    /// <summary>
    /// With five heights, index 4 gives the fifth, while 5 and -1 both give the first: Pick's cast
    /// to uint turns -1 into 4294967295, which is beyond the count.
    /// </summary>
    public float ButtonSize(int index) => Pick(buttonSizes, index);

    public Color ButtonColor(int index) => Pick(buttonColors, index);

    public Color TextColor(int index) => Pick(textColors, index);

    public Picture BubbleSprite(int index) => Pick(bubbleSprites, index);

    public ChatFont Font(int index) => Pick(fonts, index);

    /// <summary>The colour of a phrase button: teammate names, then positive, then negative phrases, else neutral.</summary>
    public Color PhraseColor(int code) =>
        teammateNames.Contains(code) ? teammateColor
        : positiveMessages.Contains(code) ? positiveColor
        : negativeMessages.Contains(code) ? negativeColor
        : neutralColor;

    private static string ReadFile()
    {
        var path = Path.Combine(GameHost.DataRoot(), "online", DataFile);
        // A missing file throws with its path rather than leaving empty lists, on which Pick would
        // fail.
        return File.Exists(path) ? File.ReadAllText(path) : throw new FileNotFoundException("ChatOptions: no authored file " + path, path);
    }

    private static JsonElement Required(UiDataReader reader, JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) ? value : throw reader.Error("the options", "\"" + key + "\" is missing");

    private static T[] List<T>(UiDataReader reader, JsonElement root, string key, Func<JsonElement, T> item)
    {
        var list = Required(reader, root, key);
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw reader.Error("the options", key, list, "must be a list with at least one entry");
        }

        // ToArray runs the item reader at once, while the document is still open, so a bad entry
        // throws here.
        return list.EnumerateArray().Select(item).ToArray();
    }

    private static BubbleShape Shape(UiDataReader reader, JsonElement item)
    {
        var name = reader.String(item, "bubbleShapes", "shape");
        // TryParse also takes numeric text, even for values without a member, so IsDefined is
        // needed to refuse those. Upper and lower case must match.
        return Enum.TryParse<BubbleShape>(name, ignoreCase: false, out var shape) && Enum.IsDefined(shape)
            ? shape
            : throw reader.Error("bubbleShapes", "shape", item, "must be one of " + string.Join(", ", Enum.GetNames<BubbleShape>()));
    }

    private static ChatFont Font(UiDataReader reader, JsonElement item)
    {
        reader.Object(item, "fonts", "font");
        reader.OnlyKeys(item, "fonts", ["name", "bold", "scale"]);
        var name = reader.String(Required(reader, item, "name"), "fonts", "name");
        var bold = reader.Bool(Required(reader, item, "bold"), "fonts " + name, "bold");
        var scale = reader.Number(Required(reader, item, "scale"), "fonts " + name, "scale");
        // A scale of 0.5 is refused and 2 is accepted; NaN fails the comparisons and is refused
        // too.
        return scale is > 0.5f and <= 2f ? new ChatFont(name, bold, scale) : throw reader.Error("fonts " + name, "scale", item, "must be above 0.5 and at most 2");
    }

    private static int Phrase(UiDataReader reader, JsonElement item, string key)
    {
        var code = reader.Number(item, key, "phrase");
        // 3.5 fails because its floor is 3, and 0 fails the lower bound. The upper bound keeps an
        // accepted code a valid index into CHAT_MESSAGES, and the cast to int then loses nothing.
        return code == MathF.Floor(code) && code >= 1 && code < ChatMessageButtons.CHAT_MESSAGES.Length
            ? (int)code
            : throw reader.Error(key, "phrase", item, $"must be a phrase code from 1 to {ChatMessageButtons.CHAT_MESSAGES.Length - 1}");
    }
}
