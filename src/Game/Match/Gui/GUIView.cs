using Quillon.Engine.Objects;

namespace Zozaz.GUI;

/// <summary>
/// One view of the match's screen interface, on its own object below the view set. Its object is active exactly
/// while the view is open, so its routines end when it closes. It may own widgets, made from templates under it,
/// which it drops on its next tick once they report themselves inactive, and all at once when its match changes.
/// </summary>
public abstract class GUIView : Component
{
    private readonly List<GUIWidget> _activeWidgets = new();

    public bool IsOpen { get; private set; }

    public Game? Game { get; private set; }

    public GameGUI? Owner { get; private set; }

    public GameContext? Context { get; private set; }

    public object? Data { get; private set; }

    public IReadOnlyList<GUIWidget> ActiveWidgets => _activeWidgets;

    public void Initialize(Game? game, GameGUI? owner)
    {
        Game = game;
        Owner = owner;
        SceneObject.SetActive(false);
        InitializeInternal();
    }

    public void Deinitialize()
    {
        if (Context != null) OnClearContext();
        DestroyAllWidgets();
        Context = null;
        DeinitializeInternal();
        Game = null;
        Owner = null;
    }

    public void Open(object? data = null)
    {
        if (IsOpen) return;
        IsOpen = true;
        Data = data;
        SceneObject.SetActive(true);
        OnOpen();
    }

    public void Close()
    {
        if (!IsOpen) return;
        OnClose();
        SceneObject.SetActive(false);
        Data = null;
        IsOpen = false;
    }

    public void Execute(object? data) => OnExecute(data);

    /// <summary>The open view's frame, then the widgets that went inactive are dropped, last first, open or not.</summary>
    public void Tick()
    {
        if (IsOpen) OnTick();
        for (int i = _activeWidgets.Count - 1; i >= 0; i--)
        {
            var widget = _activeWidgets[i];
            if (widget.IsActive()) continue;
            widget.Deinitialize();
            SceneObject.Destroy(widget.SceneObject);
            _activeWidgets.RemoveAt(i);
        }
    }

    /// <summary>Attaches a match; one already attached is detached first, so attaching the same one again clears it.</summary>
    public void SetContext(GameContext context)
    {
        if (Context != null) OnClearContext();
        DestroyAllWidgets();
        Context = context;
        OnSetContext();
    }

    public void ClearContext()
    {
        if (Context != null) OnClearContext();
        DestroyAllWidgets();
        Context = null;
    }

    public T? Open<T>(object? data = null) where T : GUIView => Owner?.Open<T>(data);

    /// <summary>Closes this view and opens the first of the type; this view closes even when there is none.</summary>
    public T? Switch<T>(object? data = null) where T : GUIView
    {
        Close();
        return Owner?.Open<T>(data);
    }

    /// <summary>Makes a widget from a template under this view and keeps it until it reports itself inactive.</summary>
    public T CreateWidget<T>(string template) where T : GUIWidget
    {
        var made = Engine.Resources.Instantiate(template)
            ?? throw new InvalidOperationException("GUIView.CreateWidget: no template \"" + template + "\"");
        made.Transform.SetParent(Transform, false);
        var widget = made.GetComponent<T>()
            ?? throw new InvalidOperationException("GUIView.CreateWidget: the template \"" + template + "\" has no " + typeof(T).Name);
        widget.Initialize();
        _activeWidgets.Add(widget);
        return widget;
    }

    /// <summary>Takes over a widget made elsewhere, as if it had been made from a template.</summary>
    public T AddWidget<T>(T widget) where T : GUIWidget
    {
        widget.Transform.SetParent(Transform, false);
        widget.Initialize();
        _activeWidgets.Add(widget);
        return widget;
    }

    public void DestroyWidget(GUIWidget? widget)
    {
        if (widget == null) return;
        _activeWidgets.Remove(widget);
        widget.Deinitialize();
        SceneObject.Destroy(widget.SceneObject);
    }

    public void DestroyAllWidgets()
    {
        foreach (var widget in _activeWidgets)
        {
            widget.Deinitialize();
            SceneObject.Destroy(widget.SceneObject);
        }

        _activeWidgets.Clear();
    }

    protected virtual void InitializeInternal()
    {
    }

    protected virtual void DeinitializeInternal()
    {
    }

    protected virtual void OnOpen()
    {
    }

    protected virtual void OnClose()
    {
    }

    protected virtual void OnExecute(object? data)
    {
    }

    protected virtual void OnTick()
    {
    }

    protected virtual void OnSetContext()
    {
    }

    protected virtual void OnClearContext()
    {
    }
}
