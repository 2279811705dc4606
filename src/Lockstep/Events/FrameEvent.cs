namespace Quillon.Lockstep.Events;

/// <summary>
/// Something a tick tells the outside world. Events are pooled: a listener reads one inside its
/// callback and copies what it wants to keep, because the object is reused afterwards.
/// </summary>
public abstract class FrameEvent
{
    /// <summary>The event kind's number.</summary>
    public abstract int Id { get; }

    public abstract EventFlags Flags { get; }

    public bool IsSynced => (Flags & EventFlags.Synced) != 0;

    /// <summary>The session that raised the event, filled when it is handed out.</summary>
    public object? Game { get; set; }

    /// <summary>The tick whose simulation raised the event.</summary>
    public int Tick { get; internal set; }

    /// <summary>True when the raising frame was verified.</summary>
    public bool IsVerified { get; internal set; }

    /// <summary>Equal for two events of one kind with equal payloads; listeners use it to spot repeats.</summary>
    public abstract int GetIdentityHash();

    /// <summary>Clears the payload before the object goes back to the pool.</summary>
    protected virtual void Reset()
    {
    }

    internal void ReturnToPool() => Reset();
}
