using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Objects;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a place in the tree and a list of components.
/// A destroyed object reads as missing at once: <see cref="IsAlive"/> turns false, it is inactive and
/// no search finds it; its components hear "destroyed" in the removal step at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private string _name;

    /// <summary>Creates an object in the current engine's active scene.</summary>
    public SceneObject(string name) : this(name, GameEngine.Current, false)
    {
    }

    public SceneObject(string name, GameEngine engine, bool widget = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _name = name ?? "";
        Engine = engine;
        InstanceId = engine.NextInstanceId();
        Transform = widget ? new RectTransform(this) : new Transform(this);
        engine.Lifecycle.ObjectCreated(this);
        Scene = engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    /// <summary>Creates a widget object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateWidget(string name, SceneObject? parent, GameEngine? engine = null)
    {
        var obj = new SceneObject(name, engine ?? parent?.Engine ?? GameEngine.Current, true);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>Creates a plain object under <paramref name="parent"/>, placed at the parent's origin.</summary>
    public static SceneObject Create(string name, SceneObject? parent, GameEngine? engine = null)
    {
        var obj = new SceneObject(name, engine ?? parent?.Engine ?? GameEngine.Current, false);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public GameEngine Engine { get; }

    public int InstanceId { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The widget placement, or nothing for a plain object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object belongs to; the surviving set for objects kept across loads.</summary>
    public Scene Scene { get; private set; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself with the whole parent chain active, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.Owner.ActiveSelf) return false;
            }
            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The alive test: false from the moment the object is destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active) return;
        bool was = ActiveInHierarchy;
        ActiveSelf = active;
        ActiveInHierarchyMayHaveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject != null)
            throw new InvalidOperationException("SceneObject.AddComponent: " + component.GetType().Name + " already belongs to \"" + component.SceneObject.Name + "\"");
        if (IsDestroyed)
            throw new InvalidOperationException("SceneObject.AddComponent: \"" + Name + "\" is destroyed");
        component.SceneObject = this;
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T (a class, base class or interface), or nothing.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Searches this object and everything below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="message"/> on every component that has one taking no
    /// argument or one argument that fits <paramref name="argument"/>. Answers whether any component
    /// received it; no receiver is logged as an error. A receiver's own exception reaches the sender.
    /// </summary>
    public bool SendMessage(string message, object? argument = null) => MessageSender.Send(this, message, argument);

    /// <summary>Keeps the object (its whole tree, from the root) across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.Owner;
        root.MoveToScene(Engine.Scenes.Surviving);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;

    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        if (delaySeconds > 0f) obj.Engine.Routines.DestroyLater(obj, delaySeconds);
        else obj.Engine.Lifecycle.Destroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.SceneObject == null) return;
        component.Engine.Lifecycle.Destroy(component);
    }

    /// <summary>The first active object with exactly this name in the current engine.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.Find(name);

    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameEngine.Current.FindAllWithTag(tag);

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent == null && Scene != scene)
        {
            Scene.RemoveRoot(this);
            Scene = scene;
            scene.AddRoot(this);
        }
        else
        {
            Scene = scene;
        }
        foreach (var child in Transform.Children) child.Owner.MoveToScene(scene);
    }

    internal void ActiveInHierarchyMayHaveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Engine.Lifecycle.Activated(this);
        else Engine.Lifecycle.Deactivated(this);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(list, includeInactive);
    }
}
