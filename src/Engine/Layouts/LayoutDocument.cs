/*
 * Turns layout JSON into a checked tree of LayoutNode values and then into scene objects. Parse
 * walks the text recursively through ParseNode, which throws at the first mistake it meets, so a
 * document exists only for text that passed. Build walks that tree with BuildNode, which creates
 * each widget, adds the components its kind calls for and recurses into the children. Both stages
 * depend on the theme given to Parse: parsing resolves style, colour, font and spacing names
 * against it, and building applies its styles. Build does not change the document, so each call
 * makes a new set of objects.
 */
using System.Numerics;
using System.Text.Json;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Themes;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Layouts;

/// <summary>
/// A layout file, checked whole when it is read: a tree of named nodes at the 1920x1080 reference, each with
/// its anchors, pivot, position and size, its kind, a theme style and its text or localisation term. Any
/// mistake is an error naming the file, the node's path, the key and the value. <see cref="Build"/> makes the
/// scene objects; game code then finds nodes by path and attaches behaviour.
/// </summary>
public sealed class LayoutDocument
{
    /// <summary>
    /// One list serves all kinds of node. A new key has to be added here as well as read in
    /// ParseNode, or the key check refuses it.
    /// </summary>
    private static readonly string[] NodeKeys =
    [
        "name", "kind", "style", "anchor", "pivot", "position", "size", "inset", "active", "text", "term", "upper", "font", "align",
        "color", "fill", "wrap", "picture", "preserveAspect", "raycast", "interactable", "placeholder", "limit", "on", "min", "max",
        "value", "layout", "preferred", "ignoreLayout", "transition", "captionInset", "children",
    ];

    /// <summary>Room left and right of a button's caption.</summary>
    public const float CaptionInset = 16f;

    private static readonly string[] LayoutKeys = ["direction", "spacing", "padding", "fit", "stretch", "cross", "main", "columns"];

    /// <summary>
    /// Needs an entry for each LayoutKind, because ParseNode indexes it directly when a node names
    /// no style and a missing entry would throw. Null means the kind goes unstyled unless the node
    /// asks for a style.
    /// </summary>
    private static readonly Dictionary<LayoutKind, string?> DefaultStyles = new()
    {
        [LayoutKind.Group] = null,
        [LayoutKind.Panel] = "panel",
        [LayoutKind.Image] = null,
        [LayoutKind.Label] = "text.body",
        [LayoutKind.Button] = "button.primary",
        [LayoutKind.Toggle] = "toggle",
        [LayoutKind.Slider] = "slider",
        [LayoutKind.Input] = "input",
        [LayoutKind.Scroll] = null,
        [LayoutKind.List] = null,
    };

    /// <summary>
    /// Private so that Parse is the way to obtain a document and Build can rely on the checks made
    /// there.
    /// </summary>
    private LayoutDocument(string name, LayoutNode root, Theme theme)
    {
        Name = name;
        Root = root;
        Theme = theme;
    }

    /// <summary>The layout's name: its file name under the layouts folder, without ".json".</summary>
    public string Name { get; }

    public LayoutNode Root { get; }

    public Theme Theme { get; }

    /// <summary>Every localisation term the layout shows.</summary>
    public IEnumerable<string> Terms => Root.Walk()
        .SelectMany(n => new[] { n.Term, n.Placeholder })
        .Where(t => !string.IsNullOrEmpty(t))
        .Select(t => t!);

    public static LayoutDocument Parse(string json, string name, Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        string file = name + ".json";
        var reader = new UiDataReader(file);
        // The JSON document is disposed when this method returns, so ParseNode has to copy what it
        // needs into strings, numbers and theme values; a JsonElement kept in a node would be
        // unusable afterwards.
        using var document = UiDataReader.Parse(json, file);
        var root = ParseNode(document.RootElement, "", reader, theme);
        return new LayoutDocument(name, root, theme);
    }

    /// <summary>
    /// Builds the layout's objects under <paramref name="parent"/> (or as a root when none); they wake together once
    /// the whole tree is built, so a behaviour attached right after finds every node in place.
    /// </summary>
    public SceneObject Build(GameEngine engine, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Opens the bracket that holds back waking until EndBuild. The finally closes it even when
        // a node fails to build, so that a failure does not leave the engine in build mode.
        engine.Lifecycle.BeginBuild();
        try
        {
            var obj = BuildNode(Root, parent, engine);
            // Added to the root object inside the bracket, so the layout's name is already set
            // when the objects wake.
            obj.AddComponent<LayoutRoot>().LayoutName = Name;
            return obj;
        }
        finally
        {
            engine.Lifecycle.EndBuild();
        }
    }

    /// <summary>
    /// Checks one node and its subtree. The name comes first because later messages quote the
    /// node's path; until it is known, errors can only point to the parent.
    /// </summary>
    private static LayoutNode ParseNode(JsonElement element, string parentPath, UiDataReader reader, Theme theme)
    {
        string where = parentPath.Length == 0 ? "the root node" : "node under \"" + parentPath + "\"";
        reader.Object(element, where, "node");
        if (!element.TryGetProperty("name", out var nameValue)) throw reader.Error(where, "name", null, "is missing");
        string name = reader.String(nameValue, where, "name");
        // A slash is refused because it separates the parts of a path; with it in a name, two
        // different nodes could share one path.
        if (name.Length == 0 || name.Contains('/')) throw reader.Error(where, "name", nameValue, "must be a non-empty name without '/'");
        // The root's path is its bare name, and children append to it: "play" under "menu" becomes
        // "menu/play".
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        where = "node \"" + path + "\"";
        reader.OnlyKeys(element, where, NodeKeys);

        // These helpers return null only when the key is absent, so a given false or 0 stays
        // distinct from no answer and each use below can pick its own default.
        bool Has(string key, out JsonElement value) => element.TryGetProperty(key, out value);
        string? Str(string key) => Has(key, out var v) ? reader.String(v, where, key) : null;
        bool? Flag(string key) => Has(key, out var v) ? reader.Bool(v, where, key) : null;
        float? Num(string key) => Has(key, out var v) ? reader.Number(v, where, key) : null;

        if (!Has("kind", out var kindValue)) throw reader.Error(where, "kind", null, "is missing");
        string kindText = reader.String(kindValue, where, "kind");
        // Enum.TryParse alone is too lenient: it ignores case here and accepts numbers. "button"
        // passes, "Button" fails the lower-case test and "3" fails the number test.
        if (!Enum.TryParse<LayoutKind>(kindText, ignoreCase: true, out var kind) || kindText != kindText.ToLowerInvariant() || int.TryParse(kindText, out _))
            throw reader.Error(where, "kind", kindValue, "is not a kind (" + string.Join(", ", Enum.GetNames<LayoutKind>().Select(n => n.ToLowerInvariant())) + ")");

        ThemeStyle? style = null;
        // The node's own style wins over the default of its kind. Defaults are checked against the
        // theme as well, so a theme without "button.primary" fails here for a plain button, with
        // no JSON value to quote.
        string? styleName = Str("style") ?? DefaultStyles[kind];
        if (styleName is not null)
        {
            if (!theme.HasStyle(styleName)) throw reader.Error(where, "style", Has("style", out var s) ? s : null, "is not a style of the theme (\"" + styleName + "\")");
            style = theme.Style(styleName);
        }

        // The pivot follows from the anchor unless the node gives one, so a widget anchored to an
        // edge is also positioned by that edge.
        var (anchorMin, anchorMax, pivot) = ParseAnchor(element, where, reader);
        if (Has("pivot", out var pivotValue)) pivot = reader.Pair(pivotValue, where, "pivot");
        var position = Has("position", out var positionValue) ? reader.Pair(positionValue, where, "position") : Vector2.Zero;
        // An axis stretches when its two anchors differ. Along such an axis size is added to the
        // anchored span instead of being the full length, which is why it may be zero or negative
        // there.
        bool stretchX = anchorMin.X != anchorMax.X, stretchY = anchorMin.Y != anchorMax.Y;
        Vector2 size;
        if (Has("inset", out var insetValue))
        {
            if (!stretchX || !stretchY) throw reader.Error(where, "inset", insetValue, "needs an anchor that stretches both ways (\"stretch\")");
            if (Has("size", out _) || Has("position", out _)) throw reader.Error(where, "inset", insetValue, "takes the place of size and position; give one or the other");
            var inset = reader.Numbers(insetValue, 4, where, "inset");
            // The numbers are left, bottom, right and top, as y grows upward. An inset of [10, 20,
            // 30, 40] gives size (-40, -60) and position (-10, -10): the widget shrinks by both
            // margins and its centre moves half their difference, which matches the margins for a
            // centred pivot.
            size = new Vector2(-(inset[0] + inset[2]), -(inset[1] + inset[3]));
            position = new Vector2((inset[0] - inset[2]) * 0.5f, (inset[1] - inset[3]) * 0.5f);
        }
        else if (Has("size", out var sizeValue))
        {
            size = reader.Pair(sizeValue, where, "size");
            if ((!stretchX && size.X < 0) || (!stretchY && size.Y < 0)) throw reader.Error(where, "size", sizeValue, "must not be negative along an axis that does not stretch");
        }
        else if (stretchX && stretchY)
        {
            // With no size and both axes stretching, the widget fills its anchored area exactly.
            size = Vector2.Zero;
        }
        else
        {
            throw reader.Error(where, "size", null, "is missing (needed unless the anchor stretches both ways)");
        }

        string? term = Str("term");
        string? text = Str("text");
        if (term is not null && text is not null) throw reader.Error(where, "term", element.GetProperty("term"), "and \"text\" cannot both be given");
        // A literal text or a term is accepted only where the builder creates a label to show it.
        if ((term is not null || text is not null) && kind is not (LayoutKind.Label or LayoutKind.Button or LayoutKind.Toggle or LayoutKind.Input))
            throw reader.Error(where, term is not null ? "term" : "text", null, "is only for labels, buttons, toggles and input fields, not a " + kindText);
        if (term is { Length: 0 }) throw reader.Error(where, "term", element.GetProperty("term"), "must not be empty");

        // Null means no transition, and BuildNode then adds no ScreenTransition.
        TransitionKind? transition = null;
        if (Str("transition") is { } transitionText)
        {
            transition = transitionText switch
            {
                "fade" => TransitionKind.Fade,
                "rise" => TransitionKind.Rise,
                "slide" => TransitionKind.Slide,
                _ => throw reader.Error(where, "transition", element.GetProperty("transition"), "is not a transition (fade, rise, slide)"),
            };
        }

        var children = new List<LayoutNode>();
        if (Has("children", out var childrenValue))
        {
            if (childrenValue.ValueKind != JsonValueKind.Array) throw reader.Error(where, "children", childrenValue, "must be a list of nodes");
            // These kinds refuse the key itself, so even an empty list is an error. Input and
            // Slider create their own inner objects when built.
            if (kind is LayoutKind.Label or LayoutKind.Input or LayoutKind.Slider)
                throw reader.Error(where, "children", null, "a " + kindText + " holds no children of its own");
            // Names need to be unique only among siblings, which is enough to make each path
            // unique. The comparison is ordinal, so "Play" and "play" count as two names.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var childElement in childrenValue.EnumerateArray())
            {
                var child = ParseNode(childElement, path, reader, theme);
                if (!names.Add(child.Name)) throw reader.Error("node \"" + child.Path + "\"", "name", null, "is used twice under \"" + path + "\"");
                children.Add(child);
            }
        }

        var captionInset = Num("captionInset");
        // An absent key leaves null, which is not below 0 and so passes; the caption then falls
        // back to the CaptionInset constant.
        if (captionInset is < 0f) throw reader.Error(where, "captionInset", element.GetProperty("captionInset"), "must be 0 or more");
        // A negative number stands for no preference along that axis, so -1 on both axes is the
        // same as leaving the key out.
        var preferred = Has("preferred", out var preferredValue) ? reader.Pair(preferredValue, where, "preferred") : new Vector2(-1f, -1f);
        // The remaining keys are read only now, so a mistake in a child is reported before one in
        // this node's font or colour. Raycast, Wrap, Font, Align and the colours stay null when
        // absent, which lets the builder tell "not given" from a value and keep what the kind or
        // style chose. A list or scroll without a layout gets DefaultList; other kinds get none.
        return new LayoutNode
        {
            Name = name,
            Path = path,
            Kind = kind,
            Style = style,
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = pivot,
            Position = position,
            Size = size,
            Active = Flag("active") ?? true,
            Text = text,
            Term = term,
            Upper = Flag("upper") ?? false,
            Font = Has("font", out var fontValue) ? reader.NumberOrName(fontValue, theme.TypeScale, where, "font") : null,
            Align = Str("align") is { } align ? Theme.ParseAlignment(reader, where, element.GetProperty("align"), align) : null,
            Colour = Has("color", out var colourValue) ? reader.Colour(colourValue, theme.Palette, where, "color") : null,
            Fill = Has("fill", out var fillValue) ? reader.Colour(fillValue, theme.Palette, where, "fill") : null,
            Wrap = Flag("wrap"),
            Picture = Str("picture"),
            PreserveAspect = Flag("preserveAspect") ?? false,
            Raycast = Flag("raycast"),
            Interactable = Flag("interactable") ?? true,
            Placeholder = Str("placeholder"),
            CharacterLimit = (int)(Num("limit") ?? 0),
            On = Flag("on") ?? false,
            Min = Num("min") ?? 0f,
            Max = Num("max") ?? 1f,
            Value = Num("value") ?? 0f,
            Layout = Has("layout", out var layoutValue) ? ParseLayout(layoutValue, where, reader, theme) : kind == LayoutKind.List || kind == LayoutKind.Scroll ? DefaultList : null,
            Preferred = preferred,
            IgnoreLayout = Flag("ignoreLayout") ?? false,
            Transition = transition,
            CaptionInset = captionInset,
            Children = children,
        };
    }

    /// <summary>
    /// A vertical stack with no spacing or padding that does not fit itself to its children but
    /// stretches them across. Main and columns are left to the defaults of LayoutSettings.
    /// </summary>
    private static readonly LayoutSettings DefaultList = new(LayoutDirection.Vertical, 0f, 0f, 0f, 0f, 0f, false, true, 0f);

    /// <summary>
    /// Returns the two anchor corners and the pivot that goes with them, in fractions of the parent
    /// where y 0 is the bottom and 1 the top. A node without an anchor is centred.
    /// </summary>
    private static (Vector2 Min, Vector2 Max, Vector2 Pivot) ParseAnchor(JsonElement element, string where, UiDataReader reader)
    {
        if (!element.TryGetProperty("anchor", out var value)) return (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
        if (value.ValueKind == JsonValueKind.Array)
        {
            var n = reader.Numbers(value, 4, where, "anchor");
            // Equal minimum and maximum are allowed and mean a fixed point on that axis, not a
            // stretch.
            if (n.Any(x => x < 0f || x > 1f) || n[0] > n[2] || n[1] > n[3])
                throw reader.Error(where, "anchor", value, "must be [minX, minY, maxX, maxY] within 0..1 with each minimum at most its maximum");
            // The pivot is the midpoint of the anchors: [0, 0, 0.5, 1] gives (0.25, 0.5).
            return (new(n[0], n[1]), new(n[2], n[3]), new((n[0] + n[2]) / 2f, (n[1] + n[3]) / 2f));
        }

        // The named anchors keep the same midpoint rule as the array form. "top-left" has its
        // pivot in that corner, so position is measured from there, and "stretch-left" runs the
        // full height with its pivot halfway up the left edge. A name added here belongs in the
        // error text too.
        return reader.String(value, where, "anchor") switch
        {
            "center" => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
            "top" => (new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f)),
            "bottom" => (new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f)),
            "left" => (new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f)),
            "right" => (new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f)),
            "top-left" => (new(0f, 1f), new(0f, 1f), new(0f, 1f)),
            "top-right" => (new(1f, 1f), new(1f, 1f), new(1f, 1f)),
            "bottom-left" => (new(0f, 0f), new(0f, 0f), new(0f, 0f)),
            "bottom-right" => (new(1f, 0f), new(1f, 0f), new(1f, 0f)),
            "stretch" => (new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f)),
            "stretch-top" => (new(0f, 1f), new(1f, 1f), new(0.5f, 1f)),
            "stretch-bottom" => (new(0f, 0f), new(1f, 0f), new(0.5f, 0f)),
            "stretch-middle" => (new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f)),
            "stretch-left" => (new(0f, 0f), new(0f, 1f), new(0f, 0.5f)),
            "stretch-right" => (new(1f, 0f), new(1f, 1f), new(1f, 0.5f)),
            "stretch-center" => (new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0.5f)),
            _ => throw reader.Error(where, "anchor", value,
                "is not an anchor (center, top, bottom, left, right, top-left, top-right, bottom-left, bottom-right, stretch, stretch-top, stretch-bottom, stretch-middle, stretch-left, stretch-right, stretch-center, or [minX, minY, maxX, maxY])"),
        };
    }

    /// <summary>
    /// Reads the arrangement of a node's children; a key that is left out takes the default given
    /// beside its read. Errors carry the node's description plus "layout", which tells them apart
    /// from errors in the node's own keys.
    /// </summary>
    private static LayoutSettings ParseLayout(JsonElement value, string where, UiDataReader reader, Theme theme)
    {
        reader.Object(value, where, "layout");
        string inner = where + " layout";
        reader.OnlyKeys(value, inner, LayoutKeys);
        var direction = LayoutDirection.Vertical;
        if (value.TryGetProperty("direction", out var d))
        {
            direction = reader.String(d, inner, "direction") switch
            {
                "vertical" => LayoutDirection.Vertical,
                "horizontal" => LayoutDirection.Horizontal,
                _ => throw reader.Error(inner, "direction", d, "is vertical or horizontal"),
            };
        }

        float spacing = value.TryGetProperty("spacing", out var s) ? reader.NumberOrName(s, theme.Spacing, inner, "spacing") : 0f;
        float[] padding = [0f, 0f, 0f, 0f];
        if (value.TryGetProperty("padding", out var p))
        {
            // Padding is either four numbers, one for each side, or a single number or spacing
            // name from the theme used for all four.
            if (p.ValueKind == JsonValueKind.Array) padding = reader.Numbers(p, 4, inner, "padding");
            else padding = Enumerable.Repeat(reader.NumberOrName(p, theme.Spacing, inner, "padding"), 4).ToArray();
        }

        bool fit = value.TryGetProperty("fit", out var f) && reader.Bool(f, inner, "fit");
        // The two flags default in opposite ways: without a key fit is false, while stretch is
        // true.
        bool stretch = !value.TryGetProperty("stretch", out var st) || reader.Bool(st, inner, "stretch");
        float cross = value.TryGetProperty("cross", out var c) ? reader.Number(c, inner, "cross") : 0f;
        // The ends 0 and 1 are valid. An absent key gives 0 and cannot fail, so the value quoted
        // in the error is always one from the text.
        if (cross < 0f || cross > 1f) throw reader.Error(inner, "cross", c, "must be from 0 (start) to 1 (end)");
        float main = value.TryGetProperty("main", out var m) ? reader.Number(m, inner, "main") : 0f;
        if (main < 0f || main > 1f) throw reader.Error(inner, "main", m, "must be from 0 (start) to 1 (end)");
        // Zero means no grid. The key itself cannot ask for zero, since given values start at 1.
        int columns = 0;
        if (value.TryGetProperty("columns", out var cols))
        {
            float count = reader.Number(cols, inner, "columns");
            // A fraction is caught by comparing with its floor: 2.5 is not 2. The direction test
            // that follows depends on direction having been read above.
            if (count < 1f || count != MathF.Floor(count)) throw reader.Error(inner, "columns", cols, "must be a whole number of cells per row, 1 or more");
            if (direction != LayoutDirection.Vertical) throw reader.Error(inner, "columns", cols, "makes a grid of rows, so the direction must be vertical");
            columns = (int)count;
        }

        return new LayoutSettings(direction, spacing, padding[0], padding[1], padding[2], padding[3], fit, stretch, cross, main, columns);
    }

    /// <summary>
    /// Creates one widget and then its subtree: placement first, then the components of its kind,
    /// then the children, and last the active flag. Children are created in file order. Group and
    /// List have no case in the switch; a list gets its behaviour from the layout settings applied
    /// after it.
    /// </summary>
    private SceneObject BuildNode(LayoutNode node, SceneObject? parent, GameEngine engine)
    {
        var obj = SceneObject.CreateWidget(node.Name, parent, engine);
        var rt = obj.RectTransform!;
        rt.Place(node.AnchorMin, node.AnchorMax, node.Pivot, node.Position, node.Size);
        // The component is added only when it has something to say. With a preferred size of [200,
        // -1] it is added, and the height keeps its negative "no preference".
        if (node.Preferred.X >= 0 || node.Preferred.Y >= 0 || node.IgnoreLayout)
        {
            var element = obj.AddComponent<LayoutElement>();
            element.PreferredWidth = node.Preferred.X;
            element.PreferredHeight = node.Preferred.Y;
            element.IgnoreLayout = node.IgnoreLayout;
        }

        // Where the children go. Only a scroll changes this, to the content object that moves
        // inside it.
        var childParent = obj;
        switch (node.Kind)
        {
            case LayoutKind.Panel:
            case LayoutKind.Image:
                Panel(obj, node, engine);
                break;
            case LayoutKind.Label:
                Text(obj, node, node.Style);
                break;
            case LayoutKind.Button:
                {
                    var image = Panel(obj, node, engine);
                    var button = obj.AddComponent<Button>();
                    button.Interactable = node.Interactable;
                    // Caption has already applied the caption style and then the node's own font,
                    // alignment and colour, so the theme is told not to style the caption; doing
                    // it again here could undo those overrides.
                    Theme.Apply(button, image, Caption(obj, node), node.Style ?? Theme.Style("button.primary"), styleCaption: false);
                    break;
                }
            case LayoutKind.Toggle:
                BuildToggle(obj, node, engine);
                break;
            case LayoutKind.Input:
                BuildInput(obj, node, engine);
                break;
            case LayoutKind.Slider:
                BuildSlider(obj, node, engine);
                break;
            case LayoutKind.Scroll:
                childParent = BuildScroll(obj, node, engine);
                break;
        }

        // For a scroll, BuildScroll has already put the settings on the content object, which
        // holds the children; a second group on the outer object would arrange the content itself.
        if (node.Layout is { } settings && node.Kind != LayoutKind.Scroll) settings.ApplyTo(obj.AddComponent<LayoutGroup>());
        if (node.Transition is { } transition)
        {
            var t = obj.AddComponent<ScreenTransition>();
            t.Kind = transition;
            t.Seconds = Theme.TransitionSeconds;
        }

        foreach (var child in node.Children) BuildNode(child, childParent, engine);
        // The object is switched off only after its whole subtree exists, so inactive nodes are
        // built as completely as active ones.
        if (!node.Active) obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Adds the background image, also for buttons, inputs and sliders. The style goes on first so
    /// that the node's fill can override its colour.
    /// </summary>
    private Image Panel(SceneObject obj, LayoutNode node, GameEngine engine)
    {
        var image = obj.AddComponent<Image>();
        if (node.Style is { } style) Theme.Apply(image, style);
        if (node.Fill is { } fill) image.Color = fill;
        if (node.Picture is { } picture)
        {
            // Parse does not look pictures up, so a wrong name shows only here, as a warning and
            // not an exception; the rest of the layout still builds.
            image.Picture = engine.Resources.LoadPicture(picture);
            if (image.Picture is null) engine.Log.Warning("Layout \"" + Name + "\": node \"" + node.Path + "\": no picture \"" + picture + "\"; shown as its colour");
        }
        image.PreserveAspect = node.PreserveAspect;
        // Panels catch the pointer (a box over the menus must not let clicks through); pictures are decoration.
        image.RaycastTarget = node.Raycast ?? node.Kind != LayoutKind.Image;
        return image;
    }

    /// <summary>
    /// Adds a label to the given object, style first and the node's own settings after, so the node
    /// wins. Callers pass the style separately because captions and input texts use a style named
    /// by the node's style, not that style itself.
    /// </summary>
    private Label Text(SceneObject obj, LayoutNode node, ThemeStyle? style)
    {
        var label = obj.AddComponent<Label>();
        if (style is not null) Theme.Apply(label, style);
        // A font size of the node's own also replaces the minimum size, taken from the style or
        // else worked out from the new size; otherwise the minimum would still belong to the size
        // that was replaced.
        if (node.Font is { } font)
        {
            label.FontSize = font;
            label.MinFontSize = style?.MinFont ?? Theme.DefaultMinFont(font);
        }
        if (node.Align is { } align) label.Alignment = align;
        if (node.Colour is { } colour) label.Color = colour;
        if (node.Wrap is { } wrap) label.Wrap = wrap;
        // Labels let the pointer through unless the node asks otherwise.
        label.RaycastTarget = node.Raycast ?? false;
        if (node.Text is not null) label.Text = node.Text;
        if (node.Term is not null)
        {
            var localized = obj.AddComponent<LocalizedText>();
            localized.UpperCase = node.Upper;
            localized.Term = node.Term;
        }
        return label;
    }

    /// <summary>The caption child "Label" of a button or toggle, when the node gives it a text or term.</summary>
    private Label? Caption(SceneObject obj, LayoutNode node)
    {
        if (node.Text is null && node.Term is null) return null;
        var captionObject = SceneObject.CreateWidget("Label", obj);
        float inset = node.CaptionInset ?? CaptionInset;
        captionObject.RectTransform!.Stretch(inset, 0f, inset, 0f);
        var captionStyle = node.Style?.Caption is { } name ? Theme.Style(name) : null;
        // The copy turns raycast off even when the node turns it on, because that setting is meant
        // for the button or toggle; a caption that caught the pointer would sit in front of it.
        // The with expression leaves the node itself unchanged.
        return Text(captionObject, node with { Raycast = false }, captionStyle);
    }

    /// <summary>
    /// Builds a row with a box at its right edge, a check mark inside the box and an optional
    /// caption filling the space to the left.
    /// </summary>
    private void BuildToggle(SceneObject obj, LayoutNode node, GameEngine engine)
    {
        var style = node.Style ?? Theme.Style("toggle");
        var box = SceneObject.CreateWidget("Box", obj, engine);
        // The box is as high as the row, up to 64: a row of 48 gives 48 and a row of 100 gives 64.
        // A zero or negative height, as a stretched row has, says nothing about the real height
        // and gives 64.
        float side = Math.Min(node.Size.Y > 0 ? node.Size.Y : 64f, 64f);
        // Anchor and pivot both sit at the middle of the right edge, so the box ends 16 units in
        // from that edge whatever the row's width.
        box.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(side, side));
        var boxImage = box.AddComponent<Image>();
        var check = SceneObject.CreateWidget("Check", box, engine);
        // A margin of a fifth on each side leaves three fifths for the mark: 38.4 in a box of 64.
        check.RectTransform!.Stretch(side * 0.2f, side * 0.2f, side * 0.2f, side * 0.2f);
        var checkImage = check.AddComponent<Image>();
        checkImage.RaycastTarget = false;
        if (style.Inner is { } inner) Theme.Apply(checkImage, inner);
        var toggle = obj.AddComponent<Toggle>();
        toggle.CheckMark = check;
        toggle.Interactable = node.Interactable;
        // The row itself is the pointer area; its box carries the state colours.
        var row = obj.AddComponent<Image>();
        row.Color = Color.Clear;
        Theme.Apply(toggle, boxImage, Caption(obj, node), style, styleCaption: false);
        if (toggle.Caption is { } caption)
        {
            // Replaces the insets set by Caption, so captionInset has no effect on a toggle. The
            // right inset is the box, its 16 unit margin and a gap of 24: with a box of 64 it is
            // 104.
            caption.RectTransform.Stretch(24f, 0f, side + 40f, 0f);
            caption.Alignment = TextAlignment.MiddleLeft;
        }
        // Set once the check mark and styling are in place, through the method that does not
        // notify, since starting state is not a choice by the player.
        toggle.SetIsOnWithoutNotify(node.On);
    }

    /// <summary>
    /// Builds the background, the field, its text label and, when the node names one, a
    /// placeholder. The labels are kept 28 units in from the left and right edges.
    /// </summary>
    private void BuildInput(SceneObject obj, LayoutNode node, GameEngine engine)
    {
        var style = node.Style ?? Theme.Style("input");
        var image = Panel(obj, node, engine);
        var field = obj.AddComponent<InputField>();
        field.CharacterLimit = node.CharacterLimit;
        field.Interactable = node.Interactable;
        var textObject = SceneObject.CreateWidget("Text", obj, engine);
        textObject.RectTransform!.Stretch(28f, 0f, 28f, 0f);
        // The label is made even without a text, because the field needs one to show what is
        // typed. Term is cleared so that no LocalizedText is attached to a label whose content
        // belongs to the player.
        var label = Text(textObject, node with { Text = node.Text ?? "", Term = null }, style.Caption is { } caption ? Theme.Style(caption) : null);
        // Set after Text so that one line, aligned left, holds even when the node or style says
        // otherwise.
        label.Wrap = false;
        label.Alignment = TextAlignment.MiddleLeft;
        field.TextLabel = label;
        if (node.Placeholder is not null)
        {
            var placeholder = SceneObject.CreateWidget("Placeholder", obj, engine);
            placeholder.RectTransform!.Stretch(28f, 0f, 28f, 0f);
            // The placeholder key holds a localisation term, not literal text, and is listed among
            // Terms for that reason. The copy drops the node's own text and upper-case flag but
            // keeps its font and colour.
            var hint = Text(placeholder, node with { Text = null, Term = node.Placeholder, Upper = false }, style.Inner is { } inner ? Theme.Style(inner) : null);
            hint.Alignment = TextAlignment.MiddleLeft;
            field.Placeholder = placeholder;
        }
        Theme.Apply(field, image, null, style);
        // The starting text goes through the field as well as the label, so the field's own value
        // agrees with what is shown; the character limit and label are assigned by then.
        if (node.Text is not null) field.SetTextWithoutNotify(node.Text);
    }

    /// <summary>
    /// Builds a track with a fill that grows from the left edge. Only the fill's right anchor moves
    /// with the value.
    /// </summary>
    private void BuildSlider(SceneObject obj, LayoutNode node, GameEngine engine)
    {
        var style = node.Style ?? Theme.Style("slider");
        var track = Panel(obj, node, engine);
        var fill = SceneObject.CreateWidget("Fill", obj, engine);
        // Both anchors start at x 0 with no size, so the fill has full height and zero width until
        // the value is applied below.
        fill.RectTransform!.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.RaycastTarget = false;
        if (style.Inner is { } inner) Theme.Apply(fillImage, inner);
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.MinValue = node.Min;
        slider.MaxValue = node.Max;
        slider.Interactable = node.Interactable;
        Theme.Apply(slider, track, null, style);
        // The range has to be assigned before the value, which is placed within it.
        slider.SetValueWithoutNotify(node.Value);
        // The fill is sized here directly for the starting value: a normalised value of 0.4 makes
        // it cover the left 40 percent of the track.
        fill.RectTransform.AnchorMax = new Vector2(slider.NormalizedValue, 1f);
    }

    /// <summary>
    /// Builds the fixed, masked window and the content object inside it, and returns the content so
    /// that BuildNode puts the node's children there.
    /// </summary>
    private SceneObject BuildScroll(SceneObject obj, LayoutNode node, GameEngine engine)
    {
        // An image is added only when the node names a style, because scrolls have no default one.
        if (node.Style is { } style) Theme.Apply(obj.AddComponent<Image>(), style);
        obj.AddComponent<RectMask>();
        var view = obj.AddComponent<ScrollView>();
        view.ScrollStep = Theme.ScrollStep;
        var content = SceneObject.CreateWidget("Content", obj, engine);
        // Pinned to the top edge at full width with its pivot at the top, so the content grows
        // downward. Its height starts at 0 and is left to the fitting layout group.
        content.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        var settings = node.Layout ?? DefaultList;
        // Fit and the vertical direction are forced over the node's settings, because the content
        // has no height of its own and must take it from its children; a horizontal direction is
        // replaced. Spacing, padding, alignment and columns stay as given.
        settings = settings with { Fit = true, Direction = LayoutDirection.Vertical };
        settings.ApplyTo(content.AddComponent<LayoutGroup>());
        view.Content = content.RectTransform;
        return content;
    }
}
