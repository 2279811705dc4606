using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Events;

/// <summary>
/// The events a frame raised during its current tick, in raise order. Synced events are dropped
/// in predicted frames, so a verified event is raised exactly once; the others are raised every
/// time a tick is simulated.
/// </summary>
public sealed class FrameEvents
{
    private readonly Frame _frame;
    private readonly List<FrameEvent> _raised = new(16);
    private readonly Dictionary<Type, Stack<FrameEvent>> _pool = new();

    // A kind's first goal or kick-off would otherwise make its pool and its first instances in the middle
    // of play; two of each kind cover the ticks that raise a kind twice.
    private const int PreparedPerKind = 2;

    internal FrameEvents(Frame frame, EventRegistry registry)
    {
        _frame = frame;
        Registry = registry;
        foreach (var type in registry.Types)
        {
            var stack = new Stack<FrameEvent>(4);
            for (var i = 0; i < PreparedPerKind; i++)
                stack.Push((FrameEvent)Activator.CreateInstance(type)!);
            _pool.Add(type, stack);
        }
    }

    public EventRegistry Registry { get; }

    public int Count => _raised.Count;

    public FrameEvent this[int index] => _raised[index];

    public Type GetEventType(int eventID) => Registry.GetEventType(eventID);

    public int GetParentEventID(int eventID) => Registry.GetParentEventID(eventID);

    /// <summary>
    /// Takes a pooled event of the kind, appends it and returns it for the payload; in a predicted
    /// frame a synced kind is not raised and the answer is null.
    /// </summary>
    public T? Raise<T>() where T : FrameEvent, new()
    {
        T e;
        if (_pool.TryGetValue(typeof(T), out var stack) && stack.Count > 0)
        {
            e = (T)stack.Pop();
        }
        else
        {
            e = new T();
        }

        if (e.IsSynced && !_frame.IsVerified)
        {
            Return(e);
            return null;
        }

        e.Tick = _frame.Number;
        e.IsVerified = _frame.IsVerified;
        e.Game = _frame.Game;
        _raised.Add(e);
        return e;
    }

    internal void Return(FrameEvent e)
    {
        e.ReturnToPool();
        e.Game = null;
        var type = e.GetType();
        if (!_pool.TryGetValue(type, out var stack))
        {
            stack = new Stack<FrameEvent>(4);
            _pool.Add(type, stack);
        }

        stack.Push(e);
    }

    /// <summary>Hands every raised event to <paramref name="listener"/> in raise order, then recycles them.</summary>
    internal void Drain(Action<FrameEvent>? listener)
    {
        for (var i = 0; i < _raised.Count; i++)
        {
            var e = _raised[i];
            if (listener != null)
            {
                try
                {
                    listener(e);
                }
                catch (Exception ex)
                {
                    Logging.LockstepLog.Framework.Exception(ex);
                }
            }
        }

        Clear();
    }

    internal void Clear()
    {
        for (var i = 0; i < _raised.Count; i++)
            Return(_raised[i]);
        _raised.Clear();
    }
}
