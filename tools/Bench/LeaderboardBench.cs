using System.Diagnostics;
using System.Globalization;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Time;

namespace Quillon.Tools.Bench;

/// <summary>
/// A backend world on a fresh file with N players holding a trophy count (many ties), then, from several threads
/// at once, random pages of 10 rows anywhere on the board and the 10 rows around random players, with one trophy
/// update for every ten reads (`--updateEvery N`, 0 for none) so the board keeps moving. Prints p50 and p99 of each read and of the updates
/// (target: under 2 ms p99 at 100,000 players).
/// </summary>
public static class LeaderboardBench
{
    public const string Name = "leaderboard";

    private const string Statistic = "NUM_TROPHIES";
    private const int ReadsPerThread = 5000;

    public static int Run(int players = 100_000, int threads = 4, int updateEvery = 10)
    {
        var folder = Directory.CreateTempSubdirectory("quillon-leaderboard-").FullName;
        try
        {
            return Measure(folder, players, threads, updateEvery);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(string folder, int players, int threads, int updateEvery)
    {
        var clock = new ManualServiceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var options = BackendWorldOptions.ForFolders(Path.Combine(folder, "backend.db"), "B9A3E", DataFolder()) with { PasswordIterations = 1000 };
        using var world = BackendWorld.Open(options, clock);
        var tickets = new string[players];
        var ids = new string[players];
        var filling = Stopwatch.StartNew();
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var login = world.LoginWithCustomId(new DeviceLoginRequest { TitleId = options.TitleId, Id = "bench-" + i.ToString(CultureInfo.InvariantCulture), CreateAccount = true }).Value!;
            tickets[i] = login.SessionTicket;
            ids[i] = login.PlayFabId;
            // The trophy total is the server's to write, so the board is filled as the server's rules fill it.
            world.Trusted.AddToStatistic(login.PlayFabId, Statistic, 1 + (int)((uint)(i * 2654435761u) % 5000));
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"leaderboard: {players} players made in {filling.Elapsed.TotalSeconds:F1} s"));

        // The first read builds the board from the rank index; it is timed on its own.
        var first = Stopwatch.StartNew();
        world.GetLeaderboard(tickets[0], new GetLeaderboardRequest { StatisticName = Statistic, MaxResultsCount = 10 });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"leaderboard: the first read (the board built from the index) {first.Elapsed.TotalMilliseconds:F1} ms"));

        var pages = new List<double>[threads];
        var around = new List<double>[threads];
        var updates = new List<double>[threads];
        var failures = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            var random = new Random(29 + t);
            pages[t] = [];
            around[t] = [];
            updates[t] = [];
            for (var i = 0; i < ReadsPerThread; i++)
            {
                var me = random.Next(players);
                var began = Stopwatch.GetTimestamp();
                var ok = i % 2 == 0
                    ? world.GetLeaderboard(tickets[me], new GetLeaderboardRequest { StatisticName = Statistic, StartPosition = random.Next(players), MaxResultsCount = 10 }).IsSuccess
                    : world.GetLeaderboardAroundPlayer(tickets[me], new GetLeaderboardAroundPlayerRequest { StatisticName = Statistic, PlayFabId = ids[random.Next(players)], MaxResultsCount = 10 }).IsSuccess;
                (i % 2 == 0 ? pages[t] : around[t]).Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                if (updateEvery > 0 && i % updateEvery == 0)
                {
                    began = Stopwatch.GetTimestamp();
                    ok &= world.Trusted.AddToStatistic(ids[me], Statistic, 1 + random.Next(20)).IsSuccess;
                    updates[t].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                }

                if (!ok)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });

        var pageTimes = pages.SelectMany(list => list).Order().ToList();
        var aroundTimes = around.SelectMany(list => list).Order().ToList();
        var updateTimes = updates.SelectMany(list => list).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"leaderboard: {players} players, {threads} threads: page of 10 p50 {P(pageTimes, 0.5):F3} ms p99 {P(pageTimes, 0.99):F3} ms; around the player p50 {P(aroundTimes, 0.5):F3} ms p99 {P(aroundTimes, 0.99):F3} ms; update p50 {P(updateTimes, 0.5):F3} ms p99 {P(updateTimes, 0.99):F3} ms; failed calls {failures}"));
        return failures == 0 && P(pageTimes, 0.99) < 2 && P(aroundTimes, 0.99) < 2 ? 0 : 1;
    }

    private static double P(List<double> sorted, double fraction) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))];

    private static string DataFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "data", "backend")))
        {
            folder = folder.Parent;
        }

        return Path.Combine(folder?.FullName ?? ".", "data");
    }
}
