namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// Grants the server makes by a key of its own (a reward for one match, a prize for one tournament), so that doing
/// the same grant again after a crash or a retry gives nothing twice.
/// </summary>
internal static class GrantsMigration
{
    public static BackendMigration Step { get; } = new(
        "keyed grants",
        ["grants"],
        """
        CREATE TABLE grants (
            grant_key TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            item_id TEXT NOT NULL,
            instance_ids TEXT NOT NULL,
            granted_ticks INTEGER NOT NULL
        );
        """);
}
