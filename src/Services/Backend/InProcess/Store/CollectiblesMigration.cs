namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// The collectibles service's own tables in the backend's file: the wallets linked to each account and the
/// collectibles held in them, each kept in the order the operator added it.
/// </summary>
internal static class CollectiblesMigration
{
    public static BackendMigration Step { get; } = new(
        "collectibles",
        ["collectible_wallets", "collectible_items"],
        """
        CREATE TABLE collectible_wallets (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            address TEXT NOT NULL,
            position INTEGER NOT NULL,
            PRIMARY KEY (player_id, address)
        );
        CREATE TABLE collectible_items (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            token_id TEXT NOT NULL,
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            description TEXT NOT NULL,
            image_url TEXT NOT NULL,
            PRIMARY KEY (player_id, token_id)
        );
        """);
}
