/*
 * Proves that a database written in the version 1 layout opens in the current backend with its
 * data usable. The old file is built by hand with plain SQL, because the store itself works with
 * the current layout. Opening a world on it runs the migrations, after which the test logs in and
 * uses the old account through normal calls. A second test checks that a new file ends at the same
 * version and that reopening changes nothing.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class MigrationTests : IDisposable
{
    /// <summary>
    /// Both ids keep to the 16 upper-case hexadecimal digits that the backend gives to players.
    /// </summary>
    private const string PlayerId = "0123456789ABCDEF";
    private const string FriendId = "FEDCBA9876543210";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void A_version_1_file_migrates_to_the_current_version_with_its_data_intact()
    {
        // The fixture has already created a current database at this path. Its world must let go
        // of the file before it is deleted and replaced, and the new world may open only after the
        // old layout is complete.
        _backend.World.Dispose();
        File.Delete(_backend.DatabasePath);
        WriteVersion1File(_backend.DatabasePath);

        using var world = _backend.OpenWorld();

        Assert.Empty(world.StartProblems);
        Assert.Equal(BackendSchema.CurrentVersion, UserVersion(_backend.DatabasePath));
        // The request does not ask for an account to be created, so the login can succeed only if
        // the migrated identity is found.
        var login = world.LoginWithCustomId(new DeviceLoginRequest { Id = "old-phone", TitleId = BackendFixture.TitleId, InfoRequestParameters = CombinedInfoRequest.Everything }).Value!;
        Assert.Equal(PlayerId, login.PlayFabId);
        Assert.False(login.NewlyCreated);
        Assert.Equal("{\"totalWins\":12}", login.InfoResultPayload!.UserData!["PLAYER_JSON"].Value);
        Assert.Equal("Old Timer", login.InfoResultPayload.AccountInfo!.TitleDisplayName);
        // The password verifies only if salt, hash and iteration count all came through the
        // migration unchanged.
        Assert.Equal(PlayerId, world.LoginWithEmailAddress(new EmailLoginRequest { Email = "old@example.com", Password = "old password", TitleId = BackendFixture.TitleId }).Value!.PlayFabId);

        // Single fails unless exactly one row comes back; only this player was given a trophy
        // value.
        var row = world.GetLeaderboard(login.SessionTicket, new GetLeaderboardRequest { StatisticName = "NUM_TROPHIES_SEASON", MaxResultsCount = 10 }).Value!.Leaderboard.Single();
        Assert.Equal((PlayerId, 640), (row.PlayFabId, row.StatValue));
        Assert.Equal(FriendId, world.GetFriendsList(login.SessionTicket, new GetFriendsListRequest()).Value!.Friends.Single().FriendPlayFabId);
        // The version 1 rows say nothing about visibility, so the backend has to supply this value
        // itself.
        Assert.False(world.Store.Definitions["CHEATERS"].IsPublic);
        Assert.True(world.ReportPlayer(login.SessionTicket, new ReportPlayerRequest { ReporteeId = FriendId }).IsSuccess);

        // The old account claims and redeems on the tables the later steps made, once each.
        var claim = new ClaimRewardRequest { Kind = RewardClaimKind.ChannelGold, Key = "Twitch" };
        Assert.True(world.ClaimReward(login.SessionTicket, claim).IsSuccess);
        Assert.Equal(Quillon.Services.Calls.ServiceErrorCode.AlreadyClaimed, world.ClaimReward(login.SessionTicket, claim).Error!.Code);
        Assert.True(world.RedeemCoupon(login.SessionTicket, new RedeemCouponRequest { CatalogVersion = "1", CouponCode = "PLOVERKIT" }).IsSuccess);
    }

    [Fact]
    public void A_fresh_file_takes_the_same_migrations_and_reopens_without_change()
    {
        Assert.Equal(BackendSchema.CurrentVersion, UserVersion(_backend.DatabasePath));
        // Opening an up-to-date file must be harmless: no start problems and the same version
        // number as before.
        _backend.Reopen();

        Assert.Empty(_backend.World.StartProblems);
        Assert.Equal(BackendSchema.CurrentVersion, UserVersion(_backend.DatabasePath));
    }

    private static void WriteVersion1File(string path)
    {
        var created = new DateTime(2024, 11, 2, 9, 0, 0, DateTimeKind.Utc).Ticks;
        // The iteration count passed here must equal the 1000 written into the credentials row
        // below, since verification repeats the hash with the stored count.
        var (salt, hash) = PasswordHasher.Hash("old password", 1000);
        using var connection = Open(path);
        Execute(connection, BackendSchema.CreateVersion1);
        Execute(connection, "INSERT INTO meta (key, value) VALUES ('created_ticks', $t);", ("$t", created.ToString(CultureInfo.InvariantCulture)));
        // The accounts come first because the rows that follow refer to their ids.
        foreach (var (id, name) in new[] { (PlayerId, "Old Timer"), (FriendId, "Old Friend") })
        {
            Execute(connection, "INSERT INTO accounts (player_id, created_ticks, last_login_ticks, display_name, data_version) VALUES ($id, $t, $t, $name, 3);", ("$id", id), ("$t", created), ("$name", name));
        }

        // One account gets two identities. The email is already in lower case, as the backend
        // stores it, and matches the address in the credentials row.
        Execute(connection, "INSERT INTO identities (kind, value, player_id, linked_ticks) VALUES ('Custom', 'old-phone', $id, $t), ('Email', 'old@example.com', $id, $t);", ("$id", PlayerId), ("$t", created));
        Execute(connection, "INSERT INTO credentials (player_id, email, algorithm, iterations, salt, hash) VALUES ($id, 'old@example.com', $algorithm, 1000, $salt, $hash);",
            ("$id", PlayerId), ("$algorithm", PasswordHasher.Algorithm), ("$salt", salt), ("$hash", hash));
        Execute(connection, "INSERT INTO user_data (player_id, key, value, permission, updated_ticks) VALUES ($id, 'PLAYER_JSON', '{\"totalWins\":12}', 1, $t);", ("$id", PlayerId), ("$t", created));
        Execute(connection, "INSERT INTO statistic_definitions (name, aggregation, reset_interval, version, next_reset_ticks) VALUES ('NUM_TROPHIES_SEASON', 'Last', 'Month', 1, $next), ('CHEATERS', 'Last', 'Never', 1, NULL);",
            ("$next", new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc).Ticks));
        // The version matches the one in the definition above, which ties the value to the running
        // season that the leaderboard reads.
        Execute(connection, "INSERT INTO statistics (player_id, name, version, value, updated_ticks) VALUES ($id, 'NUM_TROPHIES_SEASON', 1, 640, $t);", ("$id", PlayerId), ("$t", created));
        Execute(connection, "INSERT INTO friends (player_id, friend_id, added_ticks) VALUES ($id, $friend, $t);", ("$id", PlayerId), ("$friend", FriendId), ("$t", created));
        // SQLite keeps this number in the file header and starts it at 0. Without this line the
        // file would not present itself as version 1, and the migration would start from the wrong
        // step.
        Execute(connection, "PRAGMA user_version = 1;");
    }

    private static long UserVersion(string path)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        // SQLite integers arrive as boxed long values, so unboxing straight to int would throw.
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// The caller owns the open connection and disposes it. Pooling is off so that disposing
    /// releases the file for the world that opens it next.
    /// </summary>
    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Values are bound by name, so one entry serves every use of it in the statement, as $t does
    /// for both time columns of an account.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }
}
