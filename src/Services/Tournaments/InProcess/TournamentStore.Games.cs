/*
 * Keeps a match's play in the tournament database: its games, the users' accounts of them, kept
 * replays, check-ins, spectators and room secrets. The Load methods read whole tables, and the
 * world's own LoadGames uses them to rebuild its in-memory slots: secrets, check-ins and
 * spectators first, then games, then the submissions that hang on those games. A game passes
 * through InsertGame when it is made, InsertSubmission for an account of it, and CountGame once
 * its outcome is settled. Changes go through the shared Write, so they commit before the method
 * returns.
 */
namespace Quillon.Services.Tournaments.InProcess;

internal sealed partial class TournamentStore
{
    /// <summary>
    /// The getters read columns by position, so the SELECT list and the GameRow arguments must
    /// change together. Session ids ascend as they are taken, so this order appends a match's games
    /// as they were made; the world treats the last one in the slot as the open game.
    /// </summary>
    public List<GameRow> LoadGames() => Read(
        "SELECT session_id, tournament_id, match_id, game_index, session_type, start_ticks, state, outcome, played_ticks, play_seconds, replay_state FROM tournament_game_sessions ORDER BY session_id;",
        reader => new GameRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(3), reader.GetInt32(4), Utc(reader.GetInt64(5)),
            (GameSessionState)reader.GetInt32(6), reader.GetString(7), Utc(reader.GetInt64(8)), reader.GetInt32(9), (ReplayState)reader.GetInt32(10)));

    /// <summary>
    /// State, Outcome, PlayedUtc, PlaySeconds and ReplayState are not written here, whatever the
    /// row holds: those columns take the table's defaults until CountGame or InsertSubmission sets
    /// them.
    /// </summary>
    public void InsertGame(GameRow game) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_game_sessions (session_id, tournament_id, match_id, game_index, session_type, start_ticks) VALUES ($s, $t, $m, $g, $type, $start);",
        ("$s", game.SessionId), ("$t", game.TournamentId), ("$m", game.MatchId), ("$g", game.GameIndex), ("$type", game.SessionType), ("$start", game.StartUtc.Ticks)));

    /// <summary>Stores the counted outcome of a game.</summary>
    public void CountGame(GameRow game) => Write(transaction => Execute(transaction,
        "UPDATE tournament_game_sessions SET state = $state, outcome = $outcome, played_ticks = $played, play_seconds = $seconds WHERE session_id = $s;",
        ("$s", game.SessionId), ("$state", (int)game.State), ("$outcome", game.Outcome), ("$played", game.PlayedUtc.Ticks), ("$seconds", game.PlaySeconds)));

    /// <summary>
    /// Arrival order matters after a restart: the world counts a game with the times of the first
    /// account and takes a team's statistics from that team's first one. Two accounts with equal
    /// submitted_ticks are separated by rowid.
    /// </summary>
    public List<SubmissionRow> LoadSubmissions() => Read(
        "SELECT session_id, user_id, team_id, lines, played_ticks, play_seconds, submitted_ticks FROM tournament_submissions ORDER BY submitted_ticks, rowid;",
        reader => new SubmissionRow(reader.GetInt64(0), reader.GetInt64(1), (byte)reader.GetInt32(2), reader.GetString(3), Utc(reader.GetInt64(4)), reader.GetInt32(5), Utc(reader.GetInt64(6))));

    /// <summary>Stores a user's account of a game and, when it is the first replay to keep, the replay with it, in one transaction.</summary>
    public void InsertSubmission(SubmissionRow submission, byte[]? keptReplay) => Write(transaction =>
    {
        Execute(transaction,
            "INSERT INTO tournament_submissions (session_id, user_id, team_id, lines, played_ticks, play_seconds, submitted_ticks) VALUES ($s, $u, $team, $lines, $played, $seconds, $now);",
            ("$s", submission.SessionId), ("$u", submission.UserId), ("$team", (int)submission.TeamId), ("$lines", submission.Lines),
            ("$played", submission.PlayedUtc.Ticks), ("$seconds", submission.PlaySeconds), ("$now", submission.SubmittedUtc.Ticks));
        // The world passes null when no replay came, when the game already has one, or when it is
        // over the size cap or does not read as a replay. The account is stored either way.
        if (keptReplay is not null)
        {
            Execute(transaction, "INSERT INTO tournament_replays (session_id, bytes) VALUES ($s, $bytes);", ("$s", submission.SessionId), ("$bytes", keptReplay));
            // Must run inside the body, because Write resets the weight to 1 before calling it. A
            // replay of 1,048,576 bytes adds 256, so Committed hears 257.
            Weigh(keptReplay.Length);
            // Marked in the same transaction as the bytes, so a reloaded game does not claim a
            // replay that was not stored.
            Execute(transaction, "UPDATE tournament_game_sessions SET replay_state = $ready WHERE session_id = $s;", ("$s", submission.SessionId), ("$ready", (int)ReplayState.Ready));
        }
    });

    /// <summary>
    /// Null when the session has no replay row; DownloadReplay answers that with a refusal. The
    /// command carries no transaction, so this must not be called from inside a Write body.
    /// </summary>
    public byte[]? ReadReplay(long sessionId)
    {
        using var command = Command(null, "SELECT bytes FROM tournament_replays WHERE session_id = $s;", ("$s", sessionId));
        return command.ExecuteScalar() as byte[];
    }

    public List<(long MatchId, long UserId)> LoadCheckIns() => Read("SELECT match_id, user_id FROM tournament_checkins ORDER BY checked_in_ticks;",
        reader => (reader.GetInt64(0), reader.GetInt64(1)));

    /// <summary>
    /// The world calls this when the user is new to the slot's set; should the row exist already,
    /// the conflict clause keeps the first check-in time instead of failing.
    /// </summary>
    public void InsertCheckIn(long matchId, long userId, DateTime nowUtc) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_checkins (match_id, user_id, checked_in_ticks) VALUES ($m, $u, $now) ON CONFLICT DO NOTHING;", ("$m", matchId), ("$u", userId), ("$now", nowUtc.Ticks)));

    public List<(long MatchId, string Secret)> LoadMatchRooms() => Read("SELECT match_id, secret FROM tournament_match_rooms;", reader => (reader.GetInt64(0), reader.GetString(1)));

    /// <summary>
    /// There is no conflict clause here, unlike for check-ins and spectators: a clash with a stored
    /// key throws and rolls back instead of quietly leaving memory and table with different
    /// secrets.
    /// </summary>
    public void InsertMatchRoom(long matchId, string secret) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_match_rooms (match_id, secret) VALUES ($m, $secret);", ("$m", matchId), ("$secret", secret)));

    public List<(long MatchId, long UserId)> LoadSpectators() => Read("SELECT match_id, user_id FROM tournament_spectators;", reader => (reader.GetInt64(0), reader.GetInt64(1)));

    public void InsertSpectator(long matchId, long userId) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_spectators (match_id, user_id) VALUES ($m, $u) ON CONFLICT DO NOTHING;", ("$m", matchId), ("$u", userId)));

    /// <summary>
    /// Immutable, so the world replaces its copy with a changed one and then passes that to
    /// CountGame. Outcome is the counted lines as JSON, and is ignored on loading while State is
    /// Open.
    /// </summary>
    internal sealed record GameRow(long SessionId, long TournamentId, long MatchId, int GameIndex, int SessionType, DateTime StartUtc,
        GameSessionState State, string Outcome, DateTime PlayedUtc, int PlaySeconds, ReplayState ReplayState);

    /// <summary>
    /// Lines is JSON sorted by user id before it is stored, which lets the world compare two
    /// accounts' places position by position. TeamId is the team's slot in the match, from 1.
    /// </summary>
    internal sealed record SubmissionRow(long SessionId, long UserId, byte TeamId, string Lines, DateTime PlayedUtc, int PlaySeconds, DateTime SubmittedUtc);
}
