namespace Quillon.Services.Relay;

public enum RelayRoomState
{
    /// <summary>Members bind slots; the master has not published "RuntimeConfig".</summary>
    Waiting = 0,

    /// <summary>The configuration is published; runners connect and are welcomed.</summary>
    Open = 1,

    /// <summary>The clock runs and ticks are confirmed.</summary>
    Ticking = 2,

    Closed = 3,
}
