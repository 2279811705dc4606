namespace Quillon.Services.Relay.Wire;

/// <summary>How a link delivers a message.</summary>
public enum RelayChannel : byte
{
    /// <summary>May be lost; an older message arriving after a newer one is dropped. Inputs and clock pings.</summary>
    UnreliableSequenced = 0,

    /// <summary>Never lost, delivered in sending order. Confirmed sets, player data and control.</summary>
    ReliableOrdered = 1,
}
