/*
 * Gives the tournament world its durable storage: users, tournaments, entries, phases, results and
 * id counters, all over one SQLite connection. Open prepares the connection; after that the Load
 * methods go through Read, which returns complete lists, and changes go through Write, which opens
 * a transaction, runs the body, commits and then reports the weight to Committed. Times are stored
 * as UTC ticks, flags as 0 or 1, and number lists as comma-separated text. The connection and the
 * pending weight are shared state, so calls must not overlap or nest.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend.InProcess.Store;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The tournament tables in the backend's SQLite file, on a connection of their own (the file is in WAL mode, so the
/// backend's connection and this one take turns). Each change is one transaction, committed before the world
/// answers. Not thread-safe: the world serialises.
/// </summary>
internal sealed partial class TournamentStore : IDisposable
{
    private readonly SqliteConnection _connection;

    /// <summary>
    /// Private so that a store comes from Open, with the connection's settings already made.
    /// </summary>
    private TournamentStore(SqliteConnection connection)
    {
        _connection = connection;
    }

    /// <summary>Opens the file the backend world has already opened and upgraded.</summary>
    public static TournamentStore Open(string path)
    {
        var connection = BackendStore.Connect(path);
        using (var command = connection.CreateCommand())
        {
            // As the backend's own connections: a commit waits for the log, not for the disk (the log survives a crash
            // of the process), and the backend's background checkpoint, told of these commits, keeps the log short.
            command.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;";
            // These settings belong to the connection, not the file, so they are made at every
            // opening. The timeout is in milliseconds: a statement that finds the file locked by
            // the other connection retries for up to five seconds before it fails.
            command.ExecuteNonQuery();
        }

        return new TournamentStore(connection);
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>Told of every commit, weighed by the log pages it wrote (about one per 4 KB).</summary>
    public Action<int>? Committed { get; set; }

    /// <summary>
    /// Weight in log pages of the transaction under way: Write sets it to 1, Weigh adds to it, and
    /// Committed receives it. One field is enough because transactions do not overlap.
    /// </summary>
    private int _pendingWeight;

    /// <summary>Takes the next <paramref name="count"/> ids of a kind, ascending and never given twice; the first of them.</summary>
    public long TakeIds(string kind, int count) => Write(transaction =>
    {
        // Makes the counter on the first use of a kind, so that the update below has a row to
        // change; an existing counter is left alone.
        Execute(transaction, "INSERT INTO tournament_ids (name, last_id) VALUES ($name, 0) ON CONFLICT (name) DO NOTHING;", ("$name", kind));
        Execute(transaction, "UPDATE tournament_ids SET last_id = last_id + $count WHERE name = $name;", ("$name", kind), ("$count", count));
        // The counter holds the last id given, so the block starts count - 1 below it: from 7,
        // taking 3 moves it to 10 and returns 8, and the caller owns 8, 9 and 10. Count must be at
        // least 1. The block is committed on return, so ids whose later use fails are skipped, not
        // handed out again.
        return Scalar(transaction, "SELECT last_id FROM tournament_ids WHERE name = $name;", ("$name", kind)) - count + 1;
    });

    public List<UserRow> LoadUsers() => Read("SELECT user_id, backend_player_id, nick, number FROM tournament_users;",
        reader => new UserRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3)));

    public void InsertUser(UserRow user, DateTime nowUtc) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_users (user_id, backend_player_id, nick, number, created_ticks) VALUES ($id, $player, $nick, $number, $now);",
        ("$id", user.UserId), ("$player", user.BackendPlayerId), ("$nick", user.Nick), ("$number", user.Number), ("$now", nowUtc.Ticks)));

    /// <summary>
    /// Nick and number change together; the row's BackendPlayerId is ignored.
    /// </summary>
    public void UpdateNick(UserRow user) => Write(transaction => Execute(transaction,
        "UPDATE tournament_users SET nick = $nick, number = $number WHERE user_id = $id;", ("$id", user.UserId), ("$nick", user.Nick), ("$number", user.Number)));

    /// <summary>
    /// EndedUtc stays null until End writes ended_ticks. The definition comes back as stored text,
    /// for the caller to parse.
    /// </summary>
    public List<(long Id, string Definition, bool Cancelled, DateTime? EndedUtc)> LoadTournaments() => Read(
        "SELECT tournament_id, definition, cancelled, ended_ticks FROM tournaments ORDER BY tournament_id;",
        reader => (reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2) != 0, reader.IsDBNull(3) ? (DateTime?)null : Utc(reader.GetInt64(3))));

    public void InsertTournament(long id, string editionKey, string definition, DateTime nowUtc) => Write(transaction => Execute(transaction,
        "INSERT INTO tournaments (tournament_id, edition_key, definition, created_ticks) VALUES ($id, $key, $definition, $now);",
        ("$id", id), ("$key", editionKey), ("$definition", definition), ("$now", nowUtc.Ticks)));

    /// <summary>
    /// Lets a caller see whether an edition was already made under this key, cancelled and ended
    /// ones included. COUNT returns a row even when nothing matches, so the conversion gets 0 and
    /// not null.
    /// </summary>
    public bool HasEdition(string editionKey)
    {
        using var command = Command(null, "SELECT COUNT(*) FROM tournaments WHERE edition_key = $key;", ("$key", editionKey));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    public void SetCancelled(long id) => Write(transaction => Execute(transaction, "UPDATE tournaments SET cancelled = 1 WHERE tournament_id = $id;", ("$id", id)));

    /// <summary>
    /// The place and prize columns are not set at sign-up; they hold the table's defaults until End
    /// fills them in.
    /// </summary>
    public List<(long TournamentId, int EntryId, DateTime SignedUpUtc, int FinalPlace, bool PrizeDelivered)> LoadEntries() => Read(
        "SELECT tournament_id, entry_id, signed_up_ticks, final_place, prize_delivered FROM tournament_entries ORDER BY tournament_id, entry_id;",
        reader => (reader.GetInt64(0), reader.GetInt32(1), Utc(reader.GetInt64(2)), reader.GetInt32(3), reader.GetInt32(4) != 0));

    /// <summary>
    /// Sorting by position within an entry restores the member order that InsertEntry and
    /// MoveMember stored.
    /// </summary>
    public List<(long TournamentId, int EntryId, long UserId)> LoadMembers() => Read(
        "SELECT tournament_id, entry_id, user_id FROM tournament_entry_members ORDER BY tournament_id, entry_id, position;",
        reader => (reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2)));

    /// <summary>
    /// Entry ids count within one tournament, so rows are found by the pair of ids. Entry and
    /// members commit together, so a failure midway leaves no partial team.
    /// </summary>
    public void InsertEntry(long tournamentId, int entryId, IReadOnlyList<long> members, DateTime nowUtc) => Write(transaction =>
    {
        Execute(transaction, "INSERT INTO tournament_entries (tournament_id, entry_id, signed_up_ticks) VALUES ($t, $e, $now);", ("$t", tournamentId), ("$e", entryId), ("$now", nowUtc.Ticks));
        for (var i = 0; i < members.Count; i++)
        {
            // The place in the list becomes the position, so the caller's order survives a reload.
            Execute(transaction, "INSERT INTO tournament_entry_members (tournament_id, entry_id, user_id, position) VALUES ($t, $e, $u, $p);",
                ("$t", tournamentId), ("$e", entryId), ("$u", members[i]), ("$p", i));
        }
    });

    /// <summary>
    /// Seeds is the raw comma-separated text; Split turns it back into numbers.
    /// </summary>
    public List<(long TournamentId, int PhaseId, DateTime StartedUtc, long FirstMatchId, string Seeds)> LoadPhases() => Read(
        "SELECT tournament_id, phase_id, started_ticks, first_match_id, seeds FROM tournament_phases ORDER BY tournament_id, phase_id;",
        reader => (reader.GetInt64(0), reader.GetInt32(1), Utc(reader.GetInt64(2)), reader.GetInt64(3), reader.GetString(4)));

    public void InsertPhase(long tournamentId, int phaseId, DateTime startedUtc, long firstMatchId, IReadOnlyList<int> seeds) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_phases (tournament_id, phase_id, started_ticks, first_match_id, seeds) VALUES ($t, $p, $started, $first, $seeds);",
        ("$t", tournamentId), ("$p", phaseId), ("$started", startedUtc.Ticks), ("$first", firstMatchId), ("$seeds", Join(seeds))));

    /// <summary>
    /// Sorted by sequence, the order of recording. The closing time would not do instead: a match
    /// may be recorded with its deadline, which can lie before the time of a result stored earlier.
    /// </summary>
    public List<ResultRow> LoadResults() => Read(
        "SELECT match_id, tournament_id, phase_id, winner_slot, points, closed_out, closed_ticks FROM tournament_results ORDER BY tournament_id, sequence;",
        reader => new ResultRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt32(3), Split(reader.GetString(4)), reader.GetInt32(5) != 0, Utc(reader.GetInt64(6))));

    /// <summary>
    /// The sequence is worked out inside the insert, per tournament: the first result gets 1, and
    /// after 1 to 4 the next gets 5.
    /// </summary>
    public void InsertResult(ResultRow result) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_results (match_id, tournament_id, phase_id, winner_slot, points, closed_out, closed_ticks, sequence) " +
        "VALUES ($m, $t, $p, $w, $points, $out, $closed, (SELECT COALESCE(MAX(sequence), 0) + 1 FROM tournament_results WHERE tournament_id = $t));",
        ("$m", result.MatchId), ("$t", result.TournamentId), ("$p", result.PhaseId), ("$w", result.WinnerSlot), ("$points", Join(result.Points)),
        ("$out", result.ClosedOut ? 1 : 0), ("$closed", result.ClosedUtc.Ticks)));

    /// <summary>Ends a tournament: every entry's final place and whether its prize went out, in one transaction.</summary>
    public void End(long tournamentId, DateTime endedUtc, IReadOnlyDictionary<int, (int Place, bool Delivered)> places) => Write(transaction =>
    {
        // Entries missing from the dictionary keep their stored values, and an id without an entry
        // updates nothing, without an error.
        foreach (var (entry, (place, delivered)) in places)
        {
            Execute(transaction, "UPDATE tournament_entries SET final_place = $place, prize_delivered = $delivered WHERE tournament_id = $t AND entry_id = $e;",
                ("$t", tournamentId), ("$e", entry), ("$place", place), ("$delivered", delivered ? 1 : 0));
        }

        // Committed with the places, so a reload cannot find the tournament ended while its places
        // are missing.
        Execute(transaction, "UPDATE tournaments SET ended_ticks = $ended WHERE tournament_id = $t;", ("$t", tournamentId), ("$ended", endedUtc.Ticks));
    });

    /// <summary>
    /// The invariant culture keeps digits and minus sign the same on any machine, as Split expects:
    /// 3 and -1 become "3,-1", and no numbers give an empty text.
    /// </summary>
    private static string Join(IEnumerable<int> numbers) => string.Join(",", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The empty case needs its own branch, because splitting an empty text yields one empty part
    /// that int.Parse would reject. "3,-1,0" gives 3, -1 and 0; a space or any other stray
    /// character throws.
    /// </summary>
    internal static int[] Split(string text) => text.Length == 0 ? [] : [.. text.Split(',').Select(part => int.Parse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture))];

    /// <summary>
    /// Ticks carry no time zone, so this only labels them as UTC: whoever writes a time must have
    /// converted it first.
    /// </summary>
    private static DateTime Utc(long ticks) => new(ticks, DateTimeKind.Utc);

    /// <summary>
    /// Reads to the end before returning, so the reader is closed before the next command runs. The
    /// row function sees one row at a time and must not hold on to the reader. No rows give an
    /// empty list.
    /// </summary>
    private List<T> Read<T>(string sql, Func<SqliteDataReader, T> row)
    {
        using var command = Command(null, sql);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(row(reader));
        }

        return rows;
    }

    /// <summary>
    /// Lets bodies without a result share the transaction handling below; the 0 is discarded.
    /// </summary>
    private void Write(Action<SqliteTransaction> body) => Write(transaction =>
    {
        body(transaction);
        return 0;
    });

    private T Write<T>(Func<SqliteTransaction, T> body)
    {
        // If the body or the commit throws, disposing the transaction rolls it back, the exception
        // reaches the caller and Committed is not told. A body must not call another Write, since
        // the connection does not take nested transactions.
        using var transaction = _connection.BeginTransaction();
        // Set anew each time, so weight left by a failed transaction does not carry over. The 1
        // stands for the ordinary rows.
        _pendingWeight = 1;
        var result = body(transaction);
        transaction.Commit();
        // After the commit, so the listener hears of finished changes. It runs on the caller's
        // thread, before the result is returned.
        Committed?.Invoke(_pendingWeight);
        return result;
    }

    /// <summary>Weighs the transaction under way by the bytes it writes beyond its rows.</summary>
    private void Weigh(int bytes) => _pendingWeight += bytes / 4096;

    /// <summary>
    /// The number of changed rows is dropped, so an update or delete that matches nothing passes
    /// silently.
    /// </summary>
    private void Execute(SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A missing row would convert to 0, not fail; TakeIds makes sure its counter exists before
    /// reading it.
    /// </summary>
    private long Scalar(SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The caller disposes the command. While a transaction is open it must be passed in, because
    /// the provider refuses a command without it; null is for reads outside Write.
    /// </summary>
    private SqliteCommand Command(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            // The provider does not accept a plain null as a parameter value; DBNull is what
            // stores NULL.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    internal sealed record UserRow(long UserId, string BackendPlayerId, string Nick, int Number);

    /// <summary>
    /// Points has one number per team, in slot order. As an array it is compared by reference, so
    /// two rows with equal points do not count as equal records.
    /// </summary>
    internal sealed record ResultRow(long MatchId, long TournamentId, int PhaseId, int WinnerSlot, int[] Points, bool ClosedOut, DateTime ClosedUtc);
}
