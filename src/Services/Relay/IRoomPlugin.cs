namespace Quillon.Services.Relay;

/// <summary>
/// What a room's owner tells a plug-in that lives beside its rooms. The owner has checked and stamped
/// everything it passes: the user ids and actor numbers come from the connection, never from a client's
/// word. Calls may come from the owner's thread while the plug-in runs on its own.
/// </summary>
public interface IRoomPlugin
{
    void RoomCreated(string room, int maxPlayers);

    /// <summary>A member joined or came back; <paramref name="spectator"/> when the room seats him as a spectator.</summary>
    void MemberJoined(string room, string userId, int actorNumber, bool spectator);

    /// <summary>His connection dropped; he may come back.</summary>
    void MemberInactive(string room, string userId);

    /// <summary>He left for good.</summary>
    void MemberLeft(string room, string userId);

    /// <summary>A room property was written; the relay reads only "RuntimeConfig".</summary>
    void PropertyPublished(string room, string key, ReadOnlySpan<byte> value);

    void RoomClosed(string room);
}
