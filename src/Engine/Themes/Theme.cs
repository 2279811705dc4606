/*
 * Turns theme JSON into checked values and copies them onto widgets. Load reads the palette first,
 * because the shadow and the styles may name its colours, then the number tables that styles use,
 * then the styles themselves. Resolve flattens each style over the one it extends, so a finished
 * style needs no further parent lookup. The first bad value throws, so a Theme is built only from
 * a document that passed its checks. The Apply methods then write a style onto an image, a label
 * or a selectable, the last by styling its panel and caption through the other two.
 */
using System.Numerics;
using System.Text.Json;
using Quillon.Engine.Geometry;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Themes;

/// <summary>
/// The one look of every screen, read from "ui/theme.json": a small palette, a type scale, spacing, corner radii,
/// the soft shadow, the transition time, the wheel's scroll step and named styles built from them. Layouts name styles; code that makes
/// a widget itself asks the theme to style it the same way.
/// </summary>
public sealed class Theme
{
    public const string FileName = "theme.json";

    /// <summary>
    /// Load refuses a top-level key outside this list, so a new setting must be added here as well
    /// as read there. All but "scrollStep" are required.
    /// </summary>
    private static readonly string[] TopKeys = ["palette", "type", "spacing", "radius", "shadow", "transitionSeconds", "scrollStep", "styles"];

    /// <summary>
    /// Must match the keys Resolve reads: one read there but missing here is refused before its
    /// value is used, and one listed here but not read would be accepted and do nothing.
    /// </summary>
    private static readonly string[] StyleKeys =
    [
        "extends", "fill", "radius", "shadow", "outline", "outlineWidth", "sheen", "font", "minFont", "color", "bold", "align",
        "textShadow", "states", "captionStates", "caption", "inner",
    ];

    /// <summary>
    /// The names a state list may hold; Resolve also demands all four, so a list is never partly
    /// filled.
    /// </summary>
    private static readonly string[] StateKeys = ["normal", "hover", "pressed", "disabled"];

    /// <summary>
    /// Flattened styles by name. Load builds the dictionary with ordinal comparison, so names are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, ThemeStyle> _styles;

    /// <summary>
    /// Keeps the dictionaries it is given without copying or checking them. Load makes them fresh
    /// for each theme and calls this only after its checks.
    /// </summary>
    private Theme(Dictionary<string, Color> palette, Dictionary<string, float> type, Dictionary<string, float> spacing,
        Dictionary<string, float> radii, Color shadowColor, Vector2 shadowOffset, float shadowSoftness, float transitionSeconds,
        float scrollStep, Dictionary<string, ThemeStyle> styles)
    {
        Palette = palette;
        TypeScale = type;
        Spacing = spacing;
        Radii = radii;
        ShadowColor = shadowColor;
        ShadowOffset = shadowOffset;
        ShadowSoftness = shadowSoftness;
        TransitionSeconds = transitionSeconds;
        ScrollStep = scrollStep;
        _styles = styles;
    }

    public IReadOnlyDictionary<string, Color> Palette { get; }

    /// <summary>Font sizes by name at the 1920x1080 reference.</summary>
    public IReadOnlyDictionary<string, float> TypeScale { get; }

    public IReadOnlyDictionary<string, float> Spacing { get; }

    public IReadOnlyDictionary<string, float> Radii { get; }

    public Color ShadowColor { get; }

    public Vector2 ShadowOffset { get; }

    public float ShadowSoftness { get; }

    /// <summary>How long a screen or box takes to come in (at most <see cref="ScreenTransition.MaxSeconds"/>).</summary>
    public float TransitionSeconds { get; }

    /// <summary>How far a list moves for one notch of the mouse wheel, in reference units.</summary>
    public float ScrollStep { get; }

    public IReadOnlyCollection<string> StyleNames => _styles.Keys;

    public bool HasStyle(string name) => _styles.ContainsKey(name);

    /// <summary>
    /// An unknown name throws instead of falling back to some default look; ask HasStyle first when
    /// the name may be absent.
    /// </summary>
    public ThemeStyle Style(string name) =>
        _styles.TryGetValue(name, out var style) ? style : throw new KeyNotFoundException("Theme: no style \"" + name + "\"");

    public Color Colour(string name) =>
        Palette.TryGetValue(name, out var colour) ? colour : throw new KeyNotFoundException("Theme: no palette colour \"" + name + "\"");

    /// <summary>
    /// Error messages carry the file name without its folder. Failures to read the file come out as
    /// the exceptions of File.ReadAllText, not as InvalidDataException.
    /// </summary>
    public static Theme LoadFile(string path) => Load(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>
    /// The file argument only labels error messages; nothing is opened here. Bad JSON and bad
    /// values both end in InvalidDataException.
    /// </summary>
    public static Theme Load(string json, string file = FileName)
    {
        var reader = new UiDataReader(file);
        // The document is disposed when Load returns, so no element of it may be kept in the
        // finished theme.
        using var document = UiDataReader.Parse(json, file);
        var root = reader.Object(document.RootElement, "the top level", "theme");
        reader.OnlyKeys(root, "the top level", TopKeys);

        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var entry in Section(reader, root, "palette").EnumerateObject())
        {
            // Palette entries must be written in hex. Allowing a name here would make the result
            // depend on which entries had already been read, since the palette is still being
            // filled.
            if (entry.Value.ValueKind != JsonValueKind.String || !(entry.Value.GetString() ?? "").StartsWith('#'))
                throw reader.Error("palette", entry.Name, entry.Value, "must be a colour written #RRGGBB or #RRGGBBAA");
            // A name written twice keeps its last value.
            palette[entry.Name] = reader.Colour(entry.Value, palette, "palette", entry.Name);
        }

        var type = Numbers(reader, Section(reader, root, "type"), "type");
        var spacing = Numbers(reader, Section(reader, root, "spacing"), "spacing");
        var radii = Numbers(reader, Section(reader, root, "radius"), "radius");

        var shadow = Section(reader, root, "shadow");
        reader.OnlyKeys(shadow, "shadow", ["color", "offset", "softness"]);
        var shadowColour = reader.Colour(Required(reader, shadow, "shadow", "color"), palette, "shadow", "color");
        var shadowOffset = reader.Pair(Required(reader, shadow, "shadow", "offset"), "shadow", "offset");
        float softness = reader.Number(Required(reader, shadow, "shadow", "softness"), "shadow", "softness");

        float transition = reader.Number(Required(reader, root, "the top level", "transitionSeconds"), "the top level", "transitionSeconds");
        // Both ends are allowed, so 0 is a valid time.
        if (transition < 0f || transition > ScreenTransition.MaxSeconds)
            throw reader.Error("the top level", "transitionSeconds", root.GetProperty("transitionSeconds"), "must be from 0 to " + ScreenTransition.MaxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");

        // The one optional top-level value; without the key the scroll view's own default holds.
        float scrollStep = ScrollView.DefaultScrollStep;
        if (root.TryGetProperty("scrollStep", out var stepValue))
        {
            scrollStep = reader.Number(stepValue, "the top level", "scrollStep");
            // Zero is refused too, and so is a positive value too small for a float: 1e-60 becomes
            // 0 when the reader narrows it.
            if (!(scrollStep > 0f)) throw reader.Error("the top level", "scrollStep", stepValue, "must be a positive number of reference units");
        }

        // Gathers the unresolved styles by name first, so a style may extend one written further
        // down.
        var raw = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var entry in Section(reader, root, "styles").EnumerateObject()) raw[entry.Name] = entry.Value.Clone();
        var styles = new Dictionary<string, ThemeStyle>(StringComparer.Ordinal);
        // Each starting name gets its own visiting set, since that tracks a single chain of
        // parents, while the finished styles are shared so that a common parent is resolved once.
        foreach (var name in raw.Keys) Resolve(name, reader, raw, styles, palette, type, radii, new HashSet<string>(StringComparer.Ordinal));
        // Caption and inner styles stay as names and are not merged in, so they can be checked
        // only after every style is known. The values are already flattened, so an inherited name
        // is checked as well.
        foreach (var style in styles.Values)
        {
            foreach (var (key, inner) in new[] { ("caption", style.Caption), ("inner", style.Inner) })
            {
                if (inner is not null && !styles.ContainsKey(inner))
                    throw reader.Error("style \"" + style.Name + "\"", key, null, "names the style \"" + inner + "\", which the theme does not have");
            }
        }

        return new Theme(palette, type, spacing, radii, shadowColour, shadowOffset, softness, transition, scrollStep, styles);
    }

    /// <summary>Gives the image the style's fill, corners, outline, sheen and (when the style asks) the theme's soft shadow.</summary>
    public void Apply(Image image, ThemeStyle style)
    {
        // A plain fill wins over the normal state's colour. With neither, the image keeps the
        // colour it had, unlike the shape values below, which fall back to fixed defaults and so
        // clear what an earlier style left.
        if (style.Fill is { } fill) image.Color = fill;
        else if (style.States is { } states) image.Color = states.Normal;
        image.CornerRadius = style.Radius ?? 0f;
        image.OutlineColor = style.Outline ?? Color.Clear;
        // Width counts only with an outline colour: a colour alone gives 2, and a width of 5
        // without a colour gives 0.
        image.OutlineWidth = style.Outline is null ? 0f : style.OutlineWidth ?? 2f;
        image.Sheen = style.Sheen ?? 0f;
        if (style.Shadow == true)
        {
            image.ShadowColor = ShadowColor;
            image.ShadowOffset = ShadowOffset;
            image.ShadowSoftness = ShadowSoftness;
        }
        else
        {
            // Only the colour is reset; offset and softness keep their earlier values.
            image.ShadowColor = Color.Clear;
        }
    }

    /// <summary>Gives the label the style's size, colour, weight and alignment; styled labels shrink rather than overflow.</summary>
    public void Apply(Label label, ThemeStyle style)
    {
        // Text values the style leaves unset keep what the label already has. The size must be
        // written before the shadow offset and least size below, which are worked out from it.
        if (style.Font is { } font) label.FontSize = font;
        if (style.Color is { } colour) label.Color = colour;
        if (style.Bold is { } bold) label.Bold = bold;
        if (style.Align is { } align) label.Alignment = align;
        label.HasShadow = style.TextShadow == true;
        label.ShadowColor = ShadowColor;
        // Grows with the text but is at least 1 long: size 50 gives -3, while size 10 would give
        // -0.6 and gets -1.
        label.ShadowOffset = new Vector2(0f, -Math.Max(1f, label.FontSize * 0.06f));
        label.AutoShrink = true;
        // Without minFont, size 40 may shrink to 22 and size 20 to 14, but size 12 has a limit of
        // 12, because the limit never exceeds the size itself.
        label.MinFontSize = style.MinFont ?? DefaultMinFont(label.FontSize);
    }

    /// <summary>How small a styled text may shrink when its style sets no least size: a little over half, never below 14.</summary>
    public static float DefaultMinFont(float font) => Math.Min(font, Math.Max(14f, font * 0.55f));

    /// <summary>
    /// Styles a button, toggle or field: its panel, the state colours, and its caption when it has one (given the
    /// style's caption look unless <paramref name="styleCaption"/> is false, for a caption already styled).
    /// </summary>
    public void Apply(Selectable selectable, Image panel, Label? caption, ThemeStyle style, bool styleCaption = true)
    {
        Apply(panel, style);
        selectable.TargetGraphic = panel;
        // Written even when the style has no states, so colours from an earlier style do not
        // linger.
        selectable.Colors = style.States;
        // A null caption leaves the selectable's present caption and caption colours alone.
        if (caption is not null)
        {
            if (styleCaption && style.Caption is { } captionStyle) Apply(caption, Style(captionStyle));
            selectable.Caption = caption;
            selectable.CaptionColors = style.CaptionStates;
        }
        // Comes last because the panel, caption and both colour sets must be in place first;
        // without a scene object the values are only stored.
        if (selectable.SceneObject is not null) selectable.ApplyState();
    }

    public void Apply(Image image, string style) => Apply(image, Style(style));

    public void Apply(Label label, string style) => Apply(label, Style(style));

    /// <summary>
    /// Returns the named style with its parents merged in, working depth first: the parent is
    /// finished before the child is laid over it. The caller must make sure the name is in raw.
    /// </summary>
    private static ThemeStyle Resolve(string name, UiDataReader reader, Dictionary<string, JsonElement> raw, Dictionary<string, ThemeStyle> done,
        Dictionary<string, Color> palette, Dictionary<string, float> type, Dictionary<string, float> radii, HashSet<string> visiting)
    {
        if (done.TryGetValue(name, out var resolved)) return resolved;
        string where = "style \"" + name + "\"";
        // The set holds the names on the current chain. If A extends B and B extends A, the second
        // visit to A finds it here and throws instead of recursing without end.
        if (!visiting.Add(name)) throw reader.Error(where, "extends", null, "goes round in a circle");
        var element = reader.Object(raw[name], "styles", name);
        reader.OnlyKeys(element, where, StyleKeys);
        // An absent key gives null, which Over later fills from the parent. A JSON null is not
        // absent: it reaches the reader and fails as the wrong kind.
        float? Num(string key, IReadOnlyDictionary<string, float>? named = null) =>
            element.TryGetProperty(key, out var v) ? named is null ? reader.Number(v, where, key) : reader.NumberOrName(v, named, where, key) : null;
        Color? Col(string key) => element.TryGetProperty(key, out var v) ? reader.Colour(v, palette, where, key) : null;
        bool? Flag(string key) => element.TryGetProperty(key, out var v) ? reader.Bool(v, where, key) : null;
        string? Text(string key) => element.TryGetProperty(key, out var v) ? reader.String(v, where, key) : null;
        // A state list is taken whole. A child that sets one replaces its parent's list and cannot
        // change just the hover colour.
        StateColors? States(string key)
        {
            if (!element.TryGetProperty(key, out var v)) return null;
            reader.Object(v, where, key);
            reader.OnlyKeys(v, where + " " + key, StateKeys);
            Color Get(string state) => v.TryGetProperty(state, out var c) ? reader.Colour(c, palette, where + " " + key, state)
                : throw reader.Error(where + " " + key, state, null, "is missing (a state list names normal, hover, pressed and disabled)");
            return new StateColors(Get("normal"), Get("hover"), Get("pressed"), Get("disabled"));
        }

        var style = new ThemeStyle
        {
            Name = name,
            Fill = Col("fill"),
            Radius = Num("radius", radii),
            Shadow = Flag("shadow"),
            Outline = Col("outline"),
            OutlineWidth = Num("outlineWidth"),
            Sheen = Num("sheen"),
            Font = Num("font", type),
            MinFont = Num("minFont", type),
            Color = Col("color"),
            Bold = Flag("bold"),
            Align = Text("align") is { } align ? ParseAlignment(reader, where, element.GetProperty("align"), align) : null,
            TextShadow = Flag("textShadow"),
            States = States("states"),
            CaptionStates = States("captionStates"),
            Caption = Text("caption"),
            Inner = Text("inner"),
        };
        if (Text("extends") is { } parent)
        {
            if (!raw.ContainsKey(parent)) throw reader.Error(where, "extends", element.GetProperty("extends"), "names no style of the theme");
            // One merge covers the whole chain, as the parent comes back already flattened: with C
            // over B over A, B has taken A's values before C is laid on it.
            style = style.Over(Resolve(parent, reader, raw, done, palette, type, radii, visiting));
        }

        // Stored only once complete, so the lookup at the top never returns a style still lacking
        // its parent's values.
        done[name] = style;
        return style;
    }

    /// <summary>Alignment names as layouts write them: "top-left" ... "middle-center" ... "bottom-right".</summary>
    public static TextAlignment ParseAlignment(UiDataReader reader, string where, JsonElement value, string text) => text switch
    {
        "top-left" => TextAlignment.UpperLeft,
        "top" or "top-center" => TextAlignment.UpperCenter,
        "top-right" => TextAlignment.UpperRight,
        "left" or "middle-left" => TextAlignment.MiddleLeft,
        "center" or "middle-center" => TextAlignment.MiddleCenter,
        "right" or "middle-right" => TextAlignment.MiddleRight,
        "bottom-left" => TextAlignment.LowerLeft,
        "bottom" or "bottom-center" => TextAlignment.LowerCenter,
        "bottom-right" => TextAlignment.LowerRight,
        _ => throw reader.Error(where, "align", value, "is not an alignment (top-left, top, top-right, left, center, right, bottom-left, bottom, bottom-right)"),
    };

    /// <summary>
    /// The section must be present and be an object, but it may be empty.
    /// </summary>
    private static JsonElement Section(UiDataReader reader, JsonElement root, string key) =>
        reader.Object(Required(reader, root, "the top level", key), "the top level", key);

    /// <summary>
    /// Tests presence only; the caller's reader method checks the kind of value.
    /// </summary>
    private static JsonElement Required(UiDataReader reader, JsonElement element, string where, string key) =>
        element.TryGetProperty(key, out var value) ? value : throw reader.Error(where, key, null, "is missing");

    /// <summary>
    /// Reads a table of named sizes for type, spacing or radius. Zero is allowed, and a repeated
    /// name keeps its last value.
    /// </summary>
    private static Dictionary<string, float> Numbers(UiDataReader reader, JsonElement section, string where)
    {
        var numbers = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var entry in section.EnumerateObject())
        {
            float value = reader.Number(entry.Value, where, entry.Name);
            if (value < 0f) throw reader.Error(where, entry.Name, entry.Value, "must not be negative");
            numbers[entry.Name] = value;
        }
        return numbers;
    }
}
