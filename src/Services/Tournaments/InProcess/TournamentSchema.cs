using Quillon.Services.Backend.InProcess.Store;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The tournament service's tables in the backend's file: one upgrade step of the backend schema. Only what cannot
/// be worked out again is stored: users, the authored definitions, sign-ups, when each phase started with its
/// seeds, and every match result in the order it came; brackets and standings are replayed from these at open.
/// Times are UTC ticks.
/// </summary>
internal static class TournamentSchema
{
    public static readonly string[] Tables =
    [
        "tournament_ids", "tournament_users", "tournaments", "tournament_entries", "tournament_entry_members",
        "tournament_phases", "tournament_results",
    ];

    public const string CreateTables = """
        CREATE TABLE tournament_ids (
            name TEXT PRIMARY KEY,
            last_id INTEGER NOT NULL
        );
        CREATE TABLE tournament_users (
            user_id INTEGER PRIMARY KEY,
            backend_player_id TEXT NOT NULL UNIQUE REFERENCES accounts(player_id),
            nick TEXT NOT NULL,
            number INTEGER NOT NULL,
            created_ticks INTEGER NOT NULL,
            UNIQUE (nick, number)
        );
        CREATE TABLE tournaments (
            tournament_id INTEGER PRIMARY KEY,
            edition_key TEXT NOT NULL UNIQUE,
            definition TEXT NOT NULL,
            created_ticks INTEGER NOT NULL,
            cancelled INTEGER NOT NULL DEFAULT 0,
            ended_ticks INTEGER
        );
        CREATE TABLE tournament_entries (
            tournament_id INTEGER NOT NULL REFERENCES tournaments(tournament_id),
            entry_id INTEGER NOT NULL,
            signed_up_ticks INTEGER NOT NULL,
            final_place INTEGER NOT NULL DEFAULT 0,
            prize_delivered INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (tournament_id, entry_id)
        );
        CREATE TABLE tournament_entry_members (
            tournament_id INTEGER NOT NULL,
            entry_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES tournament_users(user_id),
            position INTEGER NOT NULL,
            PRIMARY KEY (tournament_id, user_id),
            FOREIGN KEY (tournament_id, entry_id) REFERENCES tournament_entries(tournament_id, entry_id)
        );
        CREATE TABLE tournament_phases (
            tournament_id INTEGER NOT NULL REFERENCES tournaments(tournament_id),
            phase_id INTEGER NOT NULL,
            started_ticks INTEGER NOT NULL,
            first_match_id INTEGER NOT NULL,
            seeds TEXT NOT NULL,
            PRIMARY KEY (tournament_id, phase_id)
        );
        CREATE TABLE tournament_results (
            match_id INTEGER PRIMARY KEY,
            tournament_id INTEGER NOT NULL REFERENCES tournaments(tournament_id),
            phase_id INTEGER NOT NULL,
            winner_slot INTEGER NOT NULL,
            points TEXT NOT NULL,
            closed_out INTEGER NOT NULL,
            closed_ticks INTEGER NOT NULL,
            sequence INTEGER NOT NULL
        );
        CREATE INDEX tournament_results_in_order ON tournament_results(tournament_id, sequence);
        """;

    public static BackendMigration Step { get; } = new("tournaments", Tables, CreateTables);
}
