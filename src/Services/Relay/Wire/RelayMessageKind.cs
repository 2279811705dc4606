namespace Quillon.Services.Relay.Wire;

/// <summary>The first byte of every relay message. The numbers are the wire's and never change.</summary>
public enum RelayMessageKind : byte
{
    // client to relay
    Hello = 1,
    Inputs = 2,
    PlayerData = 3,
    Checksum = 4,
    Ping = 5,

    // relay to client
    Welcome = 20,
    Started = 21,
    StampedPlayerData = 22,
    ConfirmedSet = 23,
    PeerChecksum = 24,
    DesyncNotice = 25,
    HistoryBatch = 26,
    Pong = 27,
    Refusal = 28,
}
