namespace Quillon.Services.Calls;

/// <summary>Why a realtime or chat connection ended.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>The client asked to disconnect.</summary>
    ClientLogic = 1,

    /// <summary>The same player connected again elsewhere; the older connection goes.</summary>
    ReplacedByNewConnection = 2,

    /// <summary>The service stopped.</summary>
    ServerShutdown = 3,

    /// <summary>The connection was lost without a goodbye.</summary>
    ConnectionLost = 4,
}
