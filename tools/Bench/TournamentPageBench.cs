/*
 * Times one read of a full tournament list against an in-process backend held in a temporary
 * folder. Run owns that folder and hands it to Measure, which logs the players in, creates the
 * tournaments, signs everybody up and moves time past the start before it asks for the page. The
 * order matters, as sign-up has to happen while it is open and the page is judged by the hub state
 * that follows the start. The exit code is 0 only for correct pages with a p99 under the limit.
 */
using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Platform;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Time;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Tools.Bench;

/// <summary>
/// A tournament world on a fresh file with 100 running tournaments of 32 entrants each (brackets laid out, the
/// reader signed up to all), then the list page of all 100 as that reader sees it — each with his sign-up, party,
/// active match and hub state — asked again and again: prints p50 and p99 of one page. Target: under 20 ms p99, as
/// every hub of every player asks for its tournament once a second under the world's one lock.
/// </summary>
public static class TournamentPageBench
{
    public const string Name = "tournament-page-100";

    public static int Run(int tournaments = 100, int entrants = 32, int repeats = 300)
    {
        var folder = Directory.CreateTempSubdirectory("quillon-tournament-page-").FullName;
        try
        {
            return Measure(folder, tournaments, entrants, repeats);
        }
        finally
        {
            // Measure has disposed both worlds by the time this runs, even when it throws, so
            // their files are closed before the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(string folder, int tournaments, int entrants, int repeats)
    {
        // Time is fixed at 12:00 and the tournaments start at 13:00; sign-up opens 120 minutes
        // earlier, at 11:00, so it is already open.
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = new ManualServiceClock(start);
        var options = BackendWorldOptions.ForFolders(Path.Combine(folder, "backend.db"), "B9A3E", AuthoredData.FindRoot()) with { PasswordIterations = 1000 };
        using var backend = BackendWorld.Open(options, clock);
        // Disposal runs in reverse order, so the tournament world closes before the backend it was
        // opened on.
        using var world = TournamentWorld.Open(backend, clock: clock, enableOperator: true);
        // ToList runs the logins once, here; a lazy sequence would log everyone in again for each
        // tournament's loop.
        var players = Enumerable.Range(0, entrants).Select(i =>
        {
            var login = backend.LoginWithCustomId(new DeviceLoginRequest { TitleId = options.TitleId, Id = "bench-" + i.ToString(CultureInfo.InvariantCulture), CreateAccount = true }).Value!;
            world.SignIn(login.PlayFabId, login.SessionTicket, new TournamentSignInRequest { BackendPlayerId = login.PlayFabId, SessionTicket = login.SessionTicket, Nick = "p" + i, CreateNewUser = true });
            return login;
        }).ToList();

        var filling = Stopwatch.StartNew();
        for (var t = 0; t < tournaments; t++)
        {
            var id = world.Operator!.CreateTournament(new TournamentDefinition
            {
                Key = "bench-" + t.ToString(CultureInfo.InvariantCulture),
                Name = "Bench " + t,
                StartUtc = start.AddHours(1),
                SignUpOpensMinutesBefore = 120,
                Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 3 }],
            }).Value;
            foreach (var player in players)
            {
                world.SignUp(player.PlayFabId, player.SessionTicket, new SignUpRequest(id));
            }
        }

        // One hour and 20 seconds leads to 13:00:20, just past the common start.
        world.Operator!.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(20));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: {tournaments} tournaments of {entrants} entrants made and started in {filling.Elapsed.TotalSeconds:F1} s"));

        var reader = players[0];
        var window = new GetTournamentsRequest(start.AddDays(-1), start.AddDays(1));
        var times = new List<double>(repeats);
        for (var i = 0; i < repeats + 10; i++)
        {
            var watch = Stopwatch.StartNew();
            var page = world.GetTournaments(reader.PlayFabId, reader.SessionTicket, window);
            watch.Stop();
            // Warm-up pages are checked too. If the message gives the expected count, a hub state
            // was what differed.
            if (!page.IsSuccess || page.Value!.Tournaments.Count != tournaments || page.Value.Tournaments.Any(record => record.HubState != HubState.AwaitingReadyConfirmation))
            {
                Console.Error.WriteLine($"{Name}: the page is wrong: {page.Error?.Message ?? page.Value!.Tournaments.Count + " tournaments"}");
                return 1;
            }

            // The first 10 requests warm up the path and their times are dropped, so 310 requests
            // give 300 samples.
            if (i >= 10)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        times.Sort();
        // With 300 samples the index is 297, the third slowest; Min keeps it inside the list. At
        // least one repeat is needed.
        var p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: one page of {tournaments} p50 {times[times.Count / 2]:F2} ms, p99 {p99:F2} ms over {repeats}"));
        return p99 < 20 ? 0 : 1;
    }
}
