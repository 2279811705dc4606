using Quillon.Services.Realtime;
using Quillon.Services.Values;

namespace Quillon.Services.World.Realtime;

/// <summary>A member of a room on the server: an actor number bound to a stamped user id for the room's life.</summary>
internal sealed class RoomMember
{
    public RoomMember(int actorNumber, string userId, string nickName, RealtimeSession session)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        Session = session;
    }

    public int ActorNumber { get; }

    public string UserId { get; }

    public string NickName { get; set; }

    /// <summary>The connection while the member is active; null while inactive.</summary>
    public RealtimeSession? Session { get; set; }

    public DateTime? InactiveSinceUtc { get; set; }

    public bool IsActive => Session is not null;

    public OrderedDictionary<string, TypedValue> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>What the room's plug-in gave this member, handed to his client with every view of the room.</summary>
    public object? RelayLink { get; set; }

    public RealtimeMember View(bool showUserId) =>
        new(ActorNumber, showUserId ? UserId : null, NickName, !IsActive, new TypedValueMap(Properties));
}
