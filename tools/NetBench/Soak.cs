using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillon.NetBench;

/// <summary>
/// Matches back to back on one host for a while: each time the programs start from the home screen's Play on the same
/// data folders (seeded once) and quit on the results. After each match every record must hold exactly one more
/// match, on the device and on the host, and the host's log no error line; the host's resident memory is sampled
/// after each match (and its managed heap when the host writes it).
/// </summary>
internal static partial class Soak
{
    public static int Run(string game, string address, Child host, string hostFolder, Func<string> folder, int clients, double minutes)
    {
        var gameFolders = Enumerable.Range(0, clients).Select(_ => folder()).ToList();
        var database = Path.Combine(hostFolder, "backend", "backend.db");
        var clock = Stopwatch.StartNew();
        var (matches, clean, splits) = (0, 0, 0);
        var memory = new List<double>();
        while (clock.Elapsed < TimeSpan.FromMinutes(minutes))
        {
            var before = matches == 0 ? gameFolders.Select(_ => 20).ToList() : gameFolders.Select(Matchmake.GamesIn).ToList();
            matches++;
            var games = Matchmake.Start(game, address, gameFolders, folder(), 0, seed: matches == 1, rematch: false);
            foreach (var child in games)
            {
                child.Exited(TimeSpan.FromMinutes(6));
            }

            var exits = games.Select(child => child.Exited(TimeSpan.Zero) ? child.ExitCode : -1).ToList();
            var rooms = Matchmake.Rooms(games);
            var onHost = Matchmake.GamesOnHost(database);
            var local = gameFolders.Select((f, i) => Matchmake.GamesIn(f) == before[i] + 1).Count(ok => ok);
            var hosted = gameFolders.Count(f => onHost.TryGetValue(Matchmake.Name(f), out var n) && n == Matchmake.GamesIn(f));
            var errors = host.Lines.Where(IsError).ToList();
            var megabytes = Resident(host.Id, "VmRSS:");
            memory.Add(megabytes);
            clean += local == clients && hosted == clients && exits.All(code => code == 0) ? 1 : 0;
            splits += rooms > 1 ? 1 : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: match {matches} at {clock.Elapsed.TotalMinutes:F1} min: exits {string.Join(",", exits)} rooms={rooms} booked_once_local={local}/{clients} host_equal={hosted}/{clients} host_rss_mb={megabytes:F1} (anon {Resident(host.Id, "RssAnon:"):F1}, files {Resident(host.Id, "RssFile:"):F1}, shared {Resident(host.Id, "RssShmem:"):F1}){Heap(host)} host_error_lines={errors.Count}"));
            foreach (var line in games.Select(child => child.Line("gave up")).Where(line => line is not null))
            {
                Console.WriteLine("  " + line);
            }

            foreach (var line in errors.TakeLast(3))
            {
                Console.WriteLine("  host: " + line);
            }

            foreach (var child in games)
            {
                child.Dispose();
            }
        }

        var settled = memory.Skip(Math.Min(3, memory.Count - 1)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak summary: minutes={clock.Elapsed.TotalMinutes:F1} matches={matches} clean={clean} splits={splits} host_error_lines={host.Lines.Count(IsError)} host_rss_mb first={memory[0]:F1} after_3={settled[0]:F1} max={memory.Max():F1} last={memory[^1]:F1}"));
        return clean == matches && host.Lines.Count(IsError) == 0 ? 0 : 1;
    }

    private static bool IsError(string line) => ErrorLine().IsMatch(line);

    private static string Heap(Child host) =>
        host.Lines.LastOrDefault(line => line.Contains("managed heap", StringComparison.Ordinal)) is { } line ? " (" + line.Trim() + ")" : "";

    // A part of the host's resident memory: all of it, the anonymous part (the managed heap, native allocations), the
    // mapped files (the runtime's and the program's libraries) or the shared part (where the runtime keeps its compiled code).
    private static double Resident(int process, string field)
    {
        try
        {
            var line = File.ReadLines($"/proc/{process}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return line is null ? 0 : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} (Error|Critical) |Unhandled exception|\bfail: ")]
    private static partial Regex ErrorLine();
}
