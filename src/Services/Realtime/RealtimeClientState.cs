namespace Quillon.Services.Realtime;

/// <summary>Where a realtime client stands; room operations start only from <see cref="ConnectedToMaster"/>.</summary>
public enum RealtimeClientState
{
    /// <summary>Made, never connected.</summary>
    PeerCreated = 0,
    Connecting = 1,

    /// <summary>Connected and outside any room.</summary>
    ConnectedToMaster = 2,
    Joining = 3,
    Joined = 4,
    Leaving = 5,
    Disconnecting = 6,
    Disconnected = 7,
}
