using Microsoft.Data.Sqlite;

namespace Quillon.Engine.Storage;

/// <summary>
/// The key-value store in one SQLite file. Every write is its own transaction, and a batch of several keys is
/// one, so a crash or a killed process leaves either the old or the new values, never half a record.
/// </summary>
public sealed class SqliteKeyValueStorage : KeyValueStorage, IDisposable
{
    public const string DefaultFileName = "prefs.sqlite";

    private const int SqliteNotADatabase = 26;
    private const int SqliteCorrupt = 11;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private bool _disposed;

    /// <param name="filePath">The database file; created with its folder when missing.</param>
    /// <param name="reportError">Told when a damaged file had to be moved aside.</param>
    public SqliteKeyValueStorage(string filePath, Action<string>? reportError = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        (_connection, var stored, KeptAsideAt) = OpenOrRecover(FilePath, reportError);
        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsert.Parameters.Add("$real", SqliteType.Real);
        _upsert.Parameters.Add("$text", SqliteType.Text);
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        Load(stored);
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable store was moved before this one started empty; none when the store opened as it was.</summary>
    public string? KeptAsideAt { get; }

    /// <summary>The store of a data folder, in its usual file.</summary>
    public static SqliteKeyValueStorage InFolder(string folder, Action<string>? reportError = null) =>
        new(Path.Combine(folder, DefaultFileName), reportError);

    public override void Save()
    {
        lock (Gate)
        {
            ThrowIfDisposed(nameof(Save));
            using var checkpoint = _connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(FULL)";
            checkpoint.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
            {
                return;
            }

            Save();
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }

    protected override void Persist(string key, StoredValue value)
    {
        ThrowIfDisposed("Set" + value.Kind);
        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$kind"].Value = (int)value.Kind;
        _upsert.Parameters["$int"].Value = value.Int;
        _upsert.Parameters["$real"].Value = (double)value.Float;
        _upsert.Parameters["$text"].Value = value.Text;
        _upsert.ExecuteNonQuery();
    }

    protected override void PersistTogether(IReadOnlyList<KeyValuePair<string, StoredValue>> values)
    {
        ThrowIfDisposed(nameof(SetStrings));
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        try
        {
            foreach (var (key, value) in values)
            {
                Persist(key, value);
            }

            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    protected override void Remove(string key)
    {
        ThrowIfDisposed(nameof(DeleteKey));
        _delete.Parameters["$key"].Value = key;
        _delete.ExecuteNonQuery();
    }

    protected override void RemoveAll()
    {
        ThrowIfDisposed(nameof(DeleteAll));
        using var command = _connection.CreateCommand();
        command.CommandText = "DELETE FROM prefs";
        command.ExecuteNonQuery();
    }

    private static (SqliteConnection Connection, List<KeyValuePair<string, StoredValue>> Values, string? KeptAsideAt) OpenOrRecover(
        string filePath, Action<string>? reportError)
    {
        if (Directory.Exists(filePath))
        {
            var aside = FreeAsideName(filePath);
            Directory.Move(filePath, aside);
            reportError?.Invoke($"SqliteKeyValueStorage: the store {filePath} is a folder, not a file; moved it to {aside} and started an empty one");
            var (fresh, values) = OpenAndRead(filePath);
            return (fresh, values, aside);
        }

        // The store is made with its table at once, so a file of no bytes is one whose writing was lost (a full
        // disk, a cut copy): it is damaged like any other, not a store that was simply empty.
        if (File.Exists(filePath) && new FileInfo(filePath).Length == 0)
        {
            return StartAfresh(filePath, "it is empty, zero bytes long", reportError);
        }

        bool existed = File.Exists(filePath);
        try
        {
            var (connection, values) = OpenAndRead(filePath);
            return (connection, values, null);
        }
        catch (SqliteException error) when (error.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            return StartAfresh(filePath, error.Message, reportError);
        }
        catch (SqliteException) when (!existed)
        {
            // A store this start began to make and could not (a full disk) is taken away again, so the next start
            // does not find an empty file to keep aside as damaged.
            SqliteConnection.ClearAllPools();
            foreach (var made in new[] { filePath, filePath + "-wal", filePath + "-shm" })
            {
                if (File.Exists(made) && new FileInfo(made).Length == 0)
                {
                    File.Delete(made);
                }
            }

            throw;
        }
    }

    // A damaged file is kept beside the new one, so nothing the player had is thrown away.
    private static (SqliteConnection, List<KeyValuePair<string, StoredValue>>, string?) StartAfresh(string filePath, string why, Action<string>? reportError)
    {
        var aside = FreeAsideName(filePath);
        SqliteConnection.ClearAllPools();
        File.Move(filePath, aside);
        foreach (var companion in new[] { "-wal", "-shm" })
        {
            if (File.Exists(filePath + companion))
            {
                File.Move(filePath + companion, aside + companion, overwrite: true);
            }
        }

        reportError?.Invoke($"SqliteKeyValueStorage: the store {filePath} could not be read ({why}); moved it to {aside} and started an empty one");
        var (connection, values) = OpenAndRead(filePath);
        return (connection, values, aside);
    }

    // A name no earlier damaged store holds, so a second recovery in the same second keeps the first one's file.
    private static string FreeAsideName(string filePath)
    {
        var stamp = filePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return aside;
    }

    private static (SqliteConnection, List<KeyValuePair<string, StoredValue>>) OpenAndRead(string filePath)
    {
        var connection = Open(filePath);
        try
        {
            return (connection, ReadAll(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Open(string filePath)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            setup.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " +
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
                "int_value INTEGER NOT NULL, real_value REAL NOT NULL, text_value TEXT NOT NULL)";
            setup.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static List<KeyValuePair<string, StoredValue>> ReadAll(SqliteConnection connection)
    {
        var values = new List<KeyValuePair<string, StoredValue>>();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
        using var reader = query.ExecuteReader();
        while (reader.Read())
        {
            var kind = (StoredValueKind)reader.GetInt32(1);
            StoredValue value = kind switch
            {
                StoredValueKind.Int => StoredValue.Of(unchecked((int)reader.GetInt64(2))),
                StoredValueKind.Float => StoredValue.Of((float)reader.GetDouble(3)),
                StoredValueKind.String => StoredValue.Of(reader.GetString(4)),
                _ => default,
            };
            if (value.Kind != default)
            {
                values.Add(new(reader.GetString(0), value));
            }
        }

        return values;
    }

    private void ThrowIfDisposed(string operation)
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(SqliteKeyValueStorage), $"{operation}: the store {FilePath} is closed");
        }
    }
}
