/*
 * Keeps an ordered, duplicate-free list of root objects for one named scene; internal methods edit
 * that list, while the public view is read-only.
 */
using Quillon.Engine.Objects;

namespace Quillon.Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, GameEngine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        // The index applies after removal: moving A to 1 in A, B, C gives B, A, C; out-of-range
        // indexes go to the nearest end.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        Engine.LayoutVersion++;
    }

    public override string ToString() => Name;
}
