namespace Quillon.Services.Network;

/// <summary>Which service an operation belongs to, and so what a connection must have done before it passes.</summary>
public enum OperationGroup
{
    /// <summary>Passes on any connection: the socket's own upkeep and the backend's logins.</summary>
    Open = 0,

    /// <summary>Needs a connection that speaks for a player (a login on it, or an accepted authentication).</summary>
    Backend = 1,
    Realtime = 2,
    Chat = 3,
    Clubs = 4,
    Tournaments = 5,
}
