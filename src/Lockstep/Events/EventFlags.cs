namespace Quillon.Lockstep.Events;

[Flags]
public enum EventFlags
{
    None = 0,

    /// <summary>Raised only in verified frames, so it reaches listeners exactly once per tick.</summary>
    Synced = 1,

    Server = 2,

    Client = 4,
}
