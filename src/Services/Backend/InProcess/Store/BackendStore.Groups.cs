/*
 * Keeps groups, their members and their pending requests in SQLite, and holds each player to one
 * group. CreateGroup and AcceptGroupRequest both add members through Join, which refuses a player
 * who already has a group and clears his requests once he is in. Changes run inside Write, and the
 * checks share the transaction with the rows they guard. Several methods return an error after
 * rows have already changed, so they depend on Write undoing the transaction on a refusal.
 */
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>Groups, their members by role, and the invitations and applications waiting on them.</summary>
internal sealed partial class BackendStore
{
    /// <summary>
    /// These two values are stored in the kind column and matched exactly, so changing one would
    /// strand the requests already saved under it.
    /// </summary>
    public const string Invitation = "invitation";
    public const string Application = "application";

    /// <summary>
    /// The cast turns a missing row into null, so an unknown group reads as null and does not
    /// throw.
    /// </summary>
    public string? ReadGroupName(string groupId) =>
        Scalar(null, "SELECT name FROM groups WHERE group_id = $group;", ("$group", groupId)) as string;

    /// <summary>The player's group and his role in it; null outside any group.</summary>
    public (string GroupId, string GroupName, string RoleId)? ReadMembership(string playerId)
    {
        // Reading one row is enough because Join lets a player into one group at most.
        using var command = Command(null, "SELECT m.group_id, g.name, m.role FROM group_members m JOIN groups g ON g.group_id = m.group_id WHERE m.player_id = $id;", ("$id", playerId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    /// <summary>The group's members, admins first, each role in the order its members joined.</summary>
    public List<(string PlayerId, string RoleId)> ReadGroupMembers(string groupId)
    {
        var members = new List<(string, string)>();
        // The comparison role = $admins yields 1 or 0, so DESC puts admins first; all other roles
        // share 0 and are ordered together by joining time. Members added by one CreateGroup call
        // have equal joined_ticks, and rowid then keeps them in insertion order.
        using var command = Command(null, "SELECT player_id, role FROM group_members WHERE group_id = $group ORDER BY role = $admins DESC, joined_ticks, rowid;",
            ("$group", groupId), ("$admins", GroupRole.AdminsId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            members.Add((reader.GetString(0), reader.GetString(1)));
        }

        return members;
    }

    /// <summary>
    /// Live requests of one kind: those naming <paramref name="playerId"/>, or those waiting on
    /// <paramref name="groupId"/>, oldest first.
    /// </summary>
    public List<GroupRequestRow> ReadGroupRequests(string kind, DateTime nowUtc, string? playerId = null, string? groupId = null)
    {
        var rows = new List<GroupRequestRow>();
        // A null player or group switches its filter off, so passing neither returns all live
        // requests of the kind. Expired rows can linger until AddGroupRequest clears them, hence
        // the time check; a request expiring exactly at $now no longer counts.
        using var command = Command(null, "SELECT r.group_id, g.name, r.player_id, r.role, r.expires_ticks FROM group_requests r JOIN groups g ON g.group_id = r.group_id " +
            "WHERE r.kind = $kind AND r.expires_ticks > $now AND ($player IS NULL OR r.player_id = $player) AND ($group IS NULL OR r.group_id = $group) " +
            "ORDER BY r.created_ticks, r.group_id, r.player_id;",
            ("$kind", kind), ("$now", nowUtc.Ticks), ("$player", playerId), ("$group", groupId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new GroupRequestRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), kind, reader.GetString(3), FromTicks(reader.GetInt64(4))));
        }

        return rows;
    }

    /// <summary>Makes a group with its first members; every one of them must be outside any group.</summary>
    public ServiceOutcome<string> CreateGroup(string name, IReadOnlyList<(string PlayerId, string RoleId)> members, DateTime nowUtc, string operation) =>
        Write(operation, transaction =>
        {
            // NOCASE folds ASCII letters only: "Wolves" clashes with "WOLVES", but names differing
            // in the case of an accented letter do not clash.
            if (Scalar(transaction, "SELECT 1 FROM groups WHERE name = $name COLLATE NOCASE;", ("$name", name)) is not null)
            {
                return ServiceError.Of(ServiceErrorCode.GroupNameNotAvailable, $"{operation}: a group named \"{name}\" exists");
            }

            string groupId;
            // Draws ids until one is unused; the check runs in the inserting transaction.
            do
            {
                groupId = SecureTokens.NewPlayerId();
            }
            while (Scalar(transaction, "SELECT 1 FROM groups WHERE group_id = $group;", ("$group", groupId)) is not null);

            Execute(transaction, "INSERT INTO groups (group_id, name, created_ticks) VALUES ($group, $name, $now);", ("$group", groupId), ("$name", name), ("$now", nowUtc.Ticks));
            foreach (var (playerId, roleId) in members)
            {
                // A refusal here comes after the group and perhaps some members were inserted, so
                // it must undo them all. A player listed twice is refused the second time, because
                // Join finds the row it has just added.
                if (Join(transaction, groupId, playerId, roleId, nowUtc, operation) is { } refused)
                {
                    return refused;
                }
            }

            return ServiceOutcome<string>.Success(groupId);
        });

    /// <summary>Records an invitation or application, replacing an earlier one of the same kind with a fresh lifetime.</summary>
    public ServiceOutcome<DateTime> AddGroupRequest(string groupId, string playerId, string kind, string roleId, DateTime nowUtc, TimeSpan lifetime, string operation) =>
        Write(operation, transaction =>
        {
            var expires = nowUtc + lifetime;
            // Clears expired requests of all groups and players, not just this pair.
            Execute(transaction, "DELETE FROM group_requests WHERE expires_ticks <= $now;", ("$now", nowUtc.Ticks));
            // The conflict key includes the kind, so an invitation and an application between the
            // same group and player can coexist. Renewing a request also resets created_ticks,
            // which moves it to the end of the oldest-first list.
            Execute(transaction, "INSERT INTO group_requests (group_id, player_id, kind, created_ticks, expires_ticks, role) VALUES ($group, $id, $kind, $now, $expires, $role) " +
                "ON CONFLICT (group_id, player_id, kind) DO UPDATE SET created_ticks = excluded.created_ticks, expires_ticks = excluded.expires_ticks, role = excluded.role;",
                ("$group", groupId), ("$id", playerId), ("$kind", kind), ("$now", nowUtc.Ticks), ("$expires", expires.Ticks), ("$role", roleId));
            return ServiceOutcome<DateTime>.Success(expires);
        });

    /// <summary>
    /// Spends a live request: the player joins in the role it names, and every other request naming him goes,
    /// since he can belong to no second group.
    /// </summary>
    public ServiceOutcome<bool> AcceptGroupRequest(string groupId, string playerId, string kind, DateTime nowUtc, int maxMembers, string operation) =>
        Write(operation, transaction =>
        {
            // The role comes from the stored request, not from the caller. An expired request
            // gives null here, just like a missing one.
            var role = Scalar(transaction, "SELECT role FROM group_requests WHERE group_id = $group AND player_id = $id AND kind = $kind AND expires_ticks > $now;",
                ("$group", groupId), ("$id", playerId), ("$kind", kind), ("$now", nowUtc.Ticks)) as string;
            if (role is null)
            {
                return ServiceError.Of(ServiceErrorCode.GroupRequestNotFound, $"{operation}: group {groupId} holds no live {kind} for player {playerId}");
            }

            var size = Count(transaction, "SELECT COUNT(*) FROM group_members WHERE group_id = $group;", ("$group", groupId));
            // The count is taken before joining: with a limit of 50, a group of 49 accepts one
            // more and a group of 50 refuses.
            if (size >= maxMembers)
            {
                return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"{operation}: group {groupId} has {size} members; the limit is {maxMembers}");
            }

            // Join answers null on success, which the ?? turns into a success outcome. It also
            // deletes the accepted request, so nothing more is needed here to spend it.
            return Join(transaction, groupId, playerId, role, nowUtc, operation) ?? ServiceOutcome<bool>.Success(true);
        });

    /// <summary>
    /// Removes members. A group left without members goes with its requests; one left with members but no admin
    /// is refused, since nobody could then manage it.
    /// </summary>
    public ServiceOutcome<bool> RemoveGroupMembers(string groupId, IReadOnlyList<string> playerIds, string operation) =>
        Write(operation, transaction =>
        {
            foreach (var playerId in playerIds)
            {
                // Zero deleted rows means the player is not in this group. An id listed twice
                // therefore fails on its second pass, and the refusal takes back the removals
                // before it.
                if (Execute(transaction, "DELETE FROM group_members WHERE group_id = $group AND player_id = $id;", ("$group", groupId), ("$id", playerId)) == 0)
                {
                    return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: player \"{playerId}\" is not a member of group {groupId}");
                }
            }

            // Both counts run after the deletes and see their effect. Take one admin and two
            // others: removing just the admin leaves 2 members and 0 admins, which is refused,
            // while removing all three leaves 0 and deletes the group.
            var left = Count(transaction, "SELECT COUNT(*) FROM group_members WHERE group_id = $group;", ("$group", groupId));
            var admins = Count(transaction, "SELECT COUNT(*) FROM group_members WHERE group_id = $group AND role = $admins;", ("$group", groupId), ("$admins", GroupRole.AdminsId));
            if (left > 0 && admins == 0)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: group {groupId} would keep {left} members and no admin; make another admin first");
            }

            if (left == 0)
            {
                // Requests left behind would vanish from ReadGroupRequests, which joins groups,
                // while AcceptGroupRequest looks them up without checking that the group exists.
                Execute(transaction, "DELETE FROM group_requests WHERE group_id = $group;", ("$group", groupId));
                Execute(transaction, "DELETE FROM groups WHERE group_id = $group;", ("$group", groupId));
            }

            return ServiceOutcome<bool>.Success(true);
        });

    /// <summary>
    /// Adds one member within the caller's transaction and returns null on success. The caller must
    /// pass a returned error on as its own outcome, so that its earlier changes are undone.
    /// </summary>
    private ServiceError? Join(SqliteTransaction transaction, string groupId, string playerId, string roleId, DateTime nowUtc, string operation)
    {
        // Membership in any group refuses the player, including the one he is joining.
        if (Scalar(transaction, "SELECT group_id FROM group_members WHERE player_id = $id;", ("$id", playerId)) is string current)
        {
            return ServiceError.Of(ServiceErrorCode.AlreadyInGroup, $"{operation}: player {playerId} is already in group {current}");
        }

        Execute(transaction, "INSERT INTO group_members (group_id, player_id, role, joined_ticks) VALUES ($group, $id, $role, $now);",
            ("$group", groupId), ("$id", playerId), ("$role", roleId), ("$now", nowUtc.Ticks));
        // Deletes the player's requests of both kinds, for every group.
        Execute(transaction, "DELETE FROM group_requests WHERE player_id = $id;", ("$id", playerId));
        return null;
    }
}
