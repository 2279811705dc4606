namespace Quillon.Engine.Widgets;

/// <summary>The engine's side of the widgets: the canvases, pointer events, layout and localised texts.</summary>
public sealed partial class WidgetSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();

    internal WidgetSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The enabled canvases, in drawing order (lowest sort order first, then by when they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            return _canvases.OrderBy(c => c.SortOrder).ToList();
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void RoutePointerEvents()
    {
    }

    internal void AfterLateUpdate()
    {
    }

    internal void RelocalizeAll()
    {
    }
}
