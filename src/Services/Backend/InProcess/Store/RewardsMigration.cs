namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// Rewards the backend decides: each claim an account made, by kind and key (a code, a channel, a season, a
/// receipt), so none is paid twice; the operator's coupons; and the receipts of rewarded videos watched to the end,
/// written by the advert service for one account and claimable once before they expire.
/// </summary>
internal static class RewardsMigration
{
    public static BackendMigration Step { get; } = new(
        "rewards",
        ["claims", "coupons", "advert_receipts"],
        """
        CREATE TABLE claims (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            kind TEXT NOT NULL,
            claim_key TEXT NOT NULL,
            detail TEXT,
            instance_ids TEXT NOT NULL,
            claimed_ticks INTEGER NOT NULL,
            PRIMARY KEY (player_id, kind, claim_key)
        );
        CREATE TABLE coupons (
            code TEXT PRIMARY KEY,
            prize TEXT NOT NULL,
            created_ticks INTEGER NOT NULL,
            expires_ticks INTEGER
        );
        CREATE TABLE advert_receipts (
            receipt_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            issued_ticks INTEGER NOT NULL,
            expires_ticks INTEGER NOT NULL,
            claimed_ticks INTEGER
        );
        CREATE INDEX advert_receipts_by_expiry ON advert_receipts(expires_ticks);
        """);
}
