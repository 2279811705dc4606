using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// A room as one member sees it at one moment; the client replaces it with a newer one when something changes.
/// <see cref="PlayerCount"/> counts every member, the inactive ones too, since they hold their slots.
/// </summary>
public sealed record RealtimeRoom
{
    public required string Name { get; init; }
    public required string Region { get; init; }
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; init; }
    public bool IsVisible { get; init; }
    public bool PublishUserId { get; init; }
    public TypedValueMap Properties { get; init; } = TypedValueMap.Empty;
    public IReadOnlyList<string> LobbyProperties { get; init; } = [];
    public IReadOnlyList<string> ExpectedUsers { get; init; } = [];
    public IReadOnlyList<string> Plugins { get; init; } = [];
    public IReadOnlyList<RealtimeMember> Members { get; init; } = [];

    /// <summary>The master's actor number; 0 while no member is active.</summary>
    public int MasterActorNumber { get; init; }

    public int LocalActorNumber { get; init; }

    /// <summary>How long an inactive member keeps his slot.</summary>
    public TimeSpan PlayerTimeToLive { get; init; }

    /// <summary>How long the room outlives its last member; this service closes a room when its last member goes.</summary>
    public TimeSpan EmptyRoomTimeToLive { get; init; }

    /// <summary>
    /// What the room's plug-in gave this member to reach it (the lock-step relay's link); opaque here, null when the
    /// room has no plug-in.
    /// </summary>
    public object? RelayLink { get; init; }

    public int PlayerCount => Members.Count;

    public bool IsMasterClient => LocalActorNumber != 0 && LocalActorNumber == MasterActorNumber;

    public RealtimeMember? Master => Member(MasterActorNumber);

    public RealtimeMember? LocalMember => Member(LocalActorNumber);

    public RealtimeMember? Member(int actorNumber)
    {
        foreach (var member in Members)
        {
            if (member.ActorNumber == actorNumber)
            {
                return member;
            }
        }

        return null;
    }

    /// <summary>Whether a member, active or inactive, has this user id.</summary>
    public bool HasUser(string? userId) => !string.IsNullOrEmpty(userId) && Members.Any(member => member.UserId == userId);

    public override string ToString() => $"RealtimeRoom {{ Name = {Name}, Region = {Region}, Players = {PlayerCount}/{MaxPlayers}, Master = {MasterActorNumber}, Local = {LocalActorNumber} }}";
}
