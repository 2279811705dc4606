using Quillon.Services.Backend.InProcess.Store;

namespace Quillon.Services.World.Chat;

/// <summary>
/// The chat channels' tables in the backend's file: one upgrade step of the backend schema, run once inside the
/// store's upgrade transaction. Values are typed-value blobs; times are UTC ticks.
/// </summary>
internal static class ChannelSchema
{
    public static readonly string[] Tables = ["chat_channels", "chat_channel_properties", "chat_messages"];

    public const string CreateTables = """
        CREATE TABLE chat_channels (
            app_id TEXT NOT NULL,
            app_version TEXT NOT NULL,
            name TEXT NOT NULL,
            max_subscribers INTEGER NOT NULL,
            publish_subscribers INTEGER NOT NULL,
            write_policy BLOB,
            created_ticks INTEGER NOT NULL,
            emptied_ticks INTEGER,
            last_message_id INTEGER NOT NULL,
            PRIMARY KEY (app_id, app_version, name)
        );
        CREATE TABLE chat_channel_properties (
            app_id TEXT NOT NULL,
            app_version TEXT NOT NULL,
            channel TEXT NOT NULL,
            key TEXT NOT NULL,
            position INTEGER NOT NULL,
            value BLOB NOT NULL,
            PRIMARY KEY (app_id, app_version, channel, key),
            FOREIGN KEY (app_id, app_version, channel) REFERENCES chat_channels(app_id, app_version, name) ON DELETE CASCADE
        );
        CREATE TABLE chat_messages (
            app_id TEXT NOT NULL,
            app_version TEXT NOT NULL,
            channel TEXT NOT NULL,
            message_id INTEGER NOT NULL,
            sender TEXT NOT NULL,
            payload BLOB NOT NULL,
            sent_ticks INTEGER NOT NULL,
            PRIMARY KEY (app_id, app_version, channel, message_id),
            FOREIGN KEY (app_id, app_version, channel) REFERENCES chat_channels(app_id, app_version, name) ON DELETE CASCADE
        );
        """;

    /// <summary>The upgrade step: makes the three tables.</summary>
    public static BackendMigration Step { get; } = new("chat channels", Tables, CreateTables);
}
