namespace Quillon.Services.Network;

/// <summary>The per-connection rates the host keeps (settings in data/server.json).</summary>
public enum RateClass
{
    None = 0,
    PropertyWrite = 1,
    Publish = 2,
    PrivateMessage = 3,
    RoomOperation = 4,
    NewSubscription = 5,

    /// <summary>
    /// Logins, adding a password, recovery mails and device-token revocations (each may cost a password hash), and
    /// prize codes, which a script could otherwise guess at full speed.
    /// </summary>
    Login = 6,
}
