/*
 * Benchmarks three backend calls through a local client, each queuing its answer until Pump
 * delivers it. Setup opens a world on a fresh database, logs one player in and prepares the
 * requests, which the benchmarks then send unchanged on every iteration. Cleanup closes the world
 * and removes its folder.
 */
using BenchmarkDotNet.Attributes;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;

namespace Quillon.Tools.Bench;

/// <summary>
/// The backend stand-in against a real SQLite file: a whole login round trip (request, transaction, combined
/// information, pump) and the two writes the game makes most, the player record and a statistics submit.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private string _folder = "";
    private BackendWorld _world = null!;
    private LocalBackendClient _client = null!;
    private DeviceLoginRequest _login = null!;
    private UpdateUserDataRequest _record = null!;
    private UpdatePlayerStatisticsRequest _statistics = null!;
    private int _answers;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillon-bench-" + Guid.NewGuid().ToString("N"));
        var data = FindDataFolder();
        _world = BackendWorld.Open(BackendWorldOptions.ForFolders(Path.Combine(_folder, "backend.db"), "B9A3E", data));
        _client = new LocalBackendClient(_world, new CallbackQueue());
        _login = new DeviceLoginRequest { Id = "bench-player", CreateAccount = true, InfoRequestParameters = CombinedInfoRequest.Everything };
        // Creates the account before anything is measured, so LoginRoundTrip signs in to an
        // existing player. The write requests name no player themselves and rely on this login.
        _client.LoginWithCustomId(_login, _ => _answers++, error => throw new InvalidOperationException(error.ToString()));
        _client.Pump();

        // About the size of a played player record.
        var record = "{" + string.Join(",", Enumerable.Range(0, 250).Select(i => $"\"field{i}\":{i * 7}")) + "}";
        // The 250 fields, from "field0":0 to "field249":1743, come to about 3.7 KB of JSON.
        _record = new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = record }, Permission = UserDataPermission.Public };
        _statistics = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 1234), new StatisticUpdate("TournamentPoints", 3)] };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The world has to let go of the database file before its folder is deleted.
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int LoginRoundTrip()
    {
        _client.LoginWithCustomId(_login, _ => _answers++, null);
        // Pumping is part of the measured work, and returning its result keeps the call from being
        // optimised away.
        return _client.Pump();
    }

    [Benchmark]
    public int PlayerRecordWrite()
    {
        _client.UpdateUserData(_record, _ => _answers++, null);
        return _client.Pump();
    }

    [Benchmark]
    public int StatisticsUpdate()
    {
        _client.UpdatePlayerStatistics(_statistics, _ => _answers++, null);
        return _client.Pump();
    }

    private static string FindDataFolder()
    {
        // Climbs from the build output to the folder holding the solution, so the depth of that
        // output doesn't matter. Parent is null at the root, which ends the loop and leads to the
        // exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quillon.sln")))
            {
                return Path.Combine(folder.FullName, "data");
            }
        }

        throw new InvalidOperationException("No Quillon.sln above " + AppContext.BaseDirectory);
    }
}
