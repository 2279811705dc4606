namespace Quillon.Services.Relay.Wire;

/// <summary>Why the relay turned a link away. The numbers are the wire's and never change.</summary>
public enum RelayRefusal : byte
{
    /// <summary>The history is longer than the relay keeps, so a joiner could not rebuild the match.</summary>
    HistoryTooLong = 1,

    /// <summary>The room closed.</summary>
    RoomClosed = 2,

    /// <summary>Another link of the same member took over.</summary>
    Replaced = 3,
}
