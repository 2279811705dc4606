using System.Globalization;
using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The games of a match. The service makes each game once (one per match and game index, the same for every user),
/// takes every checked-in user's account of it and counts it when a submitter of every team agrees on the places;
/// accounts from one side only count at the next game's deadline, marked uncontested; accounts that disagree make
/// the game a tie, with a line for the operator. The match ends after its last game or once no team can catch up.
/// </summary>
public sealed partial class TournamentWorld
{
    public const string MaxTiesProperty = "max_ties";

    private const int MostStatsPerUser = 16;

    private static readonly TimeSpan LongestGame = TimeSpan.FromHours(6);

    private readonly Dictionary<long, GameRun> _games = [];

    /// <summary>
    /// The game now due in the caller's match: the one already made for its game index, or a new one with its room
    /// reserved. Asking is the caller's own word that he is there: it checks him in.
    /// </summary>
    public ServiceOutcome<TournamentGameSession> CreateGameSession(string? playerId, string? sessionTicket, CreateGameSessionRequest? request) =>
        AsUser(nameof(CreateGameSession), playerId, sessionTicket, user =>
        {
            const string operation = nameof(CreateGameSession);
            if (request is null || FindMatchOf(request.TournamentId, request.MatchId) is not var (run, phase, slot))
            {
                return ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"{operation}: no match {request?.MatchId} in tournament {request?.TournamentId}");
            }

            if (!MembersOf(run, slot).Contains(user.UserId))
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: user {user.UserId} does not play match {slot.Id}");
            }

            var now = Clock.UtcNow;
            var refusal = slot.IsClosed ? "the match is over"
                : !slot.IsPlayable ? "the match still waits for its teams"
                : now < phase.RoundStart(slot.Round) ? "the match's round has not started"
                : null;
            if (refusal is not null)
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: no game of match {slot.Id} is due: {refusal}");
            }

            CheckIn(slot, user.UserId, now);
            var game = slot.OpenGame;
            if (game is null)
            {
                var secret = SecretOf(slot);
                var index = slot.CountedGames;
                var sessionId = _store.TakeIds("game session", 1);
                var row = new TournamentStore.GameRow(sessionId, run.Id, slot.Id, index, request.SessionType, now, GameSessionState.Open, "", default, 0, ReplayState.NotAvailable);
                if (ReserveRoom(run, phase, slot, row, secret) is { } unreserved)
                {
                    return unreserved;
                }

                _store.InsertGame(row);
                game = new GameRun(row, slot.Id);
                _games[sessionId] = game;
                slot.Games.Add(game);
                _log.Write(ServiceLogLevel.Info, LogSource, $"Match {slot.Id} game {index} is session {sessionId}, room \"{RoomName(slot, index)}\"");
            }
            else if (ReserveRoom(run, phase, slot, game.Row, SecretOf(slot)) is { } unreserved)
            {
                return unreserved;
            }

            return ServiceOutcome<TournamentGameSession>.Success(DescribeGame(run, slot, game));
        });

    /// <summary>
    /// A checked-in user's account of the match's current game. Every user of the match must be named with his own
    /// team, a team's users share one place, and either exactly one team is first or all are second (a tie).
    /// </summary>
    public ServiceOutcome<SubmitGameSessionResult> SubmitGameSession(string? playerId, string? sessionTicket, SubmitGameSessionRequest? request) =>
        AsUser(nameof(SubmitGameSession), playerId, sessionTicket, user =>
        {
            const string operation = nameof(SubmitGameSession);
            if (request is null || !_games.TryGetValue(request.SessionId, out var game) || game.MatchId != request.MatchId
                || FindMatchOf(null, game.MatchId) is not var (run, phase, slot))
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: match {request?.MatchId} has no game session {request?.SessionId}");
            }

            var members = MatchUsers(run, slot);
            if (!members.TryGetValue(user.UserId, out var team) || !slot.CheckedIn.Contains(user.UserId))
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: only the checked-in users of match {slot.Id} submit its games");
            }

            if (game.Row.State != GameSessionState.Open || slot.IsClosed || slot.OpenGame != game)
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: session {game.Row.SessionId} is not the current game of match {slot.Id}");
            }

            if (game.Submissions.Any(submission => submission.Row.UserId == user.UserId))
            {
                // A send repeated after a lost answer: the first account stands.
                return ServiceOutcome<SubmitGameSessionResult>.Success(new SubmitGameSessionResult(DescribeGame(run, slot, game), false));
            }

            if (CheckLines(request, members) is { } badLines)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: {badLines}");
            }

            var now = Clock.UtcNow;
            var keep = request.Replay is { } replay && game.Row.ReplayState != ReplayState.Ready
                && replay.Length <= Settings.ReplayCapBytes && ReplayShape.Reads(replay);
            var lines = request.Users.OrderBy(line => line.UserId).Select(line => line with { TeamId = members[line.UserId] }).ToList();
            var submission = new TournamentStore.SubmissionRow(game.Row.SessionId, user.UserId, team, JsonSerializer.Serialize(lines, Json),
                request.PlayedUtc.ToUniversalTime(), request.PlaySeconds, now);
            _store.InsertSubmission(submission, keep ? request.Replay : null);
            game.Submissions.Add((submission, lines));
            if (keep)
            {
                game.Row = game.Row with { ReplayState = ReplayState.Ready };
            }

            if (game.Submissions.Select(s => s.Row.TeamId).Distinct().Count() == members.Values.Distinct().Count())
            {
                CountGame(run, phase, slot, game, uncontested: false, now);
            }

            return ServiceOutcome<SubmitGameSessionResult>.Success(new SubmitGameSessionResult(DescribeGame(run, slot, game), keep));
        });

    public ServiceOutcome<TournamentGameSessionList> GetGameSessions(string? playerId, string? sessionTicket, GetGameSessionsRequest? request) =>
        AsUser(nameof(GetGameSessions), playerId, sessionTicket, _ =>
            request is not null && FindMatchOf(request.TournamentId, request.MatchId) is var (run, _, slot)
                ? ServiceOutcome<TournamentGameSessionList>.Success(new TournamentGameSessionList([.. slot.Games.Select(game => DescribeGame(run, slot, game))]))
                : ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"{nameof(GetGameSessions)}: no match {request?.MatchId} in tournament {request?.TournamentId}"));

    public ServiceOutcome<TournamentReplay> DownloadReplay(string? playerId, string? sessionTicket, DownloadReplayRequest? request) =>
        AsUser(nameof(DownloadReplay), playerId, sessionTicket, _ =>
            request is not null && _games.TryGetValue(request.SessionId, out var game) && game.Row.ReplayState == ReplayState.Ready && _store.ReadReplay(game.Row.SessionId) is { } bytes
                ? ServiceOutcome<TournamentReplay>.Success(new TournamentReplay(game.Row.SessionId, bytes))
                : ServiceError.Of(ServiceErrorCode.NotAllowed, $"{nameof(DownloadReplay)}: game session {request?.SessionId} has no replay to download"));

    /// <summary>The operator's team sign-up: users not signed up yet, as many as the party size, while sign-up is open.</summary>
    internal ServiceOutcome<bool> EnterTeam(long tournamentId, IReadOnlyList<long> userIds) =>
        Run(nameof(EnterTeam), () =>
        {
            if (!_runs.TryGetValue(tournamentId, out var run))
            {
                return NoTournament(nameof(EnterTeam), tournamentId);
            }

            var now = Clock.UtcNow;
            if (run.Phases.Count > 0 || now >= run.Definition.StartUtc || now < run.Definition.SignUpOpensUtc || userIds.Count != run.Definition.PartySize
                || userIds.Distinct().Count() != userIds.Count || userIds.Any(userId => !_users.ContainsKey(userId) || run.EntryOf(userId) is not null))
            {
                return ServiceError.Of(ServiceErrorCode.SignUpRefused, $"{nameof(EnterTeam)}: tournament {tournamentId} takes no team of these {userIds.Count} users now");
            }

            var entry = new Entry(run.Entries.Count + 1, now, [.. userIds]);
            _store.InsertEntry(run.Id, entry.Id, entry.Members, now);
            run.Entries.Add(entry);
            return ServiceOutcome<bool>.Success(true);
        }, injectable: false);

    // ---- settling games and matches ----

    /// <summary>
    /// What time settles in a phase's matches: a game with accounts from one side counts at its deadline; a match
    /// whose games decide it ends; at the match's deadline the rest close out.
    /// </summary>
    private void SettleGames(Edition run, PhaseRun phase, DateTime now)
    {
        foreach (var slot in phase.Slots)
        {
            if (slot.IsClosed || !slot.IsPlayable)
            {
                continue;
            }

            if (slot.OpenGame is { Submissions.Count: > 0 } pending && now >= NextGameDeadline(phase, slot))
            {
                CountGame(run, phase, slot, pending, uncontested: true, Earlier(now, NextGameDeadline(phase, slot)));
            }
            else if (!slot.IsClosed && IsDecided(run, phase, slot))
            {
                EndMatch(run, phase, slot, closedOut: false, slot.Games.LastOrDefault()?.Row.PlayedUtc ?? now);
            }
        }
    }

    /// <summary>
    /// Closes a match its deadline found open: with every team there it ends on the games played; a team with nobody
    /// checked in loses; with nobody at all the better seed goes on in a bracket, and both lose in a group.
    /// </summary>
    private void CloseOut(Edition run, PhaseRun phase, Slot slot, DateTime deadline)
    {
        if (slot.OpenGame is { Submissions.Count: > 0 } pending)
        {
            CountGame(run, phase, slot, pending, uncontested: true, deadline);
            if (slot.IsClosed)
            {
                return;
            }
        }

        var members = MatchUsers(run, slot);
        var present = slot.Teams.Select((entry, index) => members.Any(pair => pair.Value == index + 1 && slot.CheckedIn.Contains(pair.Key))).ToList();
        int winner;
        if (present.All(there => there))
        {
            winner = Leader(run, phase, slot);
        }
        else if (present.Count(there => there) == 1)
        {
            winner = present.IndexOf(true) + 1;
        }
        else
        {
            winner = phase.Bracket is null ? 0 : slot.Teams.Select((entry, index) => (entry, index)).MinBy(team => phase.SeedOf(team.entry)).index + 1;
        }

        Record(run, phase, slot, TeamPoints(slot), closedOut: true, deadline, winner);
        AwardPoints(run, slot);
    }

    /// <summary>Counts a game on the accounts sent: the agreed places, or a tie when they differ.</summary>
    private void CountGame(Edition run, PhaseRun phase, Slot slot, GameRun game, bool uncontested, DateTime now)
    {
        var first = game.Submissions[0];
        var agreed = game.Submissions.All(s => Places(s.Lines).SequenceEqual(Places(first.Lines)));
        var state = !agreed ? GameSessionState.Disputed : uncontested ? GameSessionState.Uncontested : GameSessionState.Agreed;
        if (!agreed)
        {
            _log.Write(ServiceLogLevel.Warning, LogSource,
                $"Tournament {run.Id} match {slot.Id} game {game.Row.GameIndex}: the {game.Submissions.Count} accounts disagree on the places ({string.Join(" / ", game.Submissions.Select(s => $"user {s.Row.UserId}: {string.Join(",", Places(s.Lines).Select(p => $"{p.UserId}={p.Place}"))}"))}); the game counts as a tie");
        }

        // Each user's statistics come from his own team's first account; the places are the agreed ones.
        var lines = first.Lines.Select(line =>
        {
            var own = game.Submissions.FirstOrDefault(s => s.Row.TeamId == line.TeamId).Lines ?? first.Lines;
            var stats = own.FirstOrDefault(mine => mine.UserId == line.UserId)?.Stats ?? [];
            return line with { Place = agreed ? line.Place : 2, Stats = stats };
        }).ToList();
        game.Row = game.Row with { State = state, Outcome = JsonSerializer.Serialize(lines, Json), PlayedUtc = first.Row.PlayedUtc, PlaySeconds = first.Row.PlaySeconds };
        game.Outcome = lines;
        _store.CountGame(game.Row);
        if (IsDecided(run, phase, slot))
        {
            EndMatch(run, phase, slot, closedOut: false, now);
        }
    }

    private void EndMatch(Edition run, PhaseRun phase, Slot slot, bool closedOut, DateTime now)
    {
        var winner = Leader(run, phase, slot);
        Record(run, phase, slot, TeamPoints(slot), closedOut, now, winner);
        AwardPoints(run, slot);
    }

    /// <summary>
    /// Whether the games played decide the match: all of them are played, or no decisive game is left (a round of
    /// G games allows "max_ties" tied ones, ten when G is above 10), or no other team can catch up with the leader.
    /// </summary>
    private bool IsDecided(Edition run, PhaseRun phase, Slot slot)
    {
        var counted = slot.CountedGames;
        if (counted == 0)
        {
            return false;
        }

        var games = phase.Definition.GamesPerMatch;
        var wins = Wins(slot);
        var decisive = games - MaxTies(run, games);
        var left = Math.Min(games - counted, Math.Max(0, decisive - wins.Sum()));
        if (counted >= games || left == 0)
        {
            return true;
        }

        var best = wins.Max();
        return wins.Count(count => count == best) == 1 && wins.All(count => count == best || count + left < best);
    }

    /// <summary>
    /// The winning team's slot: more games won; level, in a bracket the team with more points and then the better
    /// seed, in a group nobody (a draw).
    /// </summary>
    private int Leader(Edition run, PhaseRun phase, Slot slot)
    {
        var wins = Wins(slot);
        var best = wins.Max();
        if (wins.Count(count => count == best) == 1)
        {
            return wins.IndexOf(best) + 1;
        }

        if (phase.Bracket is null)
        {
            return 0;
        }

        var points = TeamPoints(slot);
        return Enumerable.Range(0, slot.Teams.Count).Where(index => wins[index] == best)
            .OrderByDescending(index => points[index]).ThenBy(index => phase.SeedOf(slot.Teams[index])).First() + 1;
    }

    /// <summary>
    /// At the match's end every checked-in user gets the tournament's points for each counted game: those of a win
    /// for a game his team won, those of a loss for the others, each game once through the server's own seam.
    /// </summary>
    private void AwardPoints(Edition run, Slot slot)
    {
        foreach (var (userId, _) in MatchUsers(run, slot))
        {
            if (!slot.CheckedIn.Contains(userId))
            {
                continue;
            }

            foreach (var game in slot.Games.Where(game => game.Outcome is not null))
            {
                var won = game.Outcome!.FirstOrDefault(line => line.UserId == userId)?.Place == 1;
                AddTournamentPoints(run.Id, $"match:{slot.Id}:game:{game.Row.GameIndex}", userId, won);
            }
        }
    }

    // ---- rules of a match's games ----

    /// <summary>Games won by each team, in slot order; a tied game wins nobody.</summary>
    private static List<int> Wins(Slot slot)
    {
        var wins = slot.Teams.Select(_ => 0).ToList();
        foreach (var game in slot.Games)
        {
            if (game.Outcome?.FirstOrDefault(line => line.Place == 1) is { } first && first.TeamId >= 1 && first.TeamId <= wins.Count)
            {
                wins[first.TeamId - 1]++;
            }
        }

        return wins;
    }

    /// <summary>Each team's points (statistic 5 summed over its users and counted games), in slot order.</summary>
    private static int[] TeamPoints(Slot slot)
    {
        var points = new int[slot.Teams.Count];
        foreach (var line in slot.Games.SelectMany(game => game.Outcome ?? []))
        {
            if (line.TeamId >= 1 && line.TeamId <= points.Length)
            {
                points[line.TeamId - 1] += (int)line.Stats.Where(stat => stat.StatId == TournamentStat.Points).Sum(stat => stat.Value);
            }
        }

        return points;
    }

    /// <summary>The tied games a match may have: ten above 10 games, else "max_ties" when it is fewer than the games (as the best-of count shown to players).</summary>
    private static int MaxTies(Edition run, int games) => games > 10 ? 10 : Number(run.Definition.Properties, MaxTiesProperty) is var ties and > 0 && ties < games ? ties : 0;

    /// <summary>When the next game must be finished: the match's deadline less the shortest length of every game after it.</summary>
    private static DateTime NextGameDeadline(PhaseRun phase, Slot slot)
    {
        var left = Math.Max(1, phase.Definition.GamesPerMatch - slot.CountedGames);
        return phase.Deadline(slot.Round) - TimeSpan.FromMinutes((left - 1) * (long)phase.Definition.MinGameMinutes);
    }

    private static IEnumerable<(long UserId, int Place)> Places(IReadOnlyList<TournamentGameSessionUser> lines) => lines.Select(line => (line.UserId, line.Place));

    private static string? CheckLines(SubmitGameSessionRequest request, IReadOnlyDictionary<long, byte> members)
    {
        if (request.PlaySeconds < 0 || request.PlaySeconds > LongestGame.TotalSeconds)
        {
            return $"a game lasts 0 to {LongestGame.TotalSeconds} seconds, not {request.PlaySeconds}";
        }

        if (request.Users.Count != members.Count || request.Users.Select(line => line.UserId).Distinct().Count() != members.Count
            || request.Users.Any(line => !members.ContainsKey(line.UserId)))
        {
            return "the account must name every user of the match once, and nobody else";
        }

        if (request.Users.Any(line => line.TeamId != members[line.UserId]))
        {
            return "a user is named with a team that is not his in the match";
        }

        if (request.Users.Any(line => line.Place is not (1 or 2)) || request.Users.GroupBy(line => line.TeamId).Any(team => team.Select(line => line.Place).Distinct().Count() > 1))
        {
            return "places are 1 or 2, and the users of one team share theirs";
        }

        if (request.Users.Where(line => line.Place == 1).Select(line => line.TeamId).Distinct().Count() > 1)
        {
            return "at most one team is first";
        }

        return request.Users.Any(line => line.Stats is null || line.Stats.Count > MostStatsPerUser || line.Stats.Any(stat => stat is null || !float.IsFinite(stat.Value)))
            ? $"each user has at most {MostStatsPerUser} statistics, each a finite number"
            : null;
    }

    private static int Number(IReadOnlyDictionary<string, string> properties, string key) =>
        properties.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static DateTime Earlier(DateTime one, DateTime two) => one < two ? one : two;

    // ---- matches and who plays them ----

    private (Edition Run, PhaseRun Phase, Slot Slot)? FindMatchOf(long? tournamentId, long matchId)
    {
        foreach (var run in tournamentId is { } id ? (_runs.TryGetValue(id, out var one) ? [one] : []) : _runs.Values.AsEnumerable())
        {
            foreach (var phase in run.Phases)
            {
                if (phase.Slot(matchId) is { } slot)
                {
                    return (run, phase, slot);
                }
            }
        }

        return null;
    }

    /// <summary>The users of a match by their team (from 1, the team's slot in the match).</summary>
    private Dictionary<long, byte> MatchUsers(Edition run, Slot slot)
    {
        var users = new Dictionary<long, byte>();
        for (var team = 0; team < slot.Teams.Count; team++)
        {
            if (slot.Teams[team] != 0 && run.Entries.FirstOrDefault(entry => entry.Id == slot.Teams[team]) is { } entry)
            {
                foreach (var userId in entry.Members)
                {
                    users[userId] = (byte)(team + 1);
                }
            }
        }

        return users;
    }

    private HashSet<long> MembersOf(Edition run, Slot slot) => [.. MatchUsers(run, slot).Keys];

    private void CheckIn(Slot slot, long userId, DateTime now)
    {
        if (slot.CheckedIn.Add(userId))
        {
            _store.InsertCheckIn(slot.Id, userId, now);
        }
    }

    private TournamentGameSession DescribeGame(Edition run, Slot slot, GameRun game) => new()
    {
        Id = game.Row.SessionId,
        TournamentId = run.Id,
        MatchId = slot.Id,
        GameIndex = game.Row.GameIndex,
        SessionType = game.Row.SessionType,
        RoomName = RoomName(slot, game.Row.GameIndex),
        RoomRegion = RegionOf(run),
        StartUtc = game.Row.StartUtc,
        State = game.Row.State,
        Users = game.Outcome ?? [],
        PlayedUtc = game.Row.PlayedUtc,
        PlaySeconds = game.Row.PlaySeconds,
        ReplayState = game.Row.ReplayState,
    };

    // ---- loading ----

    private void LoadGames()
    {
        var slots = new Dictionary<long, Slot>();
        foreach (var slot in _runs.Values.SelectMany(run => run.Phases).SelectMany(phase => phase.Slots))
        {
            slots[slot.Id] = slot;
        }

        foreach (var (matchId, secret) in _store.LoadMatchRooms())
        {
            if (slots.TryGetValue(matchId, out var slot))
            {
                slot.Secret = secret;
            }
        }

        foreach (var (matchId, userId) in _store.LoadCheckIns())
        {
            if (slots.TryGetValue(matchId, out var slot))
            {
                slot.CheckedIn.Add(userId);
            }
        }

        foreach (var (matchId, userId) in _store.LoadSpectators())
        {
            if (slots.TryGetValue(matchId, out var slot))
            {
                slot.Spectators.Add(userId);
            }
        }

        foreach (var row in _store.LoadGames())
        {
            if (slots.TryGetValue(row.MatchId, out var slot))
            {
                var game = new GameRun(row, row.MatchId) { Outcome = row.State == GameSessionState.Open ? null : ReadLines(row.Outcome) };
                _games[row.SessionId] = game;
                slot.Games.Add(game);
            }
        }

        foreach (var submission in _store.LoadSubmissions())
        {
            if (_games.TryGetValue(submission.SessionId, out var game))
            {
                game.Submissions.Add((submission, ReadLines(submission.Lines)));
            }
        }
    }

    private static List<TournamentGameSessionUser> ReadLines(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<List<TournamentGameSessionUser>>(text, Json) ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    // ---- the world's records of games ----

    private sealed class GameRun(TournamentStore.GameRow row, long matchId)
    {
        public TournamentStore.GameRow Row { get; set; } = row;

        public long MatchId { get; } = matchId;

        /// <summary>Every account in the order it came, with its lines.</summary>
        public List<(TournamentStore.SubmissionRow Row, List<TournamentGameSessionUser> Lines)> Submissions { get; } = [];

        /// <summary>The counted lines; none while the game is open.</summary>
        public List<TournamentGameSessionUser>? Outcome { get; set; }
    }

    private sealed partial class Slot
    {
        /// <summary>The match's games by index; only the last can be open.</summary>
        public List<GameRun> Games { get; } = [];

        public HashSet<long> CheckedIn { get; } = [];

        public HashSet<long> Spectators { get; } = [];

        /// <summary>The name part of the match's rooms; none until first asked for.</summary>
        public string? Secret { get; set; }

        public int CountedGames => Games.Count(game => game.Row.State != GameSessionState.Open);

        public GameRun? OpenGame => Games.Count > 0 && Games[^1].Row.State == GameSessionState.Open ? Games[^1] : null;
    }
}
