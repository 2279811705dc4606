using Quillon.Services.Realtime;
using Quillon.Services.Values;

namespace Quillon.Services.Tournaments;

/// <summary>
/// Which member of a match room is a tournament user. The room stamps each member with the backend account he
/// connected as, and the service binds each tournament user to one account, so a user is present exactly when a
/// member stamped with his bound account is in the room. The "BBUSERID" a member writes on himself is his own word:
/// it never makes him someone else, and a member whose word differs from his stamp is reported and ignored.
/// </summary>
public static class MatchRoomMembers
{
    /// <summary>The player property a member writes his tournament user id into.</summary>
    public const string UserIdKey = "BBUSERID";

    /// <summary>The active member of the room stamped with the user's bound account; none when the user is not in the match or not there.</summary>
    public static RealtimeMember? Find(RealtimeRoom? room, TournamentMatch match, long userId, Action<string>? mismatch = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (room is null || match.Users.FirstOrDefault(user => user.UserId == userId) is not { BackendPlayerId.Length: > 0 } user)
        {
            return null;
        }

        RealtimeMember? found = null;
        foreach (var member in room.Members)
        {
            var claimed = member.Properties.TryGetValue(UserIdKey, out var value) && value.Kind == TypedValueKind.Int64 ? value.AsInt64 : (long?)null;
            var stamped = member.UserId == user.BackendPlayerId;
            if (claimed is { } id && (id == userId) != stamped)
            {
                mismatch?.Invoke(stamped
                    ? $"Room member {member.ActorNumber} is user {userId} by his account but says {UserIdKey} {id}; his account counts"
                    : $"Room member {member.ActorNumber} says {UserIdKey} {id}, which is not the user his account is bound to; ignored");
            }

            if (stamped && !member.IsInactive)
            {
                found ??= member;
            }
        }

        return found;
    }

    public static bool IsConnected(RealtimeRoom? room, TournamentMatch match, long userId, Action<string>? mismatch = null) => Find(room, match, userId, mismatch) is not null;
}
