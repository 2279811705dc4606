using Quillon.Services.Values;

namespace Quillon.Services.World.Realtime;

/// <summary>
/// One room's plug-in. The world calls it under its own lock, in the order things happen, so it must only record
/// and queue: calling back into the world from here would deadlock. What it throws is logged and skipped.
/// </summary>
public interface IRoomPluginInstance
{
    /// <summary>A member entered (or came back, keeping his actor number); the answer is that member's link to the plug-in.</summary>
    object? MemberJoined(string userId, int actorNumber, bool rejoined);

    /// <summary>A member's connection dropped; he keeps his slot for the player time to live.</summary>
    void MemberInactive(string userId, int actorNumber);

    /// <summary>A member left for good, or stayed inactive too long.</summary>
    void MemberLeft(string userId, int actorNumber);

    void PropertiesWritten(string userId, int actorNumber, TypedValueMap written);

    /// <summary>
    /// Whether the plug-in has a place for these users, who are not members yet and are to hold a slot (a joiner
    /// and the users the room expects); the world lets no one in, and finds the room for no random join, without it.
    /// </summary>
    bool Seats(IReadOnlyCollection<string> newcomers) => true;

    /// <summary>The last member is gone; the room no longer exists.</summary>
    void RoomClosed();
}
