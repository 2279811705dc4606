/*
 * Keeps a game backend's accounts, sessions, user data, statistics, title data, currencies and
 * inventory in SQLite. Open checks the file, sets an unusable one aside, connects, and lets
 * Initialise bring the schema up to date and load the statistic definitions. A thread takes a
 * lease with Use, and Command then finds that thread's connection. Reads run their statement
 * directly; changes pass a body to Write, which turns a refused outcome into a rollback and runs a
 * follow-up step after the commit. The definitions are shared in memory and reloaded after the
 * writes here that change them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// The backend's state in one SQLite file. Every statement is parameterised and every write is one
/// transaction that commits only when the whole request was accepted. Safe for several threads: each thread works
/// on a connection it leases (<see cref="Use"/>) from a small pool, so reads go in parallel under WAL; writes take
/// the store's write lock around their short transaction, because SQLite takes one writer at a time anyway and a
/// writer queued here wakes the moment the last one commits, where SQLite's busy handler would sleep and poll.
/// </summary>
internal sealed partial class BackendStore : IDisposable
{
    /// <summary>Idle connections kept for reuse; more are opened while more threads work, and closed on return.</summary>
    private const int IdleConnections = 16;

    /// <summary>Each connection maps the file and keeps a larger page cache, so a read is a memory access, not a system call.</summary>
    private const string MemoryPragmas = "PRAGMA mmap_size = 268435456; PRAGMA cache_size = -16384;";

    /// <summary>Commits between two checkpoints of the write-ahead log.</summary>
    private const int CommitsPerCheckpoint = 256;

    /// <summary>A keyed statistic add shares the grants table with item grants, its "item" the statistic so marked (no catalogue id has a colon).</summary>
    private const string StatisticGrantPrefix = "statistic:";

    /// <summary>
    /// Serves a thread that holds no lease. It stays out of the idle pool and lives until the store
    /// is disposed.
    /// </summary>
    private readonly SqliteConnection _primary;
    /// <summary>
    /// Holds connections that no thread is using. A connection leaves the bag while leased, so two
    /// threads cannot run statements on the same pooled one.
    /// </summary>
    private readonly ConcurrentBag<SqliteConnection> _idle = [];
    /// <summary>
    /// Null in a thread's slot means that thread holds no lease; Use fills the slot and Return
    /// clears it.
    /// </summary>
    private readonly ThreadLocal<SqliteConnection?> _leased = new();
    /// <summary>
    /// Held from the start of a write's transaction until its after-commit step has run. Where
    /// _definitionsGate is needed too, that one is taken first; taking them the other way round
    /// inside a write body could deadlock.
    /// </summary>
    private readonly object _writeGate = new();
    /// <summary>
    /// Serialises deciding which statistic versions to start, writing them and reloading the table,
    /// so two threads here do not advance the same version for one reset.
    /// </summary>
    private readonly object _definitionsGate = new();
    /// <summary>
    /// Replaced as a whole and not edited in place. Volatile makes a newly swapped table visible to
    /// readers, which take no lock.
    /// </summary>
    private volatile Dictionary<string, StatisticDefinitionRow> _definitions = new(StringComparer.Ordinal);
    private volatile bool _disposed;
    /// <summary>
    /// Changed through Interlocked, because NoteCommits may also be called for another connection's
    /// commits, outside this store's write lock.
    /// </summary>
    private int _commitsSinceCheckpoint;
    /// <summary>
    /// Is 1 from the moment a background checkpoint is claimed until it ends, and 0 otherwise, so
    /// two do not overlap.
    /// </summary>
    private int _checkpointing;

    /// <summary>
    /// Only stores the connection and path. The schema and definitions are not ready until
    /// Initialise has run, so instances come from Open.
    /// </summary>
    private BackendStore(SqliteConnection connection, string path)
    {
        _primary = connection;
        Path = path;
    }

    /// <summary>
    /// The full path, which Use needs again whenever it opens a further connection.
    /// </summary>
    public string Path { get; }

    /// <summary>The calling thread's leased connection; the opening one while the store is made and outside any lease.</summary>
    private SqliteConnection _connection => _leased.Value ?? _primary;

    /// <summary>
    /// Leases a connection to the calling thread until the lease is disposed; a lease inside a lease shares the
    /// outer one. Every call on the store from a thread other than the one that opened it runs inside a lease.
    /// </summary>
    public Lease Use()
    {
        // A nested call must not take a second connection: inside a write that connection would
        // not see the uncommitted rows, and the outer lease would lose its place in the slot.
        if (_leased.Value is not null)
        {
            // The default lease has no store, so disposing it does nothing and the connection
            // stays with the outer lease.
            return default;
        }

        if (!_idle.TryTake(out var connection))
        {
            connection = Connect(Path);
            // These settings belong to a connection and are not saved in the file, so a new
            // connection must repeat what Initialise set on the first. The WAL journal mode is
            // saved in the file and needs no repeat.
            ExecuteOn(connection, "PRAGMA synchronous = NORMAL;");
            // Turns off SQLite's own checkpoint on this connection; NoteCommits schedules them
            // instead. Without both, the log would grow without bound.
            ExecuteOn(connection, "PRAGMA wal_autocheckpoint = 0;");
            ExecuteOn(connection, MemoryPragmas);
        }

        _leased.Value = connection;
        return new Lease(this, connection);
    }

    /// <summary>
    /// Must run on the thread that took the lease, because it clears the calling thread's slot. A
    /// lease must therefore not be held across an await that may resume on another thread.
    /// </summary>
    private void Return(SqliteConnection connection)
    {
        _leased.Value = null;
        // The limit is on idle connections, not on open ones. With 20 threads at work there are 20
        // leased connections; as they return, about 16 are kept and the rest closed.
        if (_disposed || _idle.Count >= IdleConnections)
        {
            connection.Dispose();
            return;
        }

        _idle.Add(connection);
        // Dispose may have emptied the bag between the check above and the Add. Looking at the
        // flag again and taking one connection out keeps a late return from leaving an open one
        // behind; it need not be the same connection, as each late return takes one out.
        if (_disposed && _idle.TryTake(out var late))
        {
            late.Dispose();
        }
    }

    /// <summary>
    /// Ends a lease through Dispose, normally by a using statement. Dispose it once: copies of the
    /// struct refer to the same connection, and a second return would put it in the pool twice.
    /// </summary>
    internal readonly struct Lease(BackendStore? store, SqliteConnection? connection) : IDisposable
    {
        public void Dispose()
        {
            // Null for the default lease that a nested Use hands out.
            if (store is not null)
            {
                store.Return(connection!);
            }
        }
    }

    /// <summary>Runs just before a write commits; a test throws here to play an interrupted write.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>
    /// A snapshot: after a reload this property gives a new table, while a reference taken earlier
    /// keeps showing the old versions and reset times.
    /// </summary>
    public IReadOnlyDictionary<string, StatisticDefinitionRow> Definitions => _definitions;

    /// <summary>
    /// Opens the file, or sets an unreadable or newer-schema file aside (never overwriting anything) and
    /// starts a fresh one; each such finding is added to <paramref name="problems"/>.
    /// </summary>
    public static BackendStore Open(string path, DateTime nowUtc, List<ServiceError> problems)
    {
        // Made absolute once, so connections opened later reach the same file even if the process
        // changes its current directory.
        var fullPath = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Tested apart from the file case because File.Exists answers false for a folder, and
        // SQLite cannot open one as a database.
        if (Directory.Exists(fullPath))
        {
            var keptAt = KeepAside(fullPath, nowUtc);
            problems.Add(ServiceError.Of(ServiceErrorCode.BackendStoreUnreadable, $"Opening the backend file \"{fullPath}\" failed: it is a folder, not a file. The folder was kept as \"{keptAt}\" and a fresh backend started."));
        }
        else if (File.Exists(fullPath))
        {
            // Inspect has closed its connection by the time it returns, which lets the file be
            // moved where an open handle would block that.
            var finding = Inspect(fullPath);
            if (finding is not null)
            {
                var keptAt = KeepAside(fullPath, nowUtc);
                problems.Add(ServiceError.Of(finding.Value.Code, $"Opening the backend file \"{fullPath}\" failed: {finding.Value.Reason}. The file was kept as \"{keptAt}\" and a fresh backend started."));
            }
        }

        // Creates the file when none is there, which is also the case after an unusable one was
        // moved aside.
        var connection = Connect(fullPath);
        try
        {
            var store = new BackendStore(connection, fullPath);
            store.Initialise(nowUtc);
            return store;
        }
        catch
        {
            // The caller gets no store to dispose when initialising fails, so the connection must
            // be closed here or the file would stay open.
            connection.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // Set before the bag is emptied, so that a thread returning its connection meanwhile
        // closes it instead of pooling it. Connections still on lease are closed when their leases
        // end.
        _disposed = true;
        while (_idle.TryTake(out var connection))
        {
            connection.Dispose();
        }

        _primary.Dispose();
    }

    /// <summary>
    /// Runs a statement on a given connection, for settings that must be made before that
    /// connection is in the thread's slot.
    /// </summary>
    private static void ExecuteOn(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens a connection with the settings that both Inspect and the store need. The caller owns
    /// the result and must dispose it.
    /// </summary>
    internal static SqliteConnection Connect(string path)
    {
        // With pooling off, disposing a connection really closes the file, which KeepAside relies
        // on before it moves it. Foreign keys are a setting of each SQLite connection, so they are
        // turned on here and not once for the file.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        try
        {
            // Another world may be creating the same file this moment: wait for its write instead of failing.
            using var command = connection.CreateCommand();
            // A statement that meets another connection's lock retries for up to 5000 milliseconds
            // before it fails as busy. The store's own write lock does not cover other processes
            // or stores on the same file.
            command.CommandText = "PRAGMA busy_timeout = 5000;";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Null when the file is ours and no newer than this build; otherwise why it cannot be used.</summary>
    private static (int Code, string Reason)? Inspect(string path)
    {
        // The checks go from cheap to costly: version, then tables, then a scan of the file. An
        // early answer also keeps the table check from asking for the tables of a version this
        // build does not know.
        try
        {
            using var connection = Connect(path);
            // The version and the tables are read in one statement, so both come from one moment even while
            // another world is making the schema of this file.
            long version;
            var tables = new HashSet<string>(StringComparer.Ordinal);
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT user_version, (SELECT group_concat(name, '/') FROM sqlite_master WHERE type = 'table') FROM pragma_user_version;";
                using var reader = command.ExecuteReader();
                reader.Read();
                version = reader.GetInt64(0);
                // group_concat gives NULL when there are no tables, so the set then stays empty.
                if (!reader.IsDBNull(1))
                {
                    tables.UnionWith(reader.GetString(1).Split('/'));
                }
            }

            // A newer file gets its own error code, so a caller can tell a file from a later build
            // from a damaged one.
            if (version > BackendSchema.CurrentVersion)
            {
                return (ServiceErrorCode.BackendStoreNewerSchema, $"its schema version {version} is newer than this build's {BackendSchema.CurrentVersion}");
            }

            // Version 0 without tables is an empty database, such as one just created, and is
            // accepted: Initialise builds the schema in it. Version 0 with tables was not made by
            // Initialise, which sets the version in the transaction that creates them.
            if (version == 0 && tables.Count > 0)
            {
                return (ServiceErrorCode.BackendStoreUnreadable, "it is an SQLite file of something else (no schema version, but tables)");
            }

            // Tables are looked up for the version the file has, not the current one, because the
            // migrations that add later tables have not run yet.
            var missing = version == 0 ? null : BackendSchema.RequiredTables(version).FirstOrDefault(table => !tables.Contains(table));
            if (missing is not null)
            {
                return (ServiceErrorCode.BackendStoreUnreadable, $"its table \"{missing}\" is missing");
            }

            // The argument 1 makes SQLite stop at the first problem it finds. A sound file answers
            // the single word ok; any other text is the problem itself and goes into the reason.
            var check = ScalarText(connection, "PRAGMA quick_check(1);");
            return check == "ok" ? null : (ServiceErrorCode.BackendStoreUnreadable, "the integrity check answered " + check);
        }
        catch (SqliteException exception)
        {
            // Covers, among others, a file that is not a database: opening it can succeed, and
            // SQLite then reports it at the first statement that reads it.
            return (ServiceErrorCode.BackendStoreUnreadable, "SQLite could not read it (" + exception.Message + ")");
        }
    }

    /// <summary>
    /// Renames the file or folder next to where it was and returns the new path. For a file named
    /// data.db at 03:04:05 on 2 January 2030 the name is data.db.kept-20300102-030405, and if that
    /// is taken, the same with -2, then -3.
    /// </summary>
    private static string KeepAside(string path, DateTime nowUtc)
    {
        var stamp = nowUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".kept-" + stamp;
        // A leftover log under the target name also counts as taken, since the moved database
        // would otherwise end up beside a log that is not its own.
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || Directory.Exists(target); n++)
        {
            target = path + ".kept-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
                return target;
            }

            // Refuses to overwrite, so a target that appeared after the check above makes the move
            // fail instead of destroying it.
            File.Move(path, target, overwrite: false);
            // The write-ahead log can hold commits not yet copied into the main file, and a
            // rollback journal can be needed to recover it, so they must keep the same base name
            // as the database they belong to.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix, overwrite: false);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Opening stops here, because going on would mean using a file already found unusable.
            throw new BackendStoreException($"The backend file \"{path}\" cannot be used and could not be set aside as \"{target}\": {exception.Message}", exception);
        }

        return target;
    }

    /// <summary>
    /// Runs once, from Open, before another thread can know the store. Here the thread normally has
    /// no lease, so the settings go to the opening connection.
    /// </summary>
    private void Initialise(DateTime nowUtc)
    {
        Execute(null, "PRAGMA journal_mode = WAL;");
        Execute(null, "PRAGMA synchronous = NORMAL;");
        Execute(null, "PRAGMA wal_autocheckpoint = 0;");
        Execute(null, MemoryPragmas);
        // A first look without the write lock, so that opening an up-to-date file does not wait
        // for another writer.
        if (ScalarLong(_connection, "PRAGMA user_version;") < BackendSchema.CurrentVersion)
        {
            // One transaction from whatever version the file has to the current one, so a failure leaves the file as
            // it was. The version is read again under the write lock: a world opening the same file at the same time
            // may have moved it on since the first look.
            using var transaction = _connection.BeginTransaction(deferred: false);
            // The non-deferred transaction holds SQLite's write lock from its start, so the
            // version read here cannot change before the commit.
            var version = Convert.ToInt64(Scalar(transaction, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version < BackendSchema.CurrentVersion)
            {
                // A new file gets the version 1 schema and then passes through the same migrations
                // as an old one, so both end with the same tables.
                if (version == 0)
                {
                    Execute(transaction, BackendSchema.CreateVersion1);
                    Execute(transaction, "INSERT INTO meta (key, value) VALUES ('created_ticks', $ticks);", ("$ticks", nowUtc.Ticks.ToString(CultureInfo.InvariantCulture)));
                    version = 1;
                }

                // The first migration leads from version 1 to 2, so a file at version v skips v -
                // 1 of them: version 1 skips none, version 3 skips two and starts with the step to
                // 4. The list must stay in order, and new steps go at its end.
                foreach (var migration in BackendSchema.Migrations.Skip((int)version - 1))
                {
                    Execute(transaction, migration.Sql);
                }

                // PRAGMA takes no parameters; the number is our own constant.
                Execute(transaction, "PRAGMA user_version = " + BackendSchema.CurrentVersion.ToString(CultureInfo.InvariantCulture) + ";");
            }

            // Also reached when another opener finished the upgrade first; the transaction is then
            // empty and just releases the lock.
            transaction.Commit();
        }

        // Comes after the upgrade, since the definitions table and its columns may not exist
        // before it.
        LoadDefinitions();
    }

    // ---- plumbing ----

    private SqliteCommand Command(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        // Uses the calling thread's connection, so a transaction passed in must have been begun on
        // that same connection. While one is open, its statements must carry it: the library
        // throws for a command without the connection's current transaction.
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            // The library rejects a parameter whose value is a plain null, so null is turned into
            // the database's NULL here and callers can pass optional values as they are.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private int Execute(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives null both for no row and for a NULL cell. Callers that ask whether a row exists
    /// therefore select the constant 1 and not a column that may be empty.
    /// </summary>
    private object? Scalar(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Takes a connection instead of a transaction, for use where no transaction is open.
    /// </summary>
    private static long ScalarLong(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string ScalarText(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>One write: commits only when the body succeeds; anything else rolls the whole request back.</summary>
    private ServiceOutcome<T> Write<T>(string operation, Func<SqliteTransaction, ServiceOutcome<T>> body, Action<T>? afterCommit = null)
    {
        // A body must not call Write again: the lock would let the same thread in, but its
        // connection already has a transaction and cannot begin a second.
        lock (_writeGate)
        {
            // Begins as an immediate transaction, so SQLite's write lock is held before the body's
            // first read and what the body checks stays true until the commit. If the body throws,
            // disposing the uncommitted transaction rolls it back.
            using var transaction = _connection.BeginTransaction();
            var outcome = body(transaction);
            if (!outcome.IsSuccess)
            {
                // Undoes what the body wrote before it refused, so a body may change rows first
                // and check limits afterwards.
                transaction.Rollback();
                return outcome;
            }

            BeforeCommit?.Invoke(operation);
            // From here the change is stored. A failure in the after-commit step would reach the
            // caller as an exception without undoing it, so such steps should be limited to
            // updating memory.
            transaction.Commit();
            CheckpointNow();

            // Still under the write lock, so what follows a commit (the rank boards) sees commits in their order.
            afterCommit?.Invoke(outcome.Value!);
            return outcome;
        }
    }

    /// <summary>
    /// Every few hundred commits, copies the write-ahead log back into the file on a pool thread. SQLite would do
    /// it inside whichever commit filled the log, holding every other writer for milliseconds; a passive checkpoint
    /// aside blocks no one.
    /// </summary>
    private void CheckpointNow() => NoteCommits(1);

    /// <summary>
    /// Counts commits another connection to this file made (a large one as several), so the same background
    /// checkpoint keeps the shared log short; such a connection turns its own automatic checkpoint off.
    /// </summary>
    internal void NoteCommits(int count)
    {
        // The flag is touched once the count has reached the limit. At 255 commits, adding 1 gives
        // 256, which is not below 256, and the caller that changes the flag from 0 to 1 starts the
        // checkpoint. Others meanwhile just add to the count and return.
        if (Interlocked.Add(ref _commitsSinceCheckpoint, count) < CommitsPerCheckpoint || Interlocked.Exchange(ref _checkpointing, 1) != 0)
        {
            return;
        }

        // Reset before the work is queued, so commits made while the checkpoint runs count towards
        // the next one.
        Interlocked.Exchange(ref _commitsSinceCheckpoint, 0);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                // The store may have been disposed between queueing and running; opening a
                // connection then would serve nothing.
                if (!_disposed)
                {
                    // A pool thread has no connection of its own, and the primary one may be in
                    // use by another thread.
                    using var lease = Use();
                    ExecuteOn(_connection, "PRAGMA wal_checkpoint(PASSIVE);");
                }
            }
            catch (SqliteException)
            {
                // A checkpoint that could not run now runs with the next one.
            }
            finally
            {
                // Cleared however the work ended. If the flag stayed at 1, no further checkpoint
                // would start and the log would keep growing.
                Volatile.Write(ref _checkpointing, 0);
            }
        }, null);
    }

    /// <summary>
    /// Stored times are plain UTC tick counts. Marking the kind here keeps later conversions from
    /// treating them as local time.
    /// </summary>
    private static DateTime FromTicks(long ticks) => new(ticks, DateTimeKind.Utc);

    // ---- accounts and sessions ----

    public string? FindIdentity(IdentityKind kind, string value) =>
        Scalar(null, "SELECT player_id FROM identities WHERE kind = $kind AND value = $value;", ("$kind", kind.ToString()), ("$value", value)) as string;

    public bool AccountExists(string playerId) =>
        Scalar(null, "SELECT 1 FROM accounts WHERE player_id = $id;", ("$id", playerId)) is not null;

    /// <summary>Finds the account of an identity (making it when asked) and opens a session, in one transaction.</summary>
    public ServiceOutcome<LoginRow> LoginWithIdentity(IdentityKind kind, string value, bool create, SessionGrant grant, IReadOnlyList<string> currencies) =>
        Write("Login", transaction =>
        {
            // Looked up inside the write, so two first logins with the same identity at once
            // cannot both find nothing and create two accounts: the second waits and finds the
            // first one's row.
            var playerId = Scalar(transaction, "SELECT player_id FROM identities WHERE kind = $kind AND value = $value;", ("$kind", kind.ToString()), ("$value", value)) as string;
            var created = false;
            if (playerId is null)
            {
                // A refusal, so the transaction is rolled back and no session is opened.
                if (!create)
                {
                    return ServiceError.Of(ServiceErrorCode.AccountNotFound, $"Login with {kind} identity found no account, and creating one was not asked for");
                }

                // The account row goes in before the identity and currency rows that refer to it.
                playerId = CreateAccount(transaction, grant.NowUtc, currencies);
                Execute(transaction, "INSERT INTO identities (kind, value, player_id, linked_ticks) VALUES ($kind, $value, $player, $now);",
                    ("$kind", kind.ToString()), ("$value", value), ("$player", playerId), ("$now", grant.NowUtc.Ticks));
                created = true;
            }

            return ServiceOutcome<LoginRow>.Success(OpenSession(transaction, playerId, created, grant));
        });

    /// <summary>Opens a session for a known account and, when asked, issues a device token in the same transaction.</summary>
    public ServiceOutcome<LoginRow> LoginWithPlayerId(string playerId, SessionGrant grant, DeviceTokenGrant? deviceToken = null) =>
        Write("Login", transaction =>
        {
            if (deviceToken is not null)
            {
                IssueDeviceToken(transaction, playerId, deviceToken, grant.NowUtc);
            }

            return ServiceOutcome<LoginRow>.Success(OpenSession(transaction, playerId, false, grant));
        });

    /// <summary>
    /// Makes the account row and a zero balance for each given currency, and returns the new id. It
    /// runs within the caller's transaction, so a later failure in the login removes the account as
    /// well.
    /// </summary>
    private string CreateAccount(SqliteTransaction transaction, DateTime nowUtc, IReadOnlyList<string> currencies)
    {
        string playerId;
        // Draws again while the id is taken. The write lock held by the transaction keeps another
        // writer from using the id between this check and the insert.
        do
        {
            playerId = SecureTokens.NewPlayerId();
        }
        while (Scalar(transaction, "SELECT 1 FROM accounts WHERE player_id = $id;", ("$id", playerId)) is not null);

        Execute(transaction, "INSERT INTO accounts (player_id, created_ticks) VALUES ($id, $now);", ("$id", playerId), ("$now", nowUtc.Ticks));
        // With a row per code, ReadCurrencies shows a new player a balance of 0 instead of leaving
        // the currency out.
        foreach (var code in currencies)
        {
            Execute(transaction, "INSERT INTO currencies (player_id, code, amount) VALUES ($id, $code, 0);", ("$id", playerId), ("$code", code));
        }

        return playerId;
    }

    /// <summary>
    /// The steps shared by both ways of logging in. The order matters: the last login time must be
    /// read before the update at the end replaces it.
    /// </summary>
    private LoginRow OpenSession(SqliteTransaction transaction, string playerId, bool created, SessionGrant grant)
    {
        // The pattern matches a stored number only; for an account that has not logged in before
        // the column is NULL, and the previous login is null.
        var previous = Scalar(transaction, "SELECT last_login_ticks FROM accounts WHERE player_id = $id;", ("$id", playerId)) is long ticks ? FromTicks(ticks) : (DateTime?)null;
        // Removes expired sessions of all players, not just this one, so each login also does the
        // clearing up. A session whose expiry equals the present time counts as expired.
        Execute(transaction, "DELETE FROM sessions WHERE expires_ticks <= $now;", ("$now", grant.NowUtc.Ticks));
        Execute(transaction, "INSERT INTO sessions (ticket_hash, entity_token_hash, player_id, created_ticks, expires_ticks) VALUES ($ticket, $entity, $player, $now, $expires);",
            ("$ticket", grant.TicketHash), ("$entity", grant.EntityTokenHash), ("$player", playerId), ("$now", grant.NowUtc.Ticks), ("$expires", grant.ExpiresUtc.Ticks));
        // An empty country code is passed as NULL, and COALESCE then keeps the stored one: a login
        // without a known country does not erase what an earlier login recorded.
        Execute(transaction, "UPDATE accounts SET last_login_ticks = $now, country_code = COALESCE($country, country_code) WHERE player_id = $id;",
            ("$now", grant.NowUtc.Ticks), ("$country", string.IsNullOrEmpty(grant.CountryCode) ? null : grant.CountryCode), ("$id", playerId));
        return new LoginRow(playerId, created, previous);
    }

    public SessionRow? FindSession(byte[] ticketHash) => ReadSession("SELECT player_id, expires_ticks FROM sessions WHERE ticket_hash = $hash;", ticketHash);

    public SessionRow? FindSessionByEntityToken(byte[] tokenHash) => ReadSession("SELECT player_id, expires_ticks FROM sessions WHERE entity_token_hash = $hash;", tokenHash);

    /// <summary>
    /// Looks a session up by the hash of its ticket or token. Expired rows are returned too, until
    /// a later login deletes them, so the caller must compare the expiry ticks with the present
    /// time.
    /// </summary>
    private SessionRow? ReadSession(string sql, byte[] hash)
    {
        using var command = Command(null, sql, ("$hash", hash));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new SessionRow(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    /// <summary>
    /// Returns what is needed to hash a password again, with the algorithm and iteration count
    /// stored for that row. The password itself is not compared here; null means no credential has
    /// this e-mail address.
    /// </summary>
    public CredentialRow? FindCredential(string email)
    {
        using var command = Command(null, "SELECT player_id, algorithm, iterations, salt, hash FROM credentials WHERE email = $email;", ("$email", email));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new CredentialRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), (byte[])reader[3], (byte[])reader[4]) : null;
    }

    /// <summary>
    /// Gives an account its user name, e-mail address and password together. The checks and inserts
    /// share one write transaction, so a name found free cannot be taken by another writer before
    /// it is stored.
    /// </summary>
    public ServiceOutcome<string> AddUsernamePassword(string playerId, string username, string email, int iterations, byte[] salt, byte[] hash, DateTime nowUtc, DeviceTokenGrant? deviceToken) =>
        Write("AddUsernamePassword", transaction =>
        {
            // Either one is enough to refuse: a user name already set or a credentials row already
            // present. A NULL user name comes back as null and does not match the string pattern.
            if (Scalar(transaction, "SELECT username FROM accounts WHERE player_id = $id;", ("$id", playerId)) is string
                || Scalar(transaction, "SELECT 1 FROM credentials WHERE player_id = $id;", ("$id", playerId)) is not null)
            {
                return ServiceError.Of(ServiceErrorCode.AccountAlreadyLinked, $"AddUsernamePassword: the account {playerId} already has a user name and password");
            }

            if (Scalar(transaction, "SELECT 1 FROM accounts WHERE username = $name;", ("$name", username)) is not null)
            {
                return ServiceError.Of(ServiceErrorCode.UsernameNotAvailable, $"AddUsernamePassword: the user name \"{username}\" is taken");
            }

            if (Scalar(transaction, "SELECT 1 FROM credentials WHERE email = $email;", ("$email", email)) is not null)
            {
                return ServiceError.Of(ServiceErrorCode.EmailAddressNotAvailable, $"AddUsernamePassword: the e-mail address \"{email}\" belongs to another account");
            }

            Execute(transaction, "UPDATE accounts SET username = $name WHERE player_id = $id;", ("$name", username), ("$id", playerId));
            Execute(transaction, "INSERT INTO credentials (player_id, email, algorithm, iterations, salt, hash) VALUES ($id, $email, $algorithm, $iterations, $salt, $hash);",
                ("$id", playerId), ("$email", email), ("$algorithm", PasswordHasher.Algorithm), ("$iterations", iterations), ("$salt", salt), ("$hash", hash));
            // The address is stored as an identity too, because FindIdentity and ReadAccountInfo
            // look in that table and not in the credentials.
            Execute(transaction, "INSERT INTO identities (kind, value, player_id, linked_ticks) VALUES ($kind, $email, $id, $now);",
                ("$kind", IdentityKind.Email.ToString()), ("$email", email), ("$id", playerId), ("$now", nowUtc.Ticks));
            // Last of the writes; if issuing the token throws, the name and password are rolled
            // back with it.
            if (deviceToken is not null)
            {
                IssueDeviceToken(transaction, playerId, deviceToken, nowUtc);
            }

            return ServiceOutcome<string>.Success(username);
        });

    /// <summary>
    /// Gives the account this identity in place of its identity of that kind. An identity another account holds
    /// moves here only when forced; the message never repeats the identity, which is a login credential.
    /// </summary>
    public ServiceOutcome<bool> LinkIdentity(string playerId, IdentityKind kind, string value, string? detail, DateTime nowUtc, bool force = true, string operation = "LinkIdentity") =>
        Write(operation, transaction =>
        {
            // Three cases follow: nobody holds the identity, this account holds it already, or
            // another account does. Just the last needs force; the second rewrites the row with
            // the new detail and time.
            var holder = Scalar(transaction, "SELECT player_id FROM identities WHERE kind = $kind AND value = $value;", ("$kind", kind.ToString()), ("$value", value)) as string;
            if (holder is not null && holder != playerId && !force)
            {
                return ServiceError.Of(ServiceErrorCode.AccountAlreadyLinked, $"{operation}: this id is linked to another account; link with ForceLink to move it to account {playerId}");
            }

            // Removes the account's earlier identity of this kind first, so linking a new device
            // id replaces the old one instead of adding a second.
            Execute(transaction, "DELETE FROM identities WHERE player_id = $id AND kind = $kind;", ("$id", playerId), ("$kind", kind.ToString()));
            // A row with the same kind and value held by another account is replaced, which is how
            // a forced link moves the identity. That account keeps its other identities.
            Execute(transaction, "INSERT OR REPLACE INTO identities (kind, value, player_id, detail, linked_ticks) VALUES ($kind, $value, $id, $detail, $now);",
                ("$kind", kind.ToString()), ("$value", value), ("$id", playerId), ("$detail", detail), ("$now", nowUtc.Ticks));
            return ServiceOutcome<bool>.Success(true);
        });

    /// <summary>
    /// Combines the account row with its identities. An unknown player id does not fail: the result
    /// then has the earliest possible creation time and no names, so callers that care should ask
    /// AccountExists first.
    /// </summary>
    public UserAccountInfo ReadAccountInfo(string playerId)
    {
        string? username = null;
        string? displayName = null;
        var created = DateTime.MinValue;
        using (var command = Command(null, "SELECT created_ticks, username, display_name FROM accounts WHERE player_id = $id;", ("$id", playerId)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                created = FromTicks(reader.GetInt64(0));
                username = reader.IsDBNull(1) ? null : reader.GetString(1);
                displayName = reader.IsDBNull(2) ? null : reader.GetString(2);
            }
        }

        var identities = new Dictionary<IdentityKind, (string Value, string? Detail)>();
        using (var command = Command(null, "SELECT kind, value, detail FROM identities WHERE player_id = $id;", ("$id", playerId)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // A kind whose name this build's enum does not have is passed over, so one such
                // row does not make the whole account unreadable.
                if (Enum.TryParse<IdentityKind>(reader.GetString(0), out var kind))
                {
                    identities[kind] = (reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
                }
            }
        }

        string? Get(IdentityKind kind) => identities.TryGetValue(kind, out var identity) ? identity.Value : null;
        return new UserAccountInfo
        {
            PlayFabId = playerId,
            CreatedUtc = created,
            Username = username,
            TitleDisplayName = displayName,
            AndroidDeviceId = Get(IdentityKind.AndroidDevice),
            IosDeviceId = Get(IdentityKind.IosDevice),
            CustomId = Get(IdentityKind.Custom),
            Email = Get(IdentityKind.Email),
            SocialLink = identities.TryGetValue(IdentityKind.Social, out var social) ? new SocialLinkInfo(social.Value, social.Detail ?? "") : null,
        };
    }

    /// <summary>
    /// The in-memory name changes in the after-commit step, so a failed write leaves the old name
    /// in both places. Still under the write lock, two renames reach memory in the order they were
    /// committed.
    /// </summary>
    public ServiceOutcome<string> SetDisplayName(string playerId, string displayName) =>
        Write("UpdateUserTitleDisplayName", transaction =>
        {
            Execute(transaction, "UPDATE accounts SET display_name = $name WHERE player_id = $id;", ("$name", displayName), ("$id", playerId));
            return ServiceOutcome<string>.Success(displayName);
        }, name => _displayNames[playerId] = name);

    // ---- user data ----

    public ServiceOutcome<long> UpdateUserData(string playerId, IReadOnlyDictionary<string, string?> data, UserDataPermission permission, DateTime nowUtc, int maxKeysPerPlayer, bool readOnlyTable = false)
    {
        // A table name cannot be an SQL parameter, so it is placed in the text. It is one of these
        // two constants and does not come from the caller's data.
        var table = readOnlyTable ? "read_only_data" : "user_data";
        return Write("UpdateUserData", transaction =>
        {
            foreach (var (key, value) in data)
            {
                // A null value means delete the key; deleting one that is not there changes
                // nothing and is no error.
                if (value is null)
                {
                    Execute(transaction, $"DELETE FROM {table} WHERE player_id = $id AND key = $key;", ("$id", playerId), ("$key", key));
                }
                else
                {
                    Execute(transaction, $"INSERT INTO {table} (player_id, key, value, permission, updated_ticks) VALUES ($id, $key, $value, $permission, $now) " +
                        "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, updated_ticks = excluded.updated_ticks;",
                        ("$id", playerId), ("$key", key), ("$value", value), ("$permission", (int)permission), ("$now", nowUtc.Ticks));
                }
            }

            // Counted after all changes, so the net result decides. With a limit of 10 and 10 keys
            // stored, a request that removes one and adds one ends at 10 and passes, while one
            // that just adds ends at 11 and is rolled back.
            var count = Convert.ToInt64(Scalar(transaction, $"SELECT COUNT(*) FROM {table} WHERE player_id = $id;", ("$id", playerId)), CultureInfo.InvariantCulture);
            if (count > maxKeysPerPlayer)
            {
                return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"UpdateUserData would give player {playerId} {count} keys; the limit is {maxKeysPerPlayer}");
            }

            // Rises by one for each accepted request, not for each key, and is shared by both
            // tables.
            Execute(transaction, "UPDATE accounts SET data_version = data_version + 1 WHERE player_id = $id;", ("$id", playerId));
            var version = Convert.ToInt64(Scalar(transaction, "SELECT data_version FROM accounts WHERE player_id = $id;", ("$id", playerId)), CultureInfo.InvariantCulture);
            return ServiceOutcome<long>.Success(version);
        });
    }

    public Dictionary<string, UserDataRecord> ReadUserData(string playerId, IReadOnlyList<string>? keys, bool publicOnly, bool readOnlyTable = false)
    {
        var table = readOnlyTable ? "read_only_data" : "user_data";
        var result = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        // Null asks for all keys, while an empty list asks for none and gives an empty result.
        // Keys that are not stored are simply absent from the result.
        var wanted = keys is null ? null : new HashSet<string>(keys, StringComparer.Ordinal);
        // With publicOnly false the first part of the condition is true and all rows pass; with it
        // true, just rows whose stored permission is 1.
        using var command = Command(null, $"SELECT key, value, permission, updated_ticks FROM {table} WHERE player_id = $id AND ($public = 0 OR permission = 1) ORDER BY key;",
            ("$id", playerId), ("$public", publicOnly ? 1 : 0));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (wanted is null || wanted.Contains(key))
            {
                result[key] = new UserDataRecord(reader.GetString(1), (UserDataPermission)reader.GetInt32(2), FromTicks(reader.GetInt64(3)));
            }
        }

        return result;
    }

    /// <summary>
    /// An unknown player has version 0, the same as no data, instead of an error.
    /// </summary>
    public long ReadDataVersion(string playerId) =>
        Convert.ToInt64(Scalar(null, "SELECT data_version FROM accounts WHERE player_id = $id;", ("$id", playerId)) ?? 0L, CultureInfo.InvariantCulture);

    // ---- statistics ----

    /// <summary>Reads the definitions into a new table and swaps it in whole, so a reader never sees one half made.</summary>
    private void LoadDefinitions()
    {
        var definitions = new Dictionary<string, StatisticDefinitionRow>(StringComparer.Ordinal);
        using var command = Command(null, "SELECT name, aggregation, reset_interval, version, next_reset_ticks, public FROM statistic_definitions;");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var name = reader.GetString(0);
            // The enum names are stored as text, so renaming a member of either enum would make
            // existing rows fail to parse and keep the store from opening. A NULL next reset means
            // the statistic does not reset on a schedule.
            definitions[name] = new StatisticDefinitionRow(
                name,
                Enum.Parse<StatisticAggregation>(reader.GetString(1)),
                Enum.Parse<StatisticResetInterval>(reader.GetString(2)),
                reader.GetInt32(3),
                reader.IsDBNull(4) ? null : reader.GetInt64(4),
                reader.GetInt64(5) != 0);
        }

        // The swap comes last, so a failure while reading leaves the earlier table in use.
        _definitions = definitions;
    }

    /// <summary>
    /// Adds new definitions and updates the rules of known ones; versions and values stay. Safe to run again and
    /// from two worlds on one file at once: the rows are read in the write, not from what this world loaded.
    /// </summary>
    public void ImportDefinitions(IReadOnlyList<StatisticDefinition> definitions, DateTime nowUtc)
    {
        Write("ImportStatisticDefinitions", transaction =>
        {
            foreach (var definition in definitions)
            {
                // Null for an interval without scheduled resets, which is stored as NULL and so is
                // not picked up by RollStatisticVersions.
                var next = StatisticSchedule.NextReset(definition.ResetInterval, nowUtc)?.Ticks;
                // Does nothing for a name already stored; the update that follows then applies the
                // rules. For a name just inserted, that update writes the same values again.
                // Definitions missing from the list are left as they are.
                Execute(transaction, "INSERT OR IGNORE INTO statistic_definitions (name, aggregation, reset_interval, version, next_reset_ticks, public) VALUES ($name, $aggregation, $reset, 1, $next, $public);",
                    ("$name", definition.Name), ("$aggregation", definition.Aggregation.ToString()), ("$reset", definition.ResetInterval.ToString()), ("$next", next), ("$public", definition.IsPublic ? 1 : 0));
                // A known statistic keeps its next reset unless its interval changed (the CASE sees the row before the update).
                Execute(transaction, "UPDATE statistic_definitions SET aggregation = $aggregation, reset_interval = $reset, public = $public, " +
                    "next_reset_ticks = CASE WHEN reset_interval = $reset THEN next_reset_ticks ELSE $next END WHERE name = $name;",
                    ("$name", definition.Name), ("$aggregation", definition.Aggregation.ToString()), ("$reset", definition.ResetInterval.ToString()), ("$next", next), ("$public", definition.IsPublic ? 1 : 0));
            }

            return ServiceOutcome<bool>.Success(true);
        });
        // Must follow the commit, since other methods take aggregation and version from the table
        // in memory.
        LoadDefinitions();
    }

    /// <summary>Starts the new versions whose reset time has come; a long pause skips the versions it missed.</summary>
    public void RollStatisticVersions(DateTime nowUtc)
    {
        // The common case, nothing due, reads the current table without a lock.
        if (!_definitions.Values.Any(definition => definition.NextResetTicks is { } next && next <= nowUtc.Ticks))
        {
            return;
        }

        lock (_definitionsGate)
        {
            RollDue(nowUtc);
        }
    }

    private void RollDue(DateTime nowUtc)
    {
        // Worked out again under the gate: a thread that waited there may find that the one before
        // it has already started the new version, and then has nothing to do.
        var due = _definitions.Values.Where(definition => definition.NextResetTicks is { } next && next <= nowUtc.Ticks).ToList();
        if (due.Count == 0)
        {
            return;
        }

        Write("RollStatisticVersions", transaction =>
        {
            foreach (var definition in due)
            {
                // Each missed reset raises the version by one, though just the last is written.
                // With resets a day apart, version 3 due on Monday at 00:00 and rolled on
                // Wednesday at 12:00 passes Monday, Tuesday and Wednesday, and is stored as
                // version 6 with the next reset on Thursday.
                var version = definition.Version;
                var next = FromTicks(definition.NextResetTicks!.Value);
                while (next <= nowUtc)
                {
                    version++;
                    // Counts on from the reset that was due, not from the present time, so a late
                    // call does not shift the schedule. The value is there because a definition
                    // with a next reset has an interval.
                    next = StatisticSchedule.NextReset(definition.ResetInterval, next)!.Value;
                }

                Execute(transaction, "UPDATE statistic_definitions SET version = $version, next_reset_ticks = $next WHERE name = $name;",
                    ("$version", version), ("$next", next.Ticks), ("$name", definition.Name));
            }

            return ServiceOutcome<bool>.Success(true);
        });
        // Still under the definitions gate, so the next thread through it sees the new reset
        // times.
        LoadDefinitions();
    }

    /// <summary>
    /// Starts a version by hand. The next scheduled reset stays where it was, so a statistic with
    /// an interval will still reset at its usual time.
    /// </summary>
    public ServiceOutcome<int> StartNewStatisticVersion(string name)
    {
        // Shares the gate with the scheduled roll, so the version read here is not advanced by
        // that roll in the same store before the update runs.
        lock (_definitionsGate)
        {
            if (!_definitions.TryGetValue(name, out var definition))
            {
                return ServiceError.Of(ServiceErrorCode.StatisticNotFound, $"StartNewStatisticVersion: no statistic \"{name}\"");
            }

            var outcome = Write("StartNewStatisticVersion", transaction =>
            {
                Execute(transaction, "UPDATE statistic_definitions SET version = version + 1 WHERE name = $name;", ("$name", name));
                return ServiceOutcome<int>.Success(definition.Version + 1);
            });
            LoadDefinitions();
            return outcome;
        }
    }

    /// <summary>
    /// Folds the updates into the player's current versions, in one transaction. With a check, each change is shown
    /// to it first (the value before, when that was written, the value after) and a refusal undoes the whole request.
    /// </summary>
    public ServiceOutcome<List<StatisticValue>> UpdateStatistics(string playerId, IReadOnlyList<StatisticUpdate> updates, DateTime nowUtc, StatisticChangeCheck? check = null) =>
        Write("UpdatePlayerStatistics", transaction =>
        {
            var stored = new List<StatisticValue>();
            foreach (var update in updates)
            {
                // Throws for an unknown name, which ends the whole request with a rollback, so
                // names must be checked against Definitions beforehand.
                var definition = _definitions[update.StatisticName];
                // Read within the transaction, so a second update of the same statistic in one
                // request builds on the first. A sum at 10 with updates of 5 and 7 becomes 15 and
                // then 22.
                var (current, currentTicks) = ReadStatisticRow(transaction, playerId, definition.Name, definition.Version);
                // The first value of a version is stored as it is, whatever the aggregation: a
                // maximum that starts with -5 holds -5, not 0.
                long value = current is null
                    ? update.Value
                    : definition.Aggregation switch
                    {
                        StatisticAggregation.Sum => current.Value + update.Value,
                        StatisticAggregation.Max => Math.Max(current.Value, update.Value),
                        StatisticAggregation.Min => Math.Min(current.Value, update.Value),
                        _ => update.Value,
                    };
                // The sum was made in 64 bits, so it cannot wrap around. For example, 2147483640
                // plus 100 is held at 2147483647.
                var clamped = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
                if (check is not null)
                {
                    // Without a row in this version, the check is given the starting point from
                    // StartOfVersion. That affects what the check compares with, not the value
                    // stored.
                    var (before, since) = current is { } known ? (known, FromTicks(currentTicks)) : StartOfVersion(transaction, playerId, definition);
                    if (check(definition.Name, before, since, clamped) is { } refused)
                    {
                        return refused;
                    }
                }

                WriteStatisticRow(transaction, playerId, definition, clamped, nowUtc);
                // Keeps one entry per statistic, with its final value, when a request names the
                // same one more than once.
                stored.RemoveAll(existing => existing.StatisticName == definition.Name);
                stored.Add(new StatisticValue(definition.Name, clamped, definition.Version));
            }

            return ServiceOutcome<List<StatisticValue>>.Success(stored);
        }, stored => Ranked(playerId, stored, nowUtc.Ticks));

    /// <summary>
    /// Inserts or overwrites the row of the definition's version. The value must already be folded
    /// and clamped; rows of earlier versions are not touched.
    /// </summary>
    private void WriteStatisticRow(SqliteTransaction transaction, string playerId, StatisticDefinitionRow definition, int value, DateTime nowUtc) =>
        Execute(transaction, "INSERT INTO statistics (player_id, name, version, value, updated_ticks) VALUES ($id, $name, $version, $value, $now) " +
            "ON CONFLICT (player_id, name, version) DO UPDATE SET value = excluded.value, updated_ticks = excluded.updated_ticks;",
            ("$id", playerId), ("$name", definition.Name), ("$version", definition.Version), ("$value", value), ("$now", nowUtc.Ticks));

    /// <summary>
    /// A null value means the player has no row in this version, which callers must tell apart from
    /// a stored 0; the ticks are then 0 and carry no meaning.
    /// </summary>
    private (long? Value, long Ticks) ReadStatisticRow(SqliteTransaction? transaction, string playerId, string name, int version)
    {
        using var command = Command(transaction, "SELECT value, updated_ticks FROM statistics WHERE player_id = $id AND name = $name AND version = $version;",
            ("$id", playerId), ("$name", name), ("$version", version));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : (null, 0);
    }

    /// <summary>
    /// Where a version's first value starts from: a "last" statistic carries the player's latest value of an earlier
    /// version (the game writes its running total again after a reset), the others start at 0; the time is that
    /// latest update, or the account's creation when there is none.
    /// </summary>
    private (long Before, DateTime Since) StartOfVersion(SqliteTransaction transaction, string playerId, StatisticDefinitionRow definition)
    {
        // Needs no filter on the version, because it is asked just when the current version has no
        // row, so whatever it finds belongs to another version.
        using (var command = Command(transaction, "SELECT value, updated_ticks FROM statistics WHERE player_id = $id AND name = $name ORDER BY updated_ticks DESC LIMIT 1;",
            ("$id", playerId), ("$name", definition.Name)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                // Say the earlier version ended at 500: a statistic that keeps the last value
                // starts from 500, so writing 520 counts as a gain of 20. A sum starts from 0, so
                // the full amount counts. Both measure time from that earlier update.
                return (definition.Aggregation == StatisticAggregation.Last ? reader.GetInt64(0) : 0, FromTicks(reader.GetInt64(1)));
            }
        }

        var created = Scalar(transaction, "SELECT created_ticks FROM accounts WHERE player_id = $id;", ("$id", playerId)) as long?;
        return (0, FromTicks(created ?? 0));
    }

    /// <summary>The player's value and 0-based place in a statistic's current version; null when he has none.</summary>
    public StatisticRank? ReadRank(string name, string playerId)
    {
        var definition = _definitions[name];
        // Reads the value first and leaves the search for the position out when there is none.
        if (ReadStatisticRow(null, playerId, name, definition.Version).Value is not { } value)
        {
            return null;
        }

        // Null too when no position is found for the player.
        return FindPosition(name, definition.Version, playerId) is { } position ? new StatisticRank(name, definition.Version, (int)value, position) : null;
    }

    /// <summary>The player's values in each statistic's current version; older versions are kept but not shown.</summary>
    public List<StatisticValue> ReadStatistics(string playerId)
    {
        var values = new List<StatisticValue>();
        // The join takes the current version from the database and not from the table in memory,
        // so values and versions come from the same moment.
        using var command = Command(null, "SELECT s.name, s.value, s.version FROM statistics s JOIN statistic_definitions d ON d.name = s.name AND d.version = s.version WHERE s.player_id = $id ORDER BY s.name;",
            ("$id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values.Add(new StatisticValue(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)));
        }

        return values;
    }

    // ---- title data ----

    public void ReplaceTitleData(IReadOnlyDictionary<string, string> data) =>
        Write("ReplaceTitleData", transaction =>
        {
            // Deleting and refilling share one transaction, so a reader sees either the old set or
            // the new one. An empty dictionary leaves no title data.
            Execute(transaction, "DELETE FROM title_data;");
            foreach (var (key, value) in data)
            {
                Execute(transaction, "INSERT INTO title_data (key, value) VALUES ($key, $value);", ("$key", key), ("$value", value));
            }

            return ServiceOutcome<bool>.Success(true);
        });

    /// <summary>
    /// Changes or adds one entry and leaves the others, unlike ReplaceTitleData, which drops what
    /// is not in its input.
    /// </summary>
    public ServiceOutcome<bool> SetTitleDataEntry(string key, string value) =>
        Write("SetTitleData", transaction =>
        {
            Execute(transaction, "INSERT INTO title_data (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;", ("$key", key), ("$value", value));
            return ServiceOutcome<bool>.Success(true);
        });

    public Dictionary<string, string> ReadTitleData(IReadOnlyList<string>? keys)
    {
        // As with user data, null means all entries and an empty list means none.
        var wanted = keys is null ? null : new HashSet<string>(keys, StringComparer.Ordinal);
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = Command(null, "SELECT key, value FROM title_data ORDER BY key;");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (wanted is null || wanted.Contains(key))
            {
                data[key] = reader.GetString(1);
            }
        }

        return data;
    }

    // ---- currencies and inventory ----

    public Dictionary<string, int> ReadCurrencies(string playerId)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = Command(null, "SELECT code, amount FROM currencies WHERE player_id = $id ORDER BY code;", ("$id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Balances add up as 64-bit numbers in the database, so one beyond the range of an int
            // is shown as the nearest int instead of wrapping to the other sign.
            result[reader.GetString(0)] = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
        }

        return result;
    }

    /// <summary>
    /// Adds the amount to the balance; a negative amount takes away, and no lower limit is applied
    /// here. The total is clamped in the answer, not in the stored row.
    /// </summary>
    public ServiceOutcome<int> AddCurrency(string playerId, string code, int amount) =>
        Write("AddCurrency", transaction =>
        {
            // Creates the row when the player has none for this code, as can happen with a
            // currency that was not in the list when the account was made.
            Execute(transaction, "INSERT INTO currencies (player_id, code, amount) VALUES ($id, $code, $amount) ON CONFLICT (player_id, code) DO UPDATE SET amount = amount + excluded.amount;",
                ("$id", playerId), ("$code", code), ("$amount", amount));
            var total = Convert.ToInt64(Scalar(transaction, "SELECT amount FROM currencies WHERE player_id = $id AND code = $code;", ("$id", playerId), ("$code", code)), CultureInfo.InvariantCulture);
            return ServiceOutcome<int>.Success((int)Math.Clamp(total, int.MinValue, int.MaxValue));
        });

    /// <summary>
    /// Pass the transaction when calling from inside a write, so the read may run on that
    /// connection and sees rows the write has just added.
    /// </summary>
    public List<ItemInstance> ReadInventory(string playerId, SqliteTransaction? transaction = null)
    {
        var items = new List<ItemInstance>();
        // Items granted together share the same time, so the instance id settles their order and
        // repeated reads list them alike.
        using var command = Command(transaction, "SELECT item_id, instance_id, remaining_uses, granted_ticks FROM inventory WHERE player_id = $id ORDER BY granted_ticks, instance_id;", ("$id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            items.Add(new ItemInstance(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), FromTicks(reader.GetInt64(3))));
        }

        return items;
    }

    public ServiceOutcome<List<ItemInstance>> GrantItems(string playerId, CatalogItem item, int count, DateTime nowUtc) =>
        Write("GrantItems", transaction => ServiceOutcome<List<ItemInstance>>.Success(InsertInstances(transaction, playerId, item, count, nowUtc)));

    /// <summary>
    /// Adds one row with its own id for each item, so a count of 3 gives three instances that are
    /// used up separately. A count of zero or less adds none. The caller supplies the transaction,
    /// so the rows stay or go with the rest of its write.
    /// </summary>
    private List<ItemInstance> InsertInstances(SqliteTransaction transaction, string playerId, CatalogItem item, int count, DateTime nowUtc)
    {
        var granted = new List<ItemInstance>();
        for (var i = 0; i < count; i++)
        {
            var instanceId = SecureTokens.NewInstanceId();
            Execute(transaction, "INSERT INTO inventory (instance_id, player_id, item_id, remaining_uses, granted_ticks) VALUES ($instance, $id, $item, $uses, $now);",
                ("$instance", instanceId), ("$id", playerId), ("$item", item.ItemId), ("$uses", item.Uses), ("$now", nowUtc.Ticks));
            granted.Add(new ItemInstance(item.ItemId, instanceId, item.Uses, nowUtc));
        }

        return granted;
    }

    /// <summary>
    /// Grants the items once per key: a key already used answers the instances it granted then (those still held)
    /// and grants nothing; a key used for another player or item is refused.
    /// </summary>
    public ServiceOutcome<KeyedGrant> GrantItemsOnce(string grantKey, string playerId, CatalogItem item, int count, DateTime nowUtc) =>
        Write("GrantItemsOnce", transaction =>
        {
            string? owner = null;
            string? itemId = null;
            string? instanceIds = null;
            // The key is looked up inside the write, so two requests with the same key at once
            // cannot both find it unused. The reader is closed before the inserts below run.
            using (var command = Command(transaction, "SELECT player_id, item_id, instance_ids FROM grants WHERE grant_key = $key;", ("$key", grantKey)))
            using (var reader = command.ExecuteReader())
            {
                if (reader.Read())
                {
                    (owner, itemId, instanceIds) = (reader.GetString(0), reader.GetString(1), reader.GetString(2));
                }
            }

            if (owner is not null)
            {
                // The player and the item are compared with the first use. A key that was used for
                // a statistic is refused here as well, since its stored item carries the statistic
                // prefix.
                if (owner != playerId || itemId != item.ItemId)
                {
                    return ServiceError.Of(ServiceErrorCode.InvalidParams, $"GrantItemsOnce: the grant key was used for another player or item");
                }

                // Instances used up since then are gone from the inventory and so missing from the
                // answer: of three granted with one consumed, the repeat lists two.
                var earlier = instanceIds!.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
                return ServiceOutcome<KeyedGrant>.Success(new KeyedGrant(false, ReadInventory(playerId, transaction).Where(instance => earlier.Contains(instance.ItemInstanceId)).ToList()));
            }

            var granted = InsertInstances(transaction, playerId, item, count, nowUtc);

            // Stored in the same transaction as the items. If it were written separately, a
            // failure in between could leave items without their key, and a retry would grant them
            // again.
            Execute(transaction, "INSERT INTO grants (grant_key, player_id, item_id, instance_ids, granted_ticks) VALUES ($key, $id, $item, $instances, $now);",
                ("$key", grantKey), ("$id", playerId), ("$item", item.ItemId), ("$instances", string.Join(',', granted.Select(instance => instance.ItemInstanceId))), ("$now", nowUtc.Ticks));
            return ServiceOutcome<KeyedGrant>.Success(new KeyedGrant(true, granted));
        });

    /// <summary>
    /// Adds to the statistic once per key, the key and the add in one transaction: the same key again adds nothing and
    /// answers <see cref="KeyedStatistic.IsNew"/> false with the value as it stands; a key used for another player or
    /// statistic is refused.
    /// </summary>
    public ServiceOutcome<KeyedStatistic> AddToStatisticOnce(string grantKey, string playerId, string name, int amount, DateTime nowUtc) =>
        Write("AddToStatisticOnce", transaction =>
        {
            var definition = _definitions[name];
            // For a statistic named wins the marker is statistic:wins, which cannot match an
            // item's id, so item grants and statistic adds can share the key table.
            var marker = StatisticGrantPrefix + name;
            using (var command = Command(transaction, "SELECT player_id, item_id FROM grants WHERE grant_key = $key;", ("$key", grantKey)))
            using (var reader = command.ExecuteReader())
            {
                if (reader.Read())
                {
                    // The repeat reads the value in the present version. If the statistic has been
                    // reset since the first call and the player has no row yet, it answers 0.
                    return reader.GetString(0) != playerId || reader.GetString(1) != marker
                        ? ServiceError.Of(ServiceErrorCode.InvalidParams, "AddToStatisticOnce: the grant key was used for another player or statistic")
                        : ServiceOutcome<KeyedStatistic>.Success(new KeyedStatistic(false, new StatisticValue(name, (int)(ReadStatisticRow(transaction, playerId, name, definition.Version).Value ?? 0), definition.Version)));
                }
            }

            // A missing row counts as 0, and the amount is added whatever the statistic's
            // aggregation is. Being 64-bit, the sum can be clamped before it is stored.
            var current = ReadStatisticRow(transaction, playerId, name, definition.Version).Value ?? 0;
            var value = (int)Math.Clamp(current + amount, int.MinValue, int.MaxValue);
            WriteStatisticRow(transaction, playerId, definition, value, nowUtc);
            // For a statistic the instance_ids column holds the amount as text. The branch for
            // repeated keys above does not read it, and GrantItemsOnce refuses such a key before
            // it would split it.
            Execute(transaction, "INSERT INTO grants (grant_key, player_id, item_id, instance_ids, granted_ticks) VALUES ($key, $id, $item, $amount, $now);",
                ("$key", grantKey), ("$id", playerId), ("$item", marker), ("$amount", amount.ToString(CultureInfo.InvariantCulture)), ("$now", nowUtc.Ticks));
            return ServiceOutcome<KeyedStatistic>.Success(new KeyedStatistic(true, new StatisticValue(name, value, definition.Version)));
        }, stored =>
        {
            // A repeated key changed no value, so the ranks are left as they are.
            if (stored.IsNew)
            {
                Ranked(playerId, [stored.Value], nowUtc.Ticks);
            }
        });

    /// <summary>Adds to the player's value in the statistic's current version (from 0 when he has none); the boards already read take it up, as a client's write.</summary>
    public ServiceOutcome<StatisticValue> AddToStatistic(string playerId, string name, int amount, DateTime nowUtc) =>
        Write("AddToStatistic", transaction =>
        {
            var definition = _definitions[name];
            var current = ReadStatisticRow(transaction, playerId, name, definition.Version).Value ?? 0;
            // Adds directly and does not apply the aggregation, unlike UpdateStatistics: adding 5
            // to a maximum of 10 stores 15. The result is held within the range of an int.
            var value = (int)Math.Clamp(current + amount, int.MinValue, int.MaxValue);
            WriteStatisticRow(transaction, playerId, definition, value, nowUtc);
            return ServiceOutcome<StatisticValue>.Success(new StatisticValue(name, value, definition.Version));
        }, stored => Ranked(playerId, [stored], nowUtc.Ticks));

    /// <summary>
    /// Takes uses from one item instance and answers how many are left. The read and the change
    /// share a write transaction, so two calls at once cannot both spend the same last use.
    /// </summary>
    public ServiceOutcome<ConsumeItemResult> ConsumeItem(string playerId, string instanceId, int count) =>
        Write("ConsumeItem", transaction =>
        {
            string? itemId = null;
            var remaining = 0;
            using (var command = Command(transaction, "SELECT item_id, remaining_uses FROM inventory WHERE instance_id = $instance AND player_id = $id;", ("$instance", instanceId), ("$id", playerId)))
            using (var reader = command.ExecuteReader())
            {
                if (reader.Read())
                {
                    itemId = reader.GetString(0);
                    remaining = reader.GetInt32(1);
                }
            }

            // Also the answer for an instance that another player holds, because the lookup asks
            // for both the instance and the player.
            if (itemId is null)
            {
                return ServiceError.Of(ServiceErrorCode.ItemNotFound, $"ConsumeItem: player {playerId} holds no item instance \"{instanceId}\"");
            }

            // All or nothing: with 2 uses left, asking for 3 takes none.
            if (remaining < count)
            {
                return ServiceError.Of(ServiceErrorCode.NoRemainingUses, $"ConsumeItem: item instance \"{instanceId}\" has {remaining} uses left, {count} asked");
            }

            remaining -= count;
            // An instance with no uses left is removed and not kept at 0. With 5 uses, taking 3
            // leaves 2, and taking 2 more deletes the row, so a further call finds no such item.
            if (remaining == 0)
            {
                // The instance id alone is enough here, as the lookup above has confirmed in this
                // transaction that the player holds it.
                Execute(transaction, "DELETE FROM inventory WHERE instance_id = $instance;", ("$instance", instanceId));
            }
            else
            {
                Execute(transaction, "UPDATE inventory SET remaining_uses = $left WHERE instance_id = $instance;", ("$left", remaining), ("$instance", instanceId));
            }

            return ServiceOutcome<ConsumeItemResult>.Success(new ConsumeItemResult(instanceId, itemId, remaining));
        });
}
