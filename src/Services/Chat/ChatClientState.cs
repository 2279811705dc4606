namespace Quillon.Services.Chat;

public enum ChatClientState
{
    /// <summary>Made, never connected.</summary>
    Uninitialized = 0,
    Connecting = 1,

    /// <summary>Connected: the client can chat.</summary>
    Connected = 2,
    Disconnecting = 3,
    Disconnected = 4,
}
