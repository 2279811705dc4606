/*
 * Turns channels, their properties and their kept messages into rows and back, with values and
 * write policies held as encoded typed-value blobs. LoadAll rebuilds the channels from the three
 * tables; each changing method hands its SQL to Write, which wraps it in one transaction, while
 * Key, Execute and Command build the parameters and statements. The store does not alter the
 * Channel a caller passes in: the caller updates memory itself once the write has returned. The
 * tables must exist before Open is called, since nothing here creates them.
 */
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Quillon.Services.World.Chat;

/// <summary>
/// The channels in the backend's SQLite file, on a connection of their own (the file is in WAL mode, so the
/// backend's connection and this one take turns). Each change is one transaction, committed before the world
/// answers. Not thread-safe: the world serialises.
/// </summary>
internal sealed class ChannelStore : IDisposable
{
    /// <summary>
    /// Owned by this store and closed by Dispose. Reads and transactions share it, so two callers
    /// at once would run into each other's transaction.
    /// </summary>
    private readonly SqliteConnection _connection;

    private ChannelStore(SqliteConnection connection)
    {
        _connection = connection;
    }

    /// <summary>Opens the file the backend world has already opened and upgraded.</summary>
    public static ChannelStore Open(string path)
    {
        var connection = BackendStore.Connect(path);
        // SQLite itself now waits up to 5 seconds for a lock held by the backend's connection
        // before it reports the file busy. The setting belongs to the connection, not to the file,
        // so each new connection must set it again.
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA busy_timeout = 5000;";
            command.ExecuteNonQuery();
        }

        return new ChannelStore(connection);
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>Every stored channel; an entry whose value cannot be read is left out and reported.</summary>
    public List<Channel> LoadAll(Action<string> problem)
    {
        // Keyed like the table's primary key, so the two later queries can find the parent of each
        // row. Channels must therefore be read first.
        var channels = new Dictionary<(string, string, string), Channel>();
        using (var command = Command(null, "SELECT app_id, app_version, name, max_subscribers, publish_subscribers, write_policy, created_ticks, emptied_ticks, last_message_id FROM chat_channels;"))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var partition = new ServicePartition(reader.GetString(0), reader.GetString(1));
                var name = reader.GetString(2);
                ChannelWritePolicy? policy = null;
                // NULL means a channel without a policy, which is not the same as a policy that
                // cannot be read. Loading the latter with a null policy would lift the write rules
                // from its properties, so the whole channel is left out.
                if (!reader.IsDBNull(5) && !TryReadPolicy((byte[])reader[5], out policy))
                {
                    problem($"the write policy of channel \"{name}\" cannot be read; the channel is left out");
                    continue;
                }

                var options = new ChatChannelOptions { MaxSubscribers = reader.GetInt32(3), PublishSubscribers = reader.GetInt32(4) != 0, WritePolicy = policy };
                // The message counter comes from the channel's own row, not from the newest
                // message loaded, so ids go on rising even when the last message cannot be
                // decoded.
                var channel = new Channel(partition, name, options, Ticks(reader.GetInt64(6)))
                {
                    EmptiedUtc = reader.IsDBNull(7) ? null : Ticks(reader.GetInt64(7)),
                    LastMessageId = reader.GetInt64(8),
                };
                channels[(partition.AppId, partition.AppVersion, name)] = channel;
            }
        }

        // Rows of different channels may interleave, but within one channel the keys arrive in the
        // order they were first written: positions 1 and 2 of one channel and 1 of another still
        // leave each in its own order.
        using (var command = Command(null, "SELECT app_id, app_version, channel, key, value FROM chat_channel_properties ORDER BY position;"))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // A row whose channel was left out above is passed over without a report of its
                // own, as the channel has been reported already.
                if (channels.TryGetValue((reader.GetString(0), reader.GetString(1), reader.GetString(2)), out var channel))
                {
                    var value = TypedValueCodec.Decode((byte[])reader[4]);
                    if (value.IsSuccess)
                    {
                        channel.Properties[reader.GetString(3)] = value.Value!;
                    }
                    else
                    {
                        problem($"the property \"{reader.GetString(3)}\" of channel \"{channel.Name}\" cannot be read and is left out: {value.Error!.Message}");
                    }
                }
            }
        }

        // The ascending ids matter: ChatWorld trims History by index and takes its newest messages
        // from the end, so History must be sorted oldest first.
        using (var command = Command(null, "SELECT app_id, app_version, channel, message_id, sender, payload, sent_ticks FROM chat_messages ORDER BY message_id;"))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                if (channels.TryGetValue((reader.GetString(0), reader.GetString(1), reader.GetString(2)), out var channel))
                {
                    var payload = TypedValueCodec.Decode((byte[])reader[5]);
                    if (payload.IsSuccess)
                    {
                        // Stored without the flag; Subscribe sets FromHistory on the copies it
                        // sends.
                        channel.History.Add(new ChatChannelMessage(reader.GetInt64(3), reader.GetString(4), payload.Value!, Ticks(reader.GetInt64(6)), FromHistory: false));
                    }
                    else
                    {
                        problem($"message {reader.GetInt64(3)} of channel \"{channel.Name}\" cannot be read and is left out: {payload.Error!.Message}");
                    }
                }
            }
        }

        return [.. channels.Values];
    }

    /// <summary>
    /// A new row starts with no emptied time and counter 0, so the first message published gets id
    /// 1. A second channel of the same name in the partition breaks the primary key and throws.
    /// </summary>
    public void Create(Channel channel) => Write(transaction =>
        Execute(transaction, "INSERT INTO chat_channels (app_id, app_version, name, max_subscribers, publish_subscribers, write_policy, created_ticks, emptied_ticks, last_message_id) " +
            "VALUES ($app, $version, $name, $max, $publish, $policy, $created, NULL, 0);",
            Key(channel, "$name"), ("$max", channel.MaxSubscribers), ("$publish", channel.PublishSubscribers ? 1 : 0),
            ("$policy", channel.WritePolicy is null ? null : PolicyBytes(channel.WritePolicy)), ("$created", channel.CreatedUtc.Ticks)));

    /// <summary>
    /// A time marks the channel as empty since then; null marks it as in use again.
    /// </summary>
    public void SetEmptied(Channel channel, DateTime? emptiedUtc) => Write(transaction =>
        Execute(transaction, "UPDATE chat_channels SET emptied_ticks = $emptied WHERE app_id = $app AND app_version = $version AND name = $name;",
            Key(channel, "$name"), ("$emptied", emptiedUtc?.Ticks)));

    /// <summary>
    /// Names only the channel's row. Its properties and messages go through the schema's ON DELETE
    /// CASCADE, which SQLite follows only while foreign keys are enforced on the connection.
    /// </summary>
    public void Delete(Channel channel) => Write(transaction =>
        Execute(transaction, "DELETE FROM chat_channels WHERE app_id = $app AND app_version = $version AND name = $name;", Key(channel, "$name")));

    /// <summary>Stores a message and forgets those older than the oldest one kept.</summary>
    public void AddMessage(Channel channel, ChatChannelMessage message, long oldestKeptId) => Write(transaction =>
    {
        // Message, trimming and counter share one transaction, so a stop midway cannot leave a
        // stored message whose id the counter would hand out again.
        Execute(transaction, "INSERT INTO chat_messages (app_id, app_version, channel, message_id, sender, payload, sent_ticks) VALUES ($app, $version, $channel, $id, $sender, $payload, $sent);",
            Key(channel, "$channel"), ("$id", message.Id), ("$sender", message.Sender), ("$payload", TypedValueCodec.Encode(message.Payload)), ("$sent", message.SentUtc.Ticks));
        // With oldest 6, rows 5 to 8 become 6 to 8. With oldest 0 nothing goes, because ids start
        // at 1.
        Execute(transaction, "DELETE FROM chat_messages WHERE app_id = $app AND app_version = $version AND channel = $channel AND message_id < $oldest;",
            Key(channel, "$channel"), ("$oldest", oldestKeptId));
        Execute(transaction, "UPDATE chat_channels SET last_message_id = $id WHERE app_id = $app AND app_version = $version AND name = $channel;",
            Key(channel, "$channel"), ("$id", message.Id));
    });

    /// <summary>Writes the keys in place (a rewritten key keeps its position, a new one goes last); null removes.</summary>
    public void WriteProperties(Channel channel, TypedValueMap written) => Write(transaction =>
    {
        // The whole map is one transaction: if one key fails, none of the others is kept.
        foreach (var (key, value) in written)
        {
            if (value.IsNull)
            {
                Execute(transaction, "DELETE FROM chat_channel_properties WHERE app_id = $app AND app_version = $version AND channel = $channel AND key = $key;",
                    Key(channel, "$channel"), ("$key", key));
            }
            else
            {
                // The position is one past the channel's highest: after 1, 2 and 4 a new key gets
                // 5. On a conflict just the value is replaced, so the computed position is dropped
                // and the old one stays. A key removed and written again goes last.
                Execute(transaction, "INSERT INTO chat_channel_properties (app_id, app_version, channel, key, position, value) " +
                    "VALUES ($app, $version, $channel, $key, (SELECT COALESCE(MAX(position), 0) + 1 FROM chat_channel_properties WHERE app_id = $app AND app_version = $version AND channel = $channel), $value) " +
                    "ON CONFLICT (app_id, app_version, channel, key) DO UPDATE SET value = excluded.value;",
                    Key(channel, "$channel"), ("$key", key), ("$value", TypedValueCodec.Encode(value)));
            }
        }
    });

    /// <summary>
    /// If the body throws, Commit is not reached and disposing the transaction rolls it back; the
    /// exception goes on to the caller.
    /// </summary>
    private void Write(Action<SqliteTransaction> body)
    {
        using var transaction = _connection.BeginTransaction();
        body(transaction);
        transaction.Commit();
    }

    /// <summary>
    /// The parameter name varies because the channel's name is the column "name" in its own table
    /// and "channel" in the other two.
    /// </summary>
    private static (string Name, object? Value)[] Key(Channel channel, string nameParameter) =>
        [("$app", channel.Partition.AppId), ("$version", channel.Partition.AppVersion), (nameParameter, channel.Name)];

    private void Execute(SqliteTransaction transaction, string sql, (string Name, object? Value)[] key, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(transaction, sql, [.. key, .. parameters]);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The provider refuses a command without the transaction pending on its connection, so writes
    /// must pass theirs; LoadAll reads outside one and passes null. The caller disposes the
    /// command.
    /// </summary>
    private SqliteCommand Command(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            // The provider takes DBNull for SQL NULL and throws on a plain null value.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>
    /// The file holds bare ticks, so the UTC kind has to be put back here.
    /// </summary>
    private static DateTime Ticks(long ticks) => new(ticks, DateTimeKind.Utc);

    /// <summary>
    /// TryReadPolicy looks for these three names and kinds. Renaming one here makes policies
    /// already stored unreadable, and their channels are then left out on load.
    /// </summary>
    private static byte[] PolicyBytes(ChannelWritePolicy policy) => TypedValueCodec.Encode(TypedValue.Map(TypedValueMap.Of(
        ("OwnerKey", TypedValue.Text(policy.OwnerKey)),
        ("OwnerKeys", TypedValue.TextArray(policy.OwnerKeys)),
        ("WriteOnceKeys", TypedValue.TextArray(policy.WriteOnceKeys)))));

    private static bool TryReadPolicy(byte[] bytes, out ChannelWritePolicy? policy)
    {
        policy = null;
        var decoded = TypedValueCodec.Decode(bytes);
        if (!decoded.IsSuccess || decoded.Value!.Kind != TypedValueKind.Map)
        {
            return false;
        }

        var map = decoded.Value.AsMap;
        // All three entries must be present with the right kind, even when an array is empty;
        // further entries are ignored.
        if (!map.TryGetValue("OwnerKey", out var owner) || owner.Kind != TypedValueKind.Text
            || !map.TryGetValue("OwnerKeys", out var ownerKeys) || ownerKeys.Kind != TypedValueKind.TextArray
            || !map.TryGetValue("WriteOnceKeys", out var onceKeys) || onceKeys.Kind != TypedValueKind.TextArray)
        {
            return false;
        }

        policy = new ChannelWritePolicy
        {
            OwnerKey = owner.AsText!,
            OwnerKeys = ownerKeys.AsTextArray.OfType<string>().ToArray(),
            WriteOnceKeys = onceKeys.AsTextArray.OfType<string>().ToArray(),
        };
        return true;
    }
}
