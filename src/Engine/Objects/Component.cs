using System.Collections;
using Quillon.Engine.Core;
using Quillon.Engine.Routines;

namespace Quillon.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle in this order: creation (once,
/// when the object is first active), enabled, start (once, before the first frame step it takes part in),
/// fixed step / per frame / after frame while enabled and active, disabled, destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public Time Time => SceneObject.Engine.Time;

    public EngineLog Log => SceneObject.Engine.Log;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants its callbacks; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null) Engine.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The alive test callers use: false once destroyed, at once.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject.IsAlive;

    internal bool Created { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal int RegistrationMask { get; set; }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of scaled time.</summary>
    public ScheduledCall CallLater(Action action, float delaySeconds) => Engine.Routines.Schedule(this, action, delaySeconds, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="intervalSeconds"/>.</summary>
    public ScheduledCall CallRepeating(Action action, float delaySeconds, float intervalSeconds)
    {
        if (!(intervalSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "Component.CallRepeating on \"" + Name + "\": interval must be above 0");
        return Engine.Routines.Schedule(this, action, delaySeconds, intervalSeconds);
    }

    public void CancelCalls() => Engine.Routines.CancelCalls(this);

    public override string ToString() => (SceneObject?.Name ?? "?") + " (" + GetType().Name + ")";
}
