/*
 * Takes a backend file from version 1 to version 2, as the first entry of
 * BackendSchema.Migrations. The script first changes a table and an index that the version 1
 * script made, then creates the tables in which BackendStore keeps device tokens, recovery tokens,
 * queued mail and e-mail lookups, and one for reports, keyed to one row per reporter, day and
 * reportee.
 */
namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// Device tokens, recovery mail, reports and the e-mail lookup count; which statistics are public; and a rank
/// index that serves the leaderboard's whole order (value, then the earlier update, then the lower player id).
/// </summary>
internal static class AccountsMigration
{
    /// <summary>
    /// The listed names feed BackendSchema.RequiredTables, so they must match the tables the SQL
    /// creates. The default of 1 makes statistics already defined public. The old index is dropped
    /// first because the new one takes its name. device_tokens keeps SQLite's implicit rowid, which
    /// BackendStore needs to order tokens issued in the same tick.
    /// </summary>
    public static BackendMigration Step { get; } = new(
        "accounts",
        ["device_tokens", "recovery_tokens", "outbox", "reports", "email_lookups"],
        """
        ALTER TABLE statistic_definitions ADD COLUMN public INTEGER NOT NULL DEFAULT 1;
        DROP INDEX statistics_by_rank;
        CREATE INDEX statistics_by_rank ON statistics(name, version, value DESC, updated_ticks, player_id);
        CREATE TABLE device_tokens (
            token_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            created_ticks INTEGER NOT NULL,
            expires_ticks INTEGER NOT NULL
        );
        CREATE INDEX device_tokens_by_player ON device_tokens(player_id, created_ticks);
        CREATE TABLE recovery_tokens (
            token_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            created_ticks INTEGER NOT NULL,
            expires_ticks INTEGER NOT NULL
        );
        CREATE INDEX recovery_tokens_by_player ON recovery_tokens(player_id);
        CREATE TABLE outbox (
            mail_id INTEGER PRIMARY KEY AUTOINCREMENT,
            recipient TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            queued_ticks INTEGER NOT NULL
        );
        CREATE TABLE reports (
            reporter_id TEXT NOT NULL REFERENCES accounts(player_id),
            day INTEGER NOT NULL,
            reportee_id TEXT NOT NULL REFERENCES accounts(player_id),
            comment TEXT,
            reported_ticks INTEGER NOT NULL,
            PRIMARY KEY (reporter_id, day, reportee_id)
        );
        CREATE TABLE email_lookups (
            session_hash BLOB NOT NULL,
            looked_up_ticks INTEGER NOT NULL
        );
        CREATE INDEX email_lookups_by_session ON email_lookups(session_hash, looked_up_ticks);
        """);
}
