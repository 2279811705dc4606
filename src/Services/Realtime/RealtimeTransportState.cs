namespace Quillon.Services.Realtime;

/// <summary>The state of the connection underneath the client: a connect request is only taken while it is disconnected.</summary>
public enum RealtimeTransportState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
    Disconnecting = 3,
}
