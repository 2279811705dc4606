using Quillon.Engine.Objects;

namespace Zozaz.GUI;

/// <summary>
/// The match's view set: every <see cref="GUIView"/> below this object (the HUD, the game-over view, and the
/// instant-replay overlay when it comes), found once when the match scene starts. The controller attaches the
/// running match to every view, ticks them each frame after the match advanced, and detaches them at the end.
/// Views are shown by opening and hidden by closing; a closed view still keeps its match.
/// </summary>
public sealed class GameGUI : Component
{
    private GUIView[]? _views;

    public IReadOnlyList<GUIView> Views => _views ?? [];

    /// <summary>The match attached last; none before a game starts and after it stops.</summary>
    public GameContext? Context { get; private set; }

    public void Initialize(Game game)
    {
        _views = SceneObject.GetComponentsInChildren<GUIView>(includeInactive: true).ToArray();
        foreach (var view in _views) view.Initialize(game, this);
    }

    public void Deinitialize()
    {
        if (_views == null) return;
        foreach (var view in _views) view.Deinitialize();
        _views = null;
        Context = null;
    }

    public void Tick()
    {
        if (_views == null) return;
        for (int i = 0; i < _views.Length; i++) _views[i].Tick();
    }

    public void SetContext(GameContext context)
    {
        Context = context;
        if (_views == null) return;
        foreach (var view in _views) view.SetContext(context);
    }

    public void ClearContext()
    {
        Context = null;
        if (_views == null) return;
        foreach (var view in _views) view.ClearContext();
    }

    public void CloseAll()
    {
        if (_views == null) return;
        foreach (var view in _views)
        {
            if (view.IsAlive && view.IsOpen) view.Close();
        }
    }

    /// <summary>Opens the first view of the type (or derived from it) with the data; none when the set has no such view.</summary>
    public T? Open<T>(object? data = null) where T : GUIView
    {
        var view = Find<T>();
        view?.Open(data);
        return view;
    }

    public T? Close<T>() where T : GUIView
    {
        var view = Find<T>();
        view?.Close();
        return view;
    }

    public T? Find<T>() where T : GUIView
    {
        if (_views == null) return null;
        foreach (var view in _views)
        {
            if (view is T typed) return typed;
        }

        return null;
    }
}
