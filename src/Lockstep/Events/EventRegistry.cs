namespace Quillon.Lockstep.Events;

/// <summary>The game's event kinds by id.</summary>
public sealed class EventRegistry
{
    private readonly SortedDictionary<int, Type> _types = new();
    private bool _frozen;

    /// <summary>Registers an event kind; its id comes from a fresh instance.</summary>
    public EventRegistry Add<T>() where T : FrameEvent, new()
    {
        if (_frozen)
            throw new InvalidOperationException($"EventRegistry.Add<{typeof(T).Name}>: the simulation is already built");
        var id = new T().Id;
        if (_types.TryGetValue(id, out var existing))
            throw new InvalidOperationException($"EventRegistry.Add<{typeof(T).Name}>: id {id} is taken by {existing.Name}");
        _types.Add(id, typeof(T));
        return this;
    }

    /// <summary>The event kind of an id; any unknown id fails naming "eventID".</summary>
    public Type GetEventType(int eventID)
    {
        if (!_types.TryGetValue(eventID, out var type))
            throw new ArgumentOutOfRangeException(nameof(eventID), eventID, "EventRegistry.GetEventType: no event kind has this id");
        return type;
    }

    /// <summary>No event kind derives from another.</summary>
    public int GetParentEventID(int eventID) => -1;

    public int Count => _types.Count;

    /// <summary>Every registered kind, in id order.</summary>
    public IEnumerable<Type> Types => _types.Values;

    internal EventRegistry Freeze()
    {
        _frozen = true;
        return this;
    }
}
