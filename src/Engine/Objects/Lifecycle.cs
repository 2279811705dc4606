/*
 * Turns changes to objects and components into lifecycle calls, and runs the start, update and
 * removal steps of a frame. Adding, enabling or activating leads to BringUp, which creates,
 * registers and enables a component and queues its start; disabling, deactivating or destroying
 * leads to Disable. Between BeginBuild and EndBuild new work is only noted, and the outermost
 * EndBuild carries it out. Created, EnabledCalled and Started on the component record how far it
 * has come and are set before the matching callback runs, so nested or repeated requests do not
 * call it twice. Destruction marks and disables at once, while OnDestroy waits for
 * ProcessRemovals.
 */
using System.Collections.Concurrent;
using Quillon.Engine.Core;

namespace Quillon.Engine.Objects;

/// <summary>
/// Calls the components' lifecycle at the right moments and keeps the lists the frame walks. While a
/// scene or template is being built nothing is called; when the build ends every object built gets
/// creation and enabled, in creation order, before any start runs.
/// </summary>
public sealed class Lifecycle
{
    /// <summary>
    /// The three flags are separate bits, so one mask can name several lists: a type overriding
    /// OnUpdate and OnLateUpdate gets 1 | 4 = 5.
    /// </summary>
    internal const int UpdateFlag = 1;
    internal const int FixedFlag = 2;
    internal const int LateFlag = 4;

    /// <summary>
    /// Reflection runs per type rather than per component; the masks depend on the type alone, so
    /// all engines can share them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, int> OverrideMasks = new();

    private readonly GameEngine _engine;
    /// <summary>
    /// The list keeps the order in which objects were noted, and the set beside it keeps an object
    /// from being listed twice.
    /// </summary>
    private readonly List<SceneObject> _built = new();
    private readonly HashSet<SceneObject> _builtSet = new();
    private readonly List<Component> _startQueue = new();
    private readonly CallbackList _update = new();
    private readonly CallbackList _fixed = new();
    private readonly CallbackList _late = new();
    private readonly List<SceneObject> _removedObjects = new();
    private readonly List<Component> _removedComponents = new();
    private int _buildDepth;

    internal Lifecycle(GameEngine engine)
    {
        _engine = engine;
    }

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Components that currently get per-frame calls.</summary>
    public int UpdatingCount => _update.Count;

    /// <summary>Suspends lifecycle calls until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => _buildDepth++;

    /// <summary>
    /// Builds nest, and only the outermost end brings objects up. The check comes before the
    /// decrement, so the depth cannot fall below zero.
    /// </summary>
    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("Lifecycle.EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        // Copied and cleared first, because the callbacks below may begin a build of their own and
        // note new objects.
        var built = _built.ToArray();
        _built.Clear();
        _builtSet.Clear();
        foreach (var obj in built)
        {
            // A child may be reached through its parent and again by its own entry; the flags
            // checked in BringUp make the second visit harmless. Objects destroyed or switched off
            // during the build are passed over.
            if (obj.IsAlive && obj.ActiveInHierarchy) BringUpTree(obj);
        }
    }

    internal void ObjectCreated(SceneObject obj)
    {
        if (IsBuilding) NoteBuilt(obj);
    }

    internal void ComponentAdded(Component component)
    {
        var obj = component.SceneObject;
        if (IsBuilding)
        {
            NoteBuilt(obj);
            return;
        }
        if (obj.ActiveInHierarchy) BringUp(component);
    }

    internal void ComponentEnabledChanged(Component component)
    {
        if (component.IsDestroyed) return;
        if (component.Enabled)
        {
            if (IsBuilding) NoteBuilt(component.SceneObject);
            else if (component.SceneObject.ActiveInHierarchy) BringUp(component);
        }
        else if (component.EnabledCalled)
        {
            // Reached only if the component was enabled before, so OnDisable is not called without
            // an earlier OnEnable.
            Disable(component);
        }
    }

    internal void Activated(SceneObject obj)
    {
        if (IsBuilding)
        {
            NoteBuilt(obj);
            return;
        }
        BringUpTree(obj);
    }

    internal void Deactivated(SceneObject obj) => TakeDownTree(obj);

    /// <summary>
    /// The whole tree is marked before any OnDisable runs, so those callbacks already see it as
    /// dead. Only the top object is queued, since CallDestroyedTree finds the children through the
    /// transforms, which stay attached to it.
    /// </summary>
    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        TakeDownTree(obj, ignoreActive: true);
        obj.Transform.DetachFromParent();
        _removedObjects.Add(obj);
    }

    internal void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        component.IsDestroyed = true;
        if (component.EnabledCalled) Disable(component);
        _engine.Routines.StopAll(component);
        _engine.Routines.CancelCalls(component);
        // The object's list forgets the component here, so _removedComponents is what still brings
        // it to OnDestroy, and a later destruction of the object does not call it again.
        component.SceneObject.RemoveComponentEntry(component);
        _removedComponents.Add(component);
    }

    internal void RunPendingStarts()
    {
        // Repeats until the queue is empty, so components brought up by a start are started in
        // this same call.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                // Cleared before the checks: a component that is disabled now is skipped, and its
                // next enabling can queue it again.
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled || !c.EnabledCalled) continue;
                // Set before the call, so a start that throws is logged and not tried again.
                c.Started = true;
                Guard(c, "Start", static x => x.CallStart());
            }
        }
    }

    internal void RunUpdate() => Run(_update, "Update", static c => c.CallUpdate());

    internal void RunFixedUpdate() => Run(_fixed, "FixedUpdate", static c => c.CallFixedUpdate());

    internal void RunLateUpdate() => Run(_late, "LateUpdate", static c => c.CallLateUpdate());

    /// <summary>The end-of-frame removal: destroyed objects and components hear "destroyed" and let go.</summary>
    internal void ProcessRemovals()
    {
        // An OnDestroy may destroy more objects or components; they land in the emptied lists and
        // are handled by the next round.
        while (_removedObjects.Count > 0 || _removedComponents.Count > 0)
        {
            var objects = _removedObjects.ToArray();
            var components = _removedComponents.ToArray();
            _removedObjects.Clear();
            _removedComponents.Clear();
            foreach (var obj in objects) CallDestroyedTree(obj);
            foreach (var c in components)
            {
                // A component that was never created, such as one on an object that was never
                // active, hears no OnDestroy.
                if (c.Created) Guard(c, "OnDestroy", static x => x.CallDestroy());
            }
        }
    }

    internal void Broadcast(Action<Component> call, string what)
    {
        foreach (var obj in _engine.AllObjects(includeInactive: true).ToArray())
        {
            foreach (var c in obj.Components.ToArray())
            {
                // Inactive objects are walked too, but this test leaves out components that are
                // not enabled at this moment.
                if (c.EnabledCalled && !c.IsDestroyed) Guard(c, what, call);
            }
        }
    }

    private void NoteBuilt(SceneObject obj)
    {
        if (_builtSet.Add(obj)) _built.Add(obj);
    }

    private void BringUpTree(SceneObject obj)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        using (var components = new PooledCopy<Component>(obj.Components))
        {
            // An object's own components come up before its children's.
            foreach (var c in components.Items) BringUp(c);
        }

        using var children = new PooledCopy<Transform>(obj.Transform.Children);
        foreach (var child in children.Items)
        {
            if (child.Owner.ActiveSelf) BringUpTree(child.Owner);
        }
    }

    private void BringUp(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, "Awake", static x => x.CallCreate());
        }
        // Checked again because OnCreate may have destroyed or disabled the component, switched
        // its object off, or already caused it to be enabled.
        if (c.IsDestroyed || !c.Enabled || c.EnabledCalled || !c.SceneObject.ActiveInHierarchy) return;
        c.EnabledCalled = true;
        Register(c);
        Guard(c, "OnEnable", static x => x.CallEnable());
        // OnEnable may have disabled the component again, in which case EnabledCalled is false and
        // no start is queued.
        if (!c.Started && !c.StartQueued && c.EnabledCalled)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>
    /// Deactivation stops routines but leaves scheduled calls in place; destruction (ignoreActive)
    /// cancels those too. It also enters children that are switched off themselves, which
    /// deactivation skips because they were already down.
    /// </summary>
    private void TakeDownTree(SceneObject obj, bool ignoreActive = false)
    {
        using (var components = new PooledCopy<Component>(obj.Components))
        {
            foreach (var c in components.Items)
            {
                if (c.EnabledCalled) Disable(c);
                _engine.Routines.StopAll(c);
                if (ignoreActive) _engine.Routines.CancelCalls(c);
            }
        }

        using var children = new PooledCopy<Transform>(obj.Transform.Children);
        foreach (var child in children.Items)
        {
            if (ignoreActive || child.Owner.ActiveSelf) TakeDownTree(child.Owner, ignoreActive);
        }
    }

    private void Disable(Component c)
    {
        // Cleared first, so a disable from inside OnDisable does not call it twice and a frame
        // walk in progress skips the component.
        c.EnabledCalled = false;
        Unregister(c);
        Guard(c, "OnDisable", static x => x.CallDisable());
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) c.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.Owner);
    }

    private void CallDestroyedTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.Created) Guard(c, "OnDestroy", static x => x.CallDestroy());
        }
        foreach (var child in obj.Transform.Children.ToArray()) CallDestroyedTree(child.Owner);
    }

    private void Register(Component c)
    {
        int mask = OverrideMasks.GetOrAdd(c.GetType(), ComputeMask);
        c.RegistrationMask = mask;
        if ((mask & UpdateFlag) != 0) _update.Add(c);
        if ((mask & FixedFlag) != 0) _fixed.Add(c);
        if ((mask & LateFlag) != 0) _late.Add(c);
    }

    private void Unregister(Component c)
    {
        // Uses the mask stored by Register, then zeroes it, so a component leaves exactly the
        // lists it joined.
        int mask = c.RegistrationMask;
        if ((mask & UpdateFlag) != 0) _update.Remove(c);
        if ((mask & FixedFlag) != 0) _fixed.Remove(c);
        if ((mask & LateFlag) != 0) _late.Remove(c);
        c.RegistrationMask = 0;
    }

    private void Run(CallbackList list, string what, Action<Component> call)
    {
        var snapshot = list.Snapshot();
        foreach (var c in snapshot)
        {
            // Registration happens at enabling, before the start, so unstarted components are
            // skipped here. The flags also drop those disabled or destroyed earlier in this walk,
            // which the snapshot still holds.
            if (c.EnabledCalled && c.Started && !c.IsDestroyed) Guard(c, what, call);
        }
    }

    /// <summary>
    /// One component's exception is logged and the walk goes on with the next; flags set before the
    /// call stay set.
    /// </summary>
    private void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            _engine.Log.Write(LogLevel.Error, e.GetType().Name + ": " + e.Message + " (in " + what + " of " + c + ")", c, e.StackTrace ?? "");
        }
    }

    private static int ComputeMask(Type type)
    {
        int mask = 0;
        if (Overrides(type, "OnUpdate")) mask |= UpdateFlag;
        if (Overrides(type, "OnFixedUpdate")) mask |= FixedFlag;
        if (Overrides(type, "OnLateUpdate")) mask |= LateFlag;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        // Without an override, reflection answers Component's own empty method, which needs no
        // call each frame.
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// A copy of an object's components or children for a walk that may change them, in an array of the shared
    /// pool: objects switched off and on every few steps (footprints) would otherwise make two arrays each time.
    /// </summary>
    private readonly ref struct PooledCopy<T>
        where T : class
    {
        private readonly T[] _array;
        private readonly int _count;

        public PooledCopy(IReadOnlyList<T> items)
        {
            _count = items.Count;
            // The pool may hand out a longer array than asked for, so _count marks the end of the
            // real items.
            _array = _count == 0 ? [] : System.Buffers.ArrayPool<T>.Shared.Rent(_count);
            for (int i = 0; i < _count; i++) _array[i] = items[i];
        }

        public ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

        public void Dispose()
        {
            // Clearing keeps the shared pool from holding on to the objects. An empty copy rented
            // nothing and returns nothing.
            if (_array.Length > 0) System.Buffers.ArrayPool<T>.Shared.Return(_array, clearArray: true);
        }
    }

    /// <summary>
    /// A list walked once per frame; the walk uses a copy taken only when the list changed, into the same buffer
    /// (objects made and destroyed every few steps, such as footprints, would otherwise cost a new copy each time).
    /// </summary>
    private sealed class CallbackList
    {
        private readonly List<Component> _items = new();
        private Component[] _buffer = Array.Empty<Component>();
        private int _count;
        private bool _dirty;

        public int Count => _items.Count;

        public void Add(Component c)
        {
            _items.Add(c);
            _dirty = true;
        }

        public void Remove(Component c)
        {
            if (_items.Remove(c)) _dirty = true;
        }

        public ReadOnlySpan<Component> Snapshot()
        {
            if (_dirty)
            {
                // Doubling keeps regrowth rare: with a buffer of 4 and 5 items the new length is
                // max(5, 8) = 8.
                if (_buffer.Length < _items.Count) _buffer = new Component[Math.Max(_items.Count, _buffer.Length * 2)];
                _items.CopyTo(_buffer);
                // Entries past the list's end are let go, so a destroyed component is not kept alive here.
                if (_count > _items.Count) Array.Clear(_buffer, _items.Count, _count - _items.Count);
                _count = _items.Count;
                _dirty = false;
            }
            return _buffer.AsSpan(0, _count);
        }
    }
}
