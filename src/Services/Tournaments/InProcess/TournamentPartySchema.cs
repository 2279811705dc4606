using Quillon.Services.Backend.InProcess.Store;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// Parties of party tournaments: an entry of the sign-up is a party, so a party adds only its id (the name of its
/// chat channel), its code (unique in its tournament, none until asked for) and the invitations into it. Times are
/// UTC ticks.
/// </summary>
internal static class TournamentPartySchema
{
    public static readonly string[] Tables = ["tournament_parties", "tournament_invites"];

    public const string CreateTables = """
        CREATE TABLE tournament_parties (
            tournament_id INTEGER NOT NULL,
            entry_id INTEGER NOT NULL,
            party_id INTEGER NOT NULL UNIQUE,
            code TEXT,
            PRIMARY KEY (tournament_id, entry_id),
            UNIQUE (tournament_id, code),
            FOREIGN KEY (tournament_id, entry_id) REFERENCES tournament_entries(tournament_id, entry_id)
        );
        CREATE TABLE tournament_invites (
            invite_id INTEGER PRIMARY KEY,
            tournament_id INTEGER NOT NULL REFERENCES tournaments(tournament_id),
            party_id INTEGER NOT NULL,
            from_user INTEGER NOT NULL REFERENCES tournament_users(user_id),
            to_user INTEGER NOT NULL REFERENCES tournament_users(user_id),
            created_ticks INTEGER NOT NULL,
            dismissed INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX tournament_invites_to ON tournament_invites(to_user, invite_id);
        """;

    public static BackendMigration Step { get; } = new("tournament parties", Tables, CreateTables);

    /// <summary>Users an operator took out of a tournament; they may not sign up to it again.</summary>
    public static BackendMigration RemovalsStep { get; } = new("tournament removals", ["tournament_removals"], """
        CREATE TABLE tournament_removals (
            tournament_id INTEGER NOT NULL REFERENCES tournaments(tournament_id),
            user_id INTEGER NOT NULL REFERENCES tournament_users(user_id),
            removed_ticks INTEGER NOT NULL,
            PRIMARY KEY (tournament_id, user_id)
        );
        """);
}
