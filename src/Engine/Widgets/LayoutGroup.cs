using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Places the active children one after another, top to bottom or left to right, with spacing and
/// padding; can stretch them across and grow its own rectangle to fit them. With <see cref="Columns"/> a
/// vertical group is a grid: rows of that many cells, filled left to right. Runs after the frame's after-frame
/// step and before the pointer is routed, or at once through <see cref="Rebuild"/>.
/// </summary>
public sealed class LayoutGroup : Component
{
    // The group's size when it last placed its children.
    private Vector2 _placedIn = new(float.NaN, float.NaN);

    // Kept between rebuilds: a menu's groups are laid out again every frame its content moves.
    private readonly List<(RectTransform Rt, Vector2 Size)> _children = [];
    private readonly List<float> _rowHeights = [];

    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Children take the group's full width (vertical) or height (horizontal).</summary>
    public bool StretchAcross { get; set; } = true;

    /// <summary>The group's own size along its direction follows its content.</summary>
    public bool FitContent { get; set; }

    /// <summary>Where children sit across the direction when not stretched: 0 start, 0.5 centre, 1 end.</summary>
    public float CrossAlignment { get; set; }

    /// <summary>Where the run of children sits along the direction when it is shorter than the group: 0 start, 0.5 centre, 1 end.</summary>
    public float MainAlignment { get; set; }

    /// <summary>Cells per row of a vertical group laid out as a grid; 0 places one child per row.</summary>
    public int Columns { get; set; }

    /// <summary>The group's rectangle changed size since it last placed its children.</summary>
    internal bool ResizedSinceRebuild => SceneObject.RectTransform is { } rt && rt.Size != _placedIn;

    protected override void OnEnable() => Engine.Widgets.AddLayout(this);

    protected override void OnDisable() => Engine.Widgets.RemoveLayout(this);

    public void Rebuild()
    {
        var rt = SceneObject.RectTransform;
        if (rt == null) return;
        bool vertical = Direction == LayoutDirection.Vertical;
        if (vertical && Columns > 0)
        {
            RebuildGrid(rt);
            _placedIn = rt.Size;
            return;
        }

        var children = LaidOutChildren(rt);
        float along = vertical ? PaddingTop : PaddingLeft;
        for (int i = 0; i < children.Count; i++) along += (vertical ? children[i].Size.Y : children[i].Size.X) + (i > 0 ? Spacing : 0);
        along += vertical ? PaddingBottom : PaddingRight;
        if (FitContent)
        {
            if (vertical) rt.SetHeight(along);
            else rt.SetWidth(along);
        }

        var own = rt.Size;
        float crossSpace = vertical ? own.X - PaddingLeft - PaddingRight : own.Y - PaddingTop - PaddingBottom;
        float spare = MathF.Max(0f, (vertical ? own.Y : own.X) - along);
        float cursor = (vertical ? PaddingTop : PaddingLeft) + spare * MainAlignment;
        for (int i = 0; i < children.Count; i++)
        {
            var (crt, size) = children[i];
            // Children hang from the group's top-left corner, y going down the page.
            if (vertical)
            {
                float width = StretchAcross ? crossSpace : size.X;
                float x = PaddingLeft + (StretchAcross ? 0 : (crossSpace - width) * CrossAlignment);
                crt.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -cursor), new Vector2(width, size.Y));
                cursor += size.Y + Spacing;
            }
            else
            {
                float height = StretchAcross ? crossSpace : size.Y;
                float y = PaddingTop + (StretchAcross ? 0 : (crossSpace - height) * CrossAlignment);
                crt.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(cursor, -y), new Vector2(size.X, height));
                cursor += size.X + Spacing;
            }
        }
        _placedIn = rt.Size;
    }

    // Every cell of a row has the same width (the row's share when stretched); a row is as tall as its tallest cell.
    private void RebuildGrid(RectTransform rt)
    {
        var children = LaidOutChildren(rt);
        float crossSpace = rt.Size.X - PaddingLeft - PaddingRight;
        float cellWidth = (crossSpace - Spacing * (Columns - 1)) / Columns;
        var rowHeights = _rowHeights;
        rowHeights.Clear();
        for (int i = 0; i < children.Count; i++)
        {
            if (i % Columns == 0) rowHeights.Add(0f);
            rowHeights[^1] = MathF.Max(rowHeights[^1], children[i].Size.Y);
        }

        float rowsTall = 0f;
        for (int r = 0; r < rowHeights.Count; r++) rowsTall += rowHeights[r];
        float height = PaddingTop + PaddingBottom + rowsTall + Spacing * Math.Max(0, rowHeights.Count - 1);
        if (FitContent) rt.SetHeight(height);
        float rowTop = PaddingTop;
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / Columns, column = i % Columns;
            if (column == 0 && row > 0) rowTop += rowHeights[row - 1] + Spacing;
            var (crt, size) = children[i];
            float width = StretchAcross ? cellWidth : MathF.Min(size.X, cellWidth);
            float x = PaddingLeft + column * (cellWidth + Spacing) + (cellWidth - width) * 0.5f;
            float y = rowTop + (rowHeights[row] - size.Y) * CrossAlignment;
            crt.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, size.Y));
        }
    }

    private List<(RectTransform Rt, Vector2 Size)> LaidOutChildren(RectTransform rt)
    {
        var children = _children;
        children.Clear();
        var all = rt.Children;
        for (int c = 0; c < all.Count; c++)
        {
            var child = all[c];
            if (child is not RectTransform crt || !child.Owner.ActiveSelf || child.Owner.IsDestroyed) continue;
            var element = child.Owner.GetComponent<LayoutElement>();
            if (element != null && element.IgnoreLayout) continue;
            var size = crt.Size;
            if (element != null)
            {
                if (element.PreferredWidth >= 0) size.X = element.PreferredWidth;
                if (element.PreferredHeight >= 0) size.Y = element.PreferredHeight;
            }
            children.Add((crt, size));
        }

        return children;
    }

    /// <summary>How deep the group sits, so nested groups lay out before the groups that hold them.</summary>
    internal int Depth
    {
        get
        {
            int d = 0;
            for (var t = Transform.Parent; t != null; t = t.Parent) d++;
            return d;
        }
    }
}
