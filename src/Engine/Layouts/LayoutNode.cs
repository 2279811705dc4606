using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Themes;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Layouts;

/// <summary>One checked node of a layout file: where its rectangle sits, what it is, how it looks and what it says.</summary>
public sealed record LayoutNode
{
    public string Name { get; init; } = "";

    /// <summary>The names from the layout's root down to this node.</summary>
    public string Path { get; init; } = "";

    public LayoutKind Kind { get; init; }

    public ThemeStyle? Style { get; init; }

    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    public bool Active { get; init; } = true;

    public string? Text { get; init; }

    /// <summary>The localisation term the text comes from.</summary>
    public string? Term { get; init; }

    public bool Upper { get; init; }

    /// <summary>Room left and right of a button's caption, where a narrow button needs less than the usual.</summary>
    public float? CaptionInset { get; init; }

    /// <summary>Overrides of the style for this node alone.</summary>
    public float? Font { get; init; }

    public TextAlignment? Align { get; init; }

    public Color? Colour { get; init; }

    public Color? Fill { get; init; }

    public bool? Wrap { get; init; }

    public string? Picture { get; init; }

    public bool PreserveAspect { get; init; }

    public bool? Raycast { get; init; }

    public bool Interactable { get; init; } = true;

    /// <summary>The term of an input field's placeholder.</summary>
    public string? Placeholder { get; init; }

    public int CharacterLimit { get; init; }

    public bool On { get; init; }

    public float Min { get; init; }

    public float Max { get; init; } = 1f;

    public float Value { get; init; }

    public LayoutSettings? Layout { get; init; }

    /// <summary>Size a list gives this node instead of its own (negative for none).</summary>
    public Vector2 Preferred { get; init; } = new(-1f, -1f);

    public bool IgnoreLayout { get; init; }

    public TransitionKind? Transition { get; init; }

    public IReadOnlyList<LayoutNode> Children { get; init; } = Array.Empty<LayoutNode>();

    /// <summary>This node and every node below it, depth first.</summary>
    public IEnumerable<LayoutNode> Walk()
    {
        yield return this;
        foreach (var child in Children)
        {
            foreach (var node in child.Walk()) yield return node;
        }
    }
}
