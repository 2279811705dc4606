/*
 * Checks that chat channels live in the backend's SQLite file and not just in memory. Players act
 * through the fixture's world, which is then restarted over the same file, and what they find
 * afterwards is compared with what was written. One test reads the file directly while the world
 * runs, and another rebuilds an older schema in it to force the upgrade. Time is moved by the
 * fixture's clock, so the expiry of a channel needs no waiting.
 */
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Chat;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;
using Quillon.Services.World;

namespace Quillon.Services.Tests.World;

/// <summary>Channels in the backend's file: stored before the answer, back after a restart, the file's schema upgraded.</summary>
public sealed class ChannelPersistenceTests : IDisposable
{
    /// <summary>
    /// TeamLeader holds the id of the channel's owner, and TeamPlayers is a key reserved to that
    /// owner, so the tests must write TeamLeader first.
    /// </summary>
    private static readonly ChatChannelOptions Party = new()
    {
        MaxSubscribers = 3,
        PublishSubscribers = true,
        WritePolicy = new ChannelWritePolicy { OwnerKey = "TeamLeader", OwnerKeys = ["TeamPlayers"], WriteOnceKeys = ["IsCustomGame"] },
    };

    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void After_a_restart_the_accounts_the_party_channel_with_its_properties_and_options_and_the_chat_lines_are_there()
    {
        var ann = _world.InChat("ann");
        var bob = _world.InChat("bob");
        ann.Subscribe("P1", Party);
        bob.Subscribe("P1", Party);
        // A null error means the write was taken. Ann becomes owner here, which the write of
        // TeamPlayers below relies on.
        Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("TeamLeader", TypedValue.Text(ann.Id)))).Error);
        var slots = TypedValue.Map(TypedValueMap.Of((ann.Id, TypedValue.Int32(0)), (bob.Id, TypedValue.Int32(1))));
        Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("TeamPlayers", slots))).Error);
        Assert.Null(bob.TryWriteChannel("P1", TypedValueMap.Of((bob.Id, TypedValue.Array(TypedValue.Text("Bob"), TypedValue.Int32(150))))).Error);
        // Ownership passes to bob last, after ann has made her own writes as owner.
        Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("TeamLeader", TypedValue.Text(bob.Id)))).Error);
        // The spoken line is the third text of the array, which is where the check after the
        // restart reads it.
        ann.Publish("P1", TypedValue.Array(TypedValue.UInt8(10), TypedValue.TextArray([ann.Id, "Ann", "hi", "P1", "12:00"])));
        bob.Publish("P1", TypedValue.Array(TypedValue.UInt8(10), TypedValue.TextArray([bob.Id, "Bob", "hello", "P1", "12:01"])));

        _world.Restart();
        // The world object was replaced by the restart, so ann needs a new player on the new
        // world, built from her same backend login.
        var annBack = new WorldPlayer("ann", Login("ann").PlayFabId, Login("ann").SessionTicket, _world.World, _world.Backend.Log);
        annBack.ConnectChat();
        // Empty options are passed on purpose: the limit of 3 seen below must come from the file,
        // not from this call.
        var back = annBack.Subscribe("P1", new ChatChannelOptions());

        Assert.Equal(ann.Id, annBack.Id);
        Assert.False(back.Created);
        Assert.Equal(3, back.Channel.MaxSubscribers);
        // Subscriptions do not survive a restart: bob was in the channel before it and is not
        // listed now.
        Assert.Equal([annBack.Id], back.Channel.Subscribers);
        // TeamLeader was written twice but keeps its first place, so rewriting a key does not move
        // it to the end.
        Assert.Equal(["TeamLeader", "TeamPlayers", bob.Id], back.Channel.Properties.Keys);
        Assert.Equal(TypedValue.Text(bob.Id), back.Channel.Properties["TeamLeader"]);
        Assert.Equal(["hi", "hello"], annBack.ChannelMessages.Select(delivered => delivered.Message.Payload.AsArray[1].AsTextArray[2]));
        Assert.Equal([ann.Id, bob.Id], annBack.ChannelMessages.Select(delivered => delivered.Message.Sender));

        // The policy came back too: bob holds the owner key but is away, so ann may take it.
        Assert.Equal(Quillon.Services.Calls.ServiceErrorCode.NotAllowed, annBack.TryWriteChannel("P1", TypedValueMap.Of(("IsCustomGame", TypedValue.True), (bob.Id, TypedValue.Null))).Error?.Code);
        Assert.Null(annBack.TryWriteChannel("P1", TypedValueMap.Of(("TeamLeader", TypedValue.Text(annBack.Id)))).Error);
    }

    [Fact]
    public void A_channel_that_was_in_use_when_the_host_stopped_is_kept_for_ten_minutes_after_the_restart()
    {
        var ann = _world.InChat("ann");
        ann.Subscribe("P1");
        ann.Publish("P1", TypedValue.Text("line"));
        // Ann is still subscribed during these two hours, so the channel does not run out before
        // the restart.
        _world.Clock.Advance(TimeSpan.FromHours(2));

        _world.Restart();
        // Nine minutes is inside the ten the channel is kept without subscribers, so early finds
        // it and does not create it.
        _world.Clock.Advance(TimeSpan.FromMinutes(9));
        var early = _world.InChat("early");
        Assert.False(early.Subscribe("P1").Created);
        // Early has to leave again, otherwise the channel would stay in use and could not expire
        // in the next step.
        Support.Calls.Expect<ChatUnsubscribeResult>(early.Chat, (ok, fail) => early.Chat.Unsubscribe(new ChatUnsubscribeRequest { Channel = "P1" }, ok, fail));

        _world.Clock.Advance(TimeSpan.FromMinutes(10));
        var late = _world.InChat("late");
        // Ten minutes after the last subscriber left, the name is free: the channel is made anew
        // and the old line is gone with it.
        Assert.True(late.Subscribe("P1").Created);
        Assert.Empty(late.ChannelMessages);
    }

    [Fact]
    public void Every_change_is_committed_before_the_answer_comes()
    {
        var ann = _world.InChat("ann");
        ann.Subscribe("P1");
        ann.Publish("P1", TypedValue.Int32(1));
        Assert.Null(ann.TryWriteChannel("P1", TypedValueMap.Of(("K", TypedValue.Int32(2)))).Error);

        // A separate reader of the file sees each answered change while the world still runs.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _world.Backend.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        reader.Open();
        // SQLite integers come back as long, so the expected value is 1L; a plain 1 would not
        // equal the boxed result.
        Assert.Equal(1L, Scalar(reader, "SELECT COUNT(*) FROM chat_channels WHERE name = 'P1';"));
        Assert.Equal(1L, Scalar(reader, "SELECT COUNT(*) FROM chat_messages WHERE channel = 'P1';"));
        Assert.Equal(1L, Scalar(reader, "SELECT COUNT(*) FROM chat_channel_properties WHERE channel = 'P1' AND key = 'K';"));
        Assert.Equal((long)BackendSchema.CurrentVersion, Scalar(reader, "PRAGMA user_version;"));
    }

    [Fact]
    public void A_backend_file_from_before_the_channels_is_upgraded_with_its_accounts_kept()
    {
        var playerId = _world.Player("ann").Id;
        // Both worlds are closed before the file is altered, so neither holds it open or writes to
        // it while tables are dropped.
        _world.World.Dispose();
        _world.Backend.World.Dispose();
        // The using block and the missing pool close the file completely before Restart opens it
        // again.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _world.Backend.DatabasePath, Pooling = false }.ToString()))
        {
            connection.Open();
            // The file as it was just before the channels' step: neither its tables nor those of any later step.
            var step = BackendSchema.Migrations.ToList().FindIndex(migration => migration.AddedTables.Contains("chat_channels"));
            // Later steps are undone too, with their tables found from the migration list, so a
            // step added at the end needs no change here.
            var later = string.Concat(BackendSchema.Migrations.Skip(step + 1).SelectMany(migration => migration.AddedTables).Select(table => "DROP TABLE " + table + "; "));
            // The version is set to step + 1, the one the channels' step starts from: if that step
            // had index 0, the file would be marked version 1. Messages and properties are dropped
            // before the channels they name.
            Execute(connection, later + "DROP TABLE chat_messages; DROP TABLE chat_channel_properties; DROP TABLE chat_channels; PRAGMA user_version = " + (step + 1) + ";");
        }

        _world.Restart();
        var ann = _world.InChat("ann");

        Assert.Equal(playerId, ann.Id);
        // Created is true because the upgrade brings back empty tables, while the account above
        // kept its id.
        Assert.True(ann.Subscribe("P1").Created);
        Assert.Empty(_world.Backend.World.StartProblems);
    }

    /// <summary>
    /// The device name leads back to the same backend account on each call, which is why the id
    /// after the restart can be compared with the earlier one.
    /// </summary>
    private LoginResult Login(string name) => _world.Backend.LoggedIn("device-" + name).Login;

    /// <summary>
    /// Returns the first column of the first row, or null when the query gives no row.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Runs a whole batch of statements separated by semicolons in one call, which the table drops
    /// above depend on.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
