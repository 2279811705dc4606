using Quillon.Engine.Objects;
using Quillon.Engine.Resources;

namespace Quillon.Engine.Widgets;

/// <summary>
/// A list of rows made from a template under a content object (usually with a layout group). Rows are
/// reused between fills; surplus rows are hidden.
/// </summary>
public sealed class RowList : Component
{
    private readonly List<SceneObject> _rows = new();

    public Template? RowTemplate { get; set; }

    /// <summary>Where rows go; the list's own object when not set.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The rows in use, in order.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows.Where(r => r.IsAlive && r.ActiveSelf).ToList();

    /// <summary>Shows one row per item, filling each with <paramref name="fill"/>.</summary>
    public void SetRows<T>(IReadOnlyList<T> items, Action<SceneObject, T, int> fill)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fill);
        if (RowTemplate == null) throw new InvalidOperationException("RowList.SetRows on \"" + Name + "\": no row template is set");
        _rows.RemoveAll(r => !r.IsAlive);
        var parent = (Content ?? SceneObject).Transform;
        while (_rows.Count < items.Count) _rows.Add(Engine.Resources.Instantiate(RowTemplate, parent));
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            row.SetActive(i < items.Count);
            if (i < items.Count)
            {
                row.Transform.SetSiblingIndex(i);
                fill(row, items[i], i);
            }
        }
        (Content ?? SceneObject).GetComponent<LayoutGroup>()?.Rebuild();
    }

    public void Clear()
    {
        foreach (var row in _rows) SceneObject.Destroy(row);
        _rows.Clear();
    }
}
