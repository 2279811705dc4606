using Quillon.Engine.Objects;

namespace Quillon.Game.Tournaments.UI.Lists;

/// <summary>
/// The view of one data item in a tournament list: it keeps the item it was last bound to and shows it. Items that
/// are plain records are copies, so the caller's later changes do not reach the view; service records are shared.
/// </summary>
public abstract class GUIGroupListItemController<T> : Component
{
    public T item = default!;

    public T ListItem => item;

    public void InitializeItem(T newItem)
    {
        item = newItem;
        OnInitializeItem(newItem);
    }

    public void RefreshItem() => OnRefreshItem(item);

    protected abstract void OnInitializeItem(T newItem);

    protected abstract void OnRefreshItem(T heldItem);
}

/// <summary>
/// A list of views cloned from one template view under the template's parent: view i shows item i, surplus views are
/// hidden and kept for the next binding while the list stays enabled, and every view is destroyed when it is
/// disabled. Periodic rebinding of a screen therefore costs only the binding, never new views.
/// </summary>
public abstract class GUIGroupListController<TItemType, TListItemController> : Component
    where TListItemController : GUIGroupListItemController<TItemType>
{
    public readonly List<TListItemController> listItemControllers = [];

    public int endIndexOffset = -1;

    /// <summary>The template view; never bound and never counted.</summary>
    public TListItemController? listItemObject;

    /// <summary>
    /// Makes one more view like the template under the given parent. Views here are built from their layout rather
    /// than copied from a live object, so the list is told how its template was built.
    /// </summary>
    public Func<SceneObject, TListItemController>? cloneTemplate;

    public int Count => endIndexOffset + 1;

    /// <summary>
    /// The view at an index of the latest binding. The pool is empty between a disable and the next binding while
    /// the count stands, so the index is tested against both and never reaches past the views that exist.
    /// </summary>
    public TListItemController Item(int index)
    {
        if (index < 0 || index > endIndexOffset || index >= listItemControllers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{GetType().Name}: view {index} is not bound (count {Count}, views {listItemControllers.Count})");
        }

        return listItemControllers[index];
    }

    public void InitializeList(TItemType[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Grow(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            Bind(i, items[i]);
        }

        HideFrom(items.Length);
        endIndexOffset = items.Length - 1;
    }

    public void InitializeList(IReadOnlyList<TItemType> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        InitializeList(items, 0, items.Count);
    }

    /// <summary>Binds items from <paramref name="start"/> up to, not including, <paramref name="count"/> (an end index); views below the start keep what they had.</summary>
    public void InitializeList(IReadOnlyList<TItemType> items, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        count = Math.Min(count, items.Count);
        Grow(count);
        for (int i = start; i < count; i++)
        {
            Bind(i, items[i]);
        }

        HideFrom(Math.Max(count, 0));
        endIndexOffset = count - 1;
    }

    /// <summary>Refreshes every view of the pool with the item it last received, hidden surplus views too.</summary>
    public void RefreshList()
    {
        foreach (var view in listItemControllers)
        {
            view.RefreshItem();
        }
    }

    /// <summary>Hides every view; they stay for reuse and the count stands.</summary>
    public void Clean()
    {
        foreach (var view in listItemControllers)
        {
            view.SceneObject.SetActive(false);
        }
    }

    private bool templateHidden;

    // Scene code sets the template after adding the list, so the first start hides it when the wake could not.
    protected override void OnCreate() => HideTemplate();

    protected override void OnStart() => HideTemplate();

    private void HideTemplate()
    {
        if (!templateHidden && listItemObject is not null)
        {
            listItemObject.SceneObject.SetActive(false);
            templateHidden = true;
        }
    }

    protected override void OnDisable()
    {
        foreach (var view in listItemControllers)
        {
            if (view.IsAlive)
            {
                SceneObject.Destroy(view.SceneObject);
            }
        }

        listItemControllers.Clear();
    }

    private void Grow(int wanted)
    {
        while (listItemControllers.Count < wanted)
        {
            listItemControllers.Add(Clone());
        }
    }

    private TListItemController Clone()
    {
        var template = listItemObject ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\": no template view is set");
        var build = cloneTemplate ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\": no way to clone the template is set");
        var parent = template.Transform.Parent?.Owner ?? template.SceneObject;
        var view = build(parent);
        // Each view is named by its index, so a path names one row and never the hidden template.
        view.SceneObject.Name = template.Name + listItemControllers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        view.SceneObject.SetActive(template.SceneObject.ActiveSelf);
        return view;
    }

    private void Bind(int index, TItemType value)
    {
        var view = listItemControllers[index];
        view.InitializeItem(value);
        view.SceneObject.SetActive(true);
    }

    private void HideFrom(int index)
    {
        for (int i = index; i < listItemControllers.Count; i++)
        {
            listItemControllers[i].SceneObject.SetActive(false);
        }
    }
}
