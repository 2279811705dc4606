namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// Groups take the tables version 1 already made, empty: a player is in at most one group, and an invitation
/// carries the role it offers.
/// </summary>
internal static class GroupsMigration
{
    public static BackendMigration Step { get; } = new(
        "groups",
        [],
        """
        ALTER TABLE group_requests ADD COLUMN role TEXT NOT NULL DEFAULT 'members';
        CREATE UNIQUE INDEX group_members_one_group ON group_members(player_id);
        CREATE INDEX group_requests_by_player ON group_requests(player_id, kind);
        """);
}
