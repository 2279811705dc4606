using Quillon.Engine.Objects;
using Quillon.Lockstep.Events;

namespace Zozaz;

/// <summary>
/// The match scene's one dispatcher of simulation events: the controller feeds it every event of every runner it
/// started, and each relay listens here and keeps only its own runner's. An entry belongs to an owner (its relay),
/// which removes all of its entries at once, and is tied to a listener object: once that object is gone, the
/// entry is dropped. Entries are called in the order they were made.
/// </summary>
public sealed class EventDispatcher
{
    private readonly List<Entry> _entries = new();
    private int _depth;
    private bool _dirty;
    private long _claimed;

    /// <summary>The number of the event being handed out (counted from 1); an event handed out later has a larger one.</summary>
    public long Sequence { get; private set; }

    /// <summary>Entries that would still be called.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var entry in _entries)
            {
                if (entry.Handler != null) n++;
            }

            return n;
        }
    }

    public void Subscribe(int eventId, object owner, Component listener, Action<FrameEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(handler);
        _entries.Add(new Entry(eventId, owner, listener, handler));
    }

    /// <summary>Removes every entry of the owner; entries removed while an event is handed out are not called for it.</summary>
    public void RemoveAll(object owner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Owner, owner)) Drop(i);
        }

        Compact();
    }

    public void Raise(FrameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Sequence++;
        int id = e.Id;
        _depth++;
        try
        {
            // Entries made while an event is handed out wait for the next one.
            int count = _entries.Count;
            for (int i = 0; i < count; i++)
            {
                var entry = _entries[i];
                if (entry.Handler == null || entry.EventId != id) continue;
                if (!entry.Listener.IsAlive)
                {
                    Drop(i);
                    continue;
                }

                entry.Handler(e);
            }
        }
        finally
        {
            _depth--;
            Compact();
        }
    }

    /// <summary>True the first time it is asked while one event is handed out, false after: an effect that several listeners may start runs once.</summary>
    public bool ClaimOnce()
    {
        if (_claimed == Sequence) return false;
        _claimed = Sequence;
        return true;
    }

    private void Drop(int index)
    {
        _entries[index] = _entries[index] with { Handler = null };
        _dirty = true;
    }

    private void Compact()
    {
        if (_depth > 0 || !_dirty) return;
        _entries.RemoveAll(entry => entry.Handler == null);
        _dirty = false;
    }

    private readonly record struct Entry(int EventId, object Owner, Component Listener, Action<FrameEvent>? Handler);
}
