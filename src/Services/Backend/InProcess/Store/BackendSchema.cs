/*
 * Defines the backend file's schema as a version 1 script plus an ordered list of migrations, and
 * derives the rest from that list. CurrentVersion counts the migrations, and RequiredTables adds
 * to the version 1 names the AddedTables of each migration the given version has passed. Version 1
 * requires the 16 base tables; version 2 adds the five of AccountsMigration, making 21. The step
 * count is clamped before the cast to int, so version 0 gives the base tables and a version past
 * the end gives the whole list. Names only accumulate, so a table dropped by a later migration
 * would still be required.
 */
using Microsoft.Data.Sqlite;
using Quillon.Services.World.Chat;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// The backend file's tables. The schema version lives in SQLite's user_version; a file of a newer
/// version is never opened for writing. Times are UTC ticks. A fresh file is made as version 1 and then
/// taken through every migration, so the path an old file takes is the path every new file takes.
/// </summary>
internal static class BackendSchema
{
    /// <summary>In order: the migration at index i takes a file from version i + 1 to version i + 2.</summary>
    public static readonly IReadOnlyList<BackendMigration> Migrations =
    [
        AccountsMigration.Step,
        GroupsMigration.Step,
        ChannelSchema.Step,
        GrantsMigration.Step,
        RewardsMigration.Step,
        CollectiblesMigration.Step,
        Quillon.Services.Tournaments.InProcess.TournamentSchema.Step,
        Quillon.Services.Tournaments.InProcess.TournamentPartySchema.Step,
        Quillon.Services.Tournaments.InProcess.TournamentPartySchema.RemovalsStep,
        Quillon.Services.Tournaments.InProcess.TournamentGameSchema.Step,
    ];

    /// <summary>
    /// With the ten migrations listed this is 11: index 0 leads from version 1 to 2, and index 9
    /// from 10 to 11. A new migration goes at the end and raises the version by itself. Inserting,
    /// removing or reordering entries would change what a version number already stored in a file
    /// means, so that file could miss a step it needs or meet one it already had, and
    /// RequiredTables would ask it for the wrong tables.
    /// </summary>
    public static int CurrentVersion => 1 + Migrations.Count;

    /// <summary>The tables a file of this version has; a file missing one is not ours.</summary>
    public static IEnumerable<string> RequiredTables(long version) =>
        Version1Tables.Concat(Migrations.Take((int)Math.Clamp(version - 1, 0, Migrations.Count)).SelectMany(migration => migration.AddedTables));

    /// <summary>Tables every version-1 file has.</summary>
    private static readonly string[] Version1Tables =
    [
        "meta", "accounts", "identities", "credentials", "sessions", "user_data", "read_only_data",
        "statistic_definitions", "statistics", "currencies", "inventory", "title_data",
        "friends", "groups", "group_members", "group_requests",
    ];

    /// <summary>
    /// Must stay at version 1 when the schema grows, because the migrations run on top of it. A
    /// column added only here would be missing from existing files, and putting "public" into
    /// statistic_definitions here would make AccountsMigration's ALTER TABLE fail on a duplicate
    /// column; its DROP INDEX likewise needs statistics_by_rank to exist. Tables created here are
    /// named again in Version1Tables. The keys carry rules: (kind, value) ties an identity to one
    /// account, version in the statistics key keeps a player's values of several versions side by
    /// side, and UNIQUE on username still admits many NULLs in SQLite.
    /// </summary>
    public const string CreateVersion1 = """
        CREATE TABLE meta (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE accounts (
            player_id TEXT PRIMARY KEY,
            created_ticks INTEGER NOT NULL,
            last_login_ticks INTEGER,
            display_name TEXT,
            username TEXT UNIQUE,
            country_code TEXT,
            data_version INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE identities (
            kind TEXT NOT NULL,
            value TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            detail TEXT,
            linked_ticks INTEGER NOT NULL,
            PRIMARY KEY (kind, value)
        );
        CREATE INDEX identities_by_player ON identities(player_id);
        CREATE TABLE credentials (
            player_id TEXT PRIMARY KEY REFERENCES accounts(player_id),
            email TEXT NOT NULL UNIQUE,
            algorithm TEXT NOT NULL,
            iterations INTEGER NOT NULL,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL
        );
        CREATE TABLE sessions (
            ticket_hash BLOB PRIMARY KEY,
            entity_token_hash BLOB NOT NULL UNIQUE,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            created_ticks INTEGER NOT NULL,
            expires_ticks INTEGER NOT NULL
        );
        CREATE INDEX sessions_by_expiry ON sessions(expires_ticks);
        CREATE TABLE user_data (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission INTEGER NOT NULL,
            updated_ticks INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        );
        CREATE TABLE read_only_data (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission INTEGER NOT NULL,
            updated_ticks INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        );
        CREATE TABLE statistic_definitions (
            name TEXT PRIMARY KEY,
            aggregation TEXT NOT NULL,
            reset_interval TEXT NOT NULL,
            version INTEGER NOT NULL,
            next_reset_ticks INTEGER
        );
        CREATE TABLE statistics (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            updated_ticks INTEGER NOT NULL,
            PRIMARY KEY (player_id, name, version)
        );
        CREATE INDEX statistics_by_rank ON statistics(name, version, value DESC);
        CREATE TABLE currencies (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            code TEXT NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (player_id, code)
        );
        CREATE TABLE inventory (
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            item_id TEXT NOT NULL,
            remaining_uses INTEGER NOT NULL,
            granted_ticks INTEGER NOT NULL
        );
        CREATE INDEX inventory_by_player ON inventory(player_id);
        CREATE TABLE title_data (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE friends (
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            friend_id TEXT NOT NULL REFERENCES accounts(player_id),
            added_ticks INTEGER NOT NULL,
            PRIMARY KEY (player_id, friend_id)
        );
        CREATE TABLE groups (
            group_id TEXT PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            created_ticks INTEGER NOT NULL
        );
        CREATE TABLE group_members (
            group_id TEXT NOT NULL REFERENCES groups(group_id),
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            role TEXT NOT NULL,
            joined_ticks INTEGER NOT NULL,
            PRIMARY KEY (group_id, player_id)
        );
        CREATE TABLE group_requests (
            group_id TEXT NOT NULL REFERENCES groups(group_id),
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            kind TEXT NOT NULL,
            created_ticks INTEGER NOT NULL,
            expires_ticks INTEGER NOT NULL,
            PRIMARY KEY (group_id, player_id, kind)
        );
        """;
}
