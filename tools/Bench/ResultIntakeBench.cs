/*
 * Measures how long the tournament world takes to accept game results, by playing one round
 * against a database in a temporary folder. Run owns the folder, and Measure works in a fixed
 * order: create the tournament, sign the accounts in and up, advance to the start, then create and
 * submit three games per match. The sessions dictionary links the user ids found in a match to the
 * credentials each call needs. The result is 0 only when no submission is refused, the matches end
 * as planned and the overall p99 stays under the target.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillon.Engine.Platform;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Time;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Tools.Bench;

/// <summary>
/// The tournament world's result intake on a real backend file: a solo single elimination of 128 players, every
/// match of the first round a best of three whose three games are made by both users and submitted by both (the
/// first account with a replay record of about 200 KB), so each second account counts a game and the third game
/// ends the match and pays its points. Prints the p50 and p99 of one submission, those that count a game, and the
/// whole round. Target: a submission under 20 ms p99, so the world's one lock keeps every other answer quick.
/// </summary>
public static class ResultIntakeBench
{
    public const string Name = "result-intake";

    public static int Run(int players = 128)
    {
        var folder = Directory.CreateTempSubdirectory("quillon-intake-").FullName;
        try
        {
            // Measure holds both worlds in using declarations, so they are disposed before it
            // returns, and only then does the finally block delete the folder with their database.
            return Measure(folder, players);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(string folder, int players)
    {
        // Both worlds run on this hand-moved clock, and the tournament's times are set from it:
        // the start is at 13:00, and sign-up, opening 120 minutes before that, is already open at
        // 12:00 when the accounts are made.
        var clock = new ManualServiceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var options = BackendWorldOptions.ForFolders(Path.Combine(folder, "backend.db"), "B9A3E", AuthoredData.FindRoot()) with { PasswordIterations = 1000 };
        using var backend = BackendWorld.Open(options, clock);
        using var world = TournamentWorld.Open(backend, TournamentSettings.Default, null, clock, null, enableOperator: true);
        var id = world.Operator!.CreateTournament(new TournamentDefinition
        {
            Key = "bench",
            Name = "Bench",
            StartUtc = clock.UtcNow.AddHours(1),
            SignUpOpensMinutesBefore = 120,
            Properties = new() { ["TP_FOR_WIN"] = "3", ["TP_FOR_LOSS"] = "1" },
            Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 60, MinGameMinutes = 5, GamesPerMatch = 3 }],
        }).Value;
        var sessions = new Dictionary<long, (string Player, string Ticket)>();
        for (var i = 0; i < players; i++)
        {
            var login = backend.LoginWithCustomId(new DeviceLoginRequest { TitleId = options.TitleId, Id = "intake-" + i.ToString(CultureInfo.InvariantCulture), CreateAccount = true }).Value!;
            var user = world.SignIn(login.PlayFabId, login.SessionTicket, new TournamentSignInRequest { BackendPlayerId = login.PlayFabId, SessionTicket = login.SessionTicket, Nick = "p" + i, CreateNewUser = true }).Value!;
            world.SignUp(login.PlayFabId, login.SessionTicket, new SignUpRequest(id));
            sessions[user.UserId] = (login.PlayFabId, login.SessionTicket);
        }

        // One hour is exactly what was left until StartUtc, so this step belongs after the last
        // sign-up and before the matches are asked for.
        world.Operator.Advance(TimeSpan.FromHours(1));
        var (first, firstTicket) = sessions.Values.First();
        var round = world.GetPhaseMatches(first, firstTicket, new GetPhaseMatchesRequest(id, 1, 1)).Value!.Matches;
        var replay = Replay(200 * 1024);
        var submissions = new List<double>();
        var withReplay = new List<double>();
        var counting = new List<double>();
        // Covers the creation of sessions and the building of requests too, so the printed round
        // time is more than the sum of the submissions.
        var whole = Stopwatch.StartNew();
        foreach (var match in round)
        {
            for (var game = 0; game < 3; game++)
            {
                // Each user of the match makes a session, and ToList runs those calls here,
                // outside the timing of a submission. Both accounts then name the first session's
                // id.
                var made = match.Users.Select(user => world.CreateGameSession(sessions[user.UserId].Player, sessions[user.UserId].Ticket, new CreateGameSessionRequest(id, match.Id)).Value!).ToList();
                // The winning teams go 1, 2, 1, so the match stands at 1-1 after two games and the
                // third decides it. The check after the loop wants three games in every match, so
                // no team may win the first two.
                var winner = (byte)(game == 1 ? 2 : 1);
                var account = new SubmitGameSessionRequest
                {
                    SessionId = made[0].Id,
                    MatchId = match.Id,
                    PlayedUtc = clock.UtcNow,
                    PlaySeconds = 240,
                    Users = [.. match.Users.Select(user => new TournamentGameSessionUser(user.UserId, user.TeamId, user.TeamId == winner ? 1 : 2)
                    {
                        Stats = [new TournamentStat(TournamentStat.Points, user.TeamId == winner ? 3 : 1), new TournamentStat(1, 5), new TournamentStat(4, 2)],
                    })],
                };
                // Side 0 carries the replay and the last side completes the game. With 64 matches
                // of two users this gives 64 * 3 * 2 = 384 samples, 192 of them in each of the two
                // narrower lists.
                for (var side = 0; side < match.Users.Count; side++)
                {
                    var (player, ticket) = sessions[match.Users[side].UserId];
                    var watch = Stopwatch.StartNew();
                    // The with expression makes a copy of the request that points at the one
                    // shared replay array, so account itself stays without a replay for the other
                    // side.
                    var outcome = world.SubmitGameSession(player, ticket, side == 0 ? account with { Replay = replay } : account);
                    watch.Stop();
                    if (!outcome.IsSuccess)
                    {
                        Console.Error.WriteLine($"{Name}: a submission was refused: {outcome.Error!.Message}");
                        return 1;
                    }

                    submissions.Add(watch.Elapsed.TotalMilliseconds);
                    if (side == 0)
                    {
                        withReplay.Add(watch.Elapsed.TotalMilliseconds);
                    }
                    else if (side == match.Users.Count - 1)
                    {
                        counting.Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
            }
        }

        whole.Stop();
        // Asked again after the last game, so the check rests on a fresh answer and not on the
        // list fetched before play.
        var over = world.GetPhaseMatches(first, firstTicket, new GetPhaseMatchesRequest(id, 1, 1)).Value!.Matches;
        if (over.Any(match => match.State != MatchState.MatchOver || match.GameCount != 3))
        {
            Console.Error.WriteLine($"{Name}: not every match ended after its three games");
            return 1;
        }

        submissions.Sort();
        withReplay.Sort();
        counting.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {round.Count} matches, {submissions.Count} submissions (a {replay.Length / 1024} KB replay with each first); one submission p50 {P(submissions, 0.5):F2} ms, p99 {P(submissions, 0.99):F2} ms; one with its replay p50 {P(withReplay, 0.5):F2} ms, p99 {P(withReplay, 0.99):F2} ms; one that counts a game p50 {P(counting, 0.5):F2} ms, p99 {P(counting, 0.99):F2} ms; the round {whole.Elapsed.TotalSeconds:F2} s"));
        // Only the p99 over all submissions decides the exit code; the other figures are just
        // printed.
        return P(submissions, 0.99) < 20 ? 0 : 1;
    }

    /// <summary>A replay record of the game's form padded to about the given size with one player's inputs.</summary>
    private static byte[] Replay(int bytes)
    {
        // Base64 turns 3 bytes into 4 characters, and two equal arrays share the size. For 204800
        // bytes that is 76800 ticks, each array becoming 102400 characters; the JSON around them
        // comes on top.
        var ticks = bytes * 3 / 4 / 2;
        var inputs = Convert.ToBase64String(new byte[ticks]);
        var flags = Convert.ToBase64String(new byte[ticks]);
        return Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $$"""{"Version":2,"Session":{"UpdateFPS":60,"PlayerCount":1,"RollbackWindow":8,"ChecksumInterval":60},"RuntimeConfig":"AQID","Length":{{ticks}},"InputSize":1,"Inputs":"{{inputs}}","Flags":"{{flags}}","Messages":[],"Checksums":[]}"""));
    }

    /// <summary>
    /// Expects an ascending list, hence the sorts before printing. The index is rounded down and
    /// capped at the last element: 384 samples at 0.99 give index 380, leaving three slower ones
    /// above it. An empty list gives 0.
    /// </summary>
    private static double P(List<double> sorted, double fraction) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))];
}
