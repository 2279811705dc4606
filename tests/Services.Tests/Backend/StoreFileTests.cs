using Microsoft.Data.Sqlite;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class StoreFileTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    public static TheoryData<string, int> BadFiles => new()
    {
        { "garbage", ServiceErrorCode.BackendStoreUnreadable },
        { "newer schema", ServiceErrorCode.BackendStoreNewerSchema },
        { "someone else's database", ServiceErrorCode.BackendStoreUnreadable },
        { "missing table", ServiceErrorCode.BackendStoreUnreadable },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_is_reported_kept_aside_untouched_and_a_fresh_backend_starts(string kind, int code)
    {
        _backend.World.Dispose();
        var path = _backend.DatabasePath;
        File.Delete(path);
        Make(kind, path);
        var original = File.ReadAllBytes(path);

        using var world = _backend.OpenWorld();

        var problem = Assert.Single(world.StartProblems);
        Assert.Equal(code, problem.Code);
        Assert.Contains(path, problem.Message);
        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, "backend.db.kept-*").Where(file => !file.EndsWith("-wal", StringComparison.Ordinal) && !file.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains(Path.GetFileName(kept[0]), problem.Message);
        Assert.Contains(_backend.Log.Lines, line => line.Level == ServiceLogLevel.Error && line.Message.Contains(path));
        Assert.True(world.LoginWithCustomId(new Quillon.Services.Backend.DeviceLoginRequest { Id = "after", CreateAccount = true, TitleId = BackendFixture.TitleId }).IsSuccess);
    }

    [Fact]
    public void A_second_bad_start_keeps_both_bad_files()
    {
        _backend.World.Dispose();
        var path = _backend.DatabasePath;
        File.WriteAllText(path, "first bad file");
        _backend.OpenWorld().Dispose();
        File.WriteAllText(path, "second bad file");
        _backend.OpenWorld().Dispose();

        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, "backend.db.kept-*").Select(File.ReadAllText).ToList();
        Assert.Contains("first bad file", kept);
        Assert.Contains("second bad file", kept);
    }

    [Fact]
    public void A_good_file_opens_without_problems_and_an_empty_file_counts_as_new()
    {
        _backend.Reopen();
        Assert.Empty(_backend.World.StartProblems);

        _backend.World.Dispose();
        File.WriteAllBytes(_backend.DatabasePath, []);
        using var world = _backend.OpenWorld();
        Assert.Empty(world.StartProblems);
    }

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "newer schema":
                Sqlite(path, "CREATE TABLE accounts (player_id TEXT); PRAGMA user_version = 99;");
                break;
            case "someone else's database":
                Sqlite(path, "CREATE TABLE recipes (name TEXT); INSERT INTO recipes VALUES ('soup');");
                break;
            default:
                Sqlite(path, "CREATE TABLE accounts (player_id TEXT); PRAGMA user_version = 1;");
                break;
        }
    }

    private static void Sqlite(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
