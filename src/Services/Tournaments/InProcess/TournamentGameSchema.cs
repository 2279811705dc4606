using Quillon.Services.Backend.InProcess.Store;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The tables of a match's games, one more upgrade step of the backend schema: each game made (one per match and
/// game index, with its room), every user's account of it as sent, the one kept replay, who checked in to a
/// match, each match's room secret and its spectators. Times are UTC ticks.
/// </summary>
internal static class TournamentGameSchema
{
    public static readonly string[] Tables =
    [
        "tournament_game_sessions", "tournament_submissions", "tournament_replays", "tournament_checkins",
        "tournament_match_rooms", "tournament_spectators",
    ];

    public const string CreateTables = """
        CREATE TABLE tournament_game_sessions (
            session_id INTEGER PRIMARY KEY,
            tournament_id INTEGER NOT NULL REFERENCES tournaments(tournament_id),
            match_id INTEGER NOT NULL,
            game_index INTEGER NOT NULL,
            session_type INTEGER NOT NULL,
            start_ticks INTEGER NOT NULL,
            state INTEGER NOT NULL DEFAULT 0,
            outcome TEXT NOT NULL DEFAULT '',
            played_ticks INTEGER NOT NULL DEFAULT 0,
            play_seconds INTEGER NOT NULL DEFAULT 0,
            replay_state INTEGER NOT NULL DEFAULT 0,
            UNIQUE (match_id, game_index)
        );
        CREATE TABLE tournament_submissions (
            session_id INTEGER NOT NULL REFERENCES tournament_game_sessions(session_id),
            user_id INTEGER NOT NULL REFERENCES tournament_users(user_id),
            team_id INTEGER NOT NULL,
            lines TEXT NOT NULL,
            played_ticks INTEGER NOT NULL,
            play_seconds INTEGER NOT NULL,
            submitted_ticks INTEGER NOT NULL,
            PRIMARY KEY (session_id, user_id)
        );
        CREATE TABLE tournament_replays (
            session_id INTEGER PRIMARY KEY REFERENCES tournament_game_sessions(session_id),
            bytes BLOB NOT NULL
        );
        CREATE TABLE tournament_checkins (
            match_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES tournament_users(user_id),
            checked_in_ticks INTEGER NOT NULL,
            PRIMARY KEY (match_id, user_id)
        );
        CREATE TABLE tournament_match_rooms (
            match_id INTEGER PRIMARY KEY,
            secret TEXT NOT NULL UNIQUE
        );
        CREATE TABLE tournament_spectators (
            match_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES tournament_users(user_id),
            PRIMARY KEY (match_id, user_id)
        );
        """;

    public static BackendMigration Step { get; } = new("tournament games", Tables, CreateTables);
}
