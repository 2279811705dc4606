/*
 * Carries the tournament world's state and the common path of its operations: sign-in, queries,
 * sign-up and the operator's commands. A player's call goes through AsUser, which checks the
 * session and looks up the user, while SignIn and Upkeep go to Run directly. Run takes the lock,
 * settles what is due, may fail with an injected error, then calls the body and republishes the
 * party channels. Reads are answered from the dictionaries, and changes go to the store as well.
 * An instance comes from Open, which must load the stored state before the first operation runs.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Time;
using Quillon.Services.Tournaments.Brackets;
using Quillon.Services.Values;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The server side of the tournament service: one per process or host, over the backend world whose file holds
/// its tables. A user is bound to exactly one backend account, and every call names its player by a live backend
/// session (player id and ticket), so nobody acts as another's user. Tournaments come from the operator (the authored
/// file's editions, or the operator's own); every time rule (sign-up window, phase and round starts, deadlines,
/// closing out, the end) is worked out from stored times and settled at the start of each operation and on
/// <see cref="Upkeep"/>, by the injected clock; there are no timers. Safe to call from several threads: one lock.
/// </summary>
public sealed partial class TournamentWorld : IDisposable, IUpkeep
{
    public const string LogSource = "Tournaments";

    /// <summary>The prize id that adds to the backend statistic of that name instead of granting an item.</summary>
    public const string TournamentPointsPrize = "TournamentPoints";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>
    /// Run holds this lock through settling, body and publishing, so a body sees no other thread's
    /// half-made change. A slow body therefore holds up the other operations.
    /// </summary>
    private readonly object _gate = new();
    private readonly BackendWorld _backend;
    private readonly TournamentStore _store;
    private readonly TournamentCatalog _catalog;
    private readonly ILogSink _log;
    /// <summary>
    /// User rows by user id. A row is replaced whole when it changes, so code that needs the
    /// current nick must look the row up again rather than keep an old one.
    /// </summary>
    private readonly Dictionary<long, TournamentStore.UserRow> _users = [];
    /// <summary>
    /// Leads from the backend player id to the user id. Remember fills it together with _users, and
    /// AsUser relies on every id found here having a row there.
    /// </summary>
    private readonly Dictionary<string, long> _userByPlayer = new(StringComparer.Ordinal);
    /// <summary>
    /// Sorted by tournament id, so scans go from the lowest id to the highest.
    /// </summary>
    private readonly SortedDictionary<long, Edition> _runs = [];
    /// <summary>
    /// The definition keys already in use. CreateTournament takes the first run with a key found
    /// here, so a key without a run in _runs would make it throw.
    /// </summary>
    private readonly HashSet<string> _editions = new(StringComparer.Ordinal);
    /// <summary>
    /// Errors waiting to be returned, used from the front; each item holds a code and how many
    /// operations it still fails.
    /// </summary>
    private readonly List<(int Code, int Count)> _injected = [];
    /// <summary>
    /// Read and set under _gate; once true, Run refuses every operation before it touches the
    /// store.
    /// </summary>
    private bool _disposed;

    /// <summary>
    /// Only stores its arguments. The dictionaries stay empty until Open calls Load.
    /// </summary>
    private TournamentWorld(BackendWorld backend, TournamentStore store, TournamentSettings settings, TournamentCatalog catalog, IServiceClock clock, ILogSink log)
    {
        _backend = backend;
        _store = store;
        Settings = settings;
        _catalog = catalog;
        Clock = clock;
        _log = log;
    }

    public TournamentSettings Settings { get; }

    public IServiceClock Clock { get; }

    /// <summary>The operator's way in: tournaments, results, injected errors. Only for tests and development runs.</summary>
    public TournamentOperator? Operator { get; private set; }

    /// <summary>
    /// Opens the world on a backend world (which the caller keeps and disposes after this one) and brings every
    /// stored tournament back as it stood, then settles what the clock has made due meanwhile.
    /// </summary>
    public static TournamentWorld Open(BackendWorld backend, TournamentSettings? settings = null, TournamentCatalog? catalog = null, IServiceClock? clock = null, ILogSink? log = null, bool enableOperator = false)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var store = TournamentStore.Open(backend.DatabasePath);
        // This store works on the backend's database path, so its commits are reported to the
        // backend's store too.
        store.Committed = backend.Store.NoteCommits;
        var world = new TournamentWorld(backend, store, settings ?? TournamentSettings.Default, catalog ?? TournamentCatalog.Empty,
            clock ?? SystemServiceClock.Instance, log ?? NullLogSink.Instance);
        try
        {
            world.Load();
        }
        catch
        {
            // The caller gets no world to dispose when loading fails, so the store is closed here
            // before the exception goes on.
            world._store.Dispose();
            throw;
        }

        if (enableOperator)
        {
            // Without enableOperator the property stays null, and the internal commands have no
            // public way in from here.
            world.Operator = new TournamentOperator(world);
        }

        // Runs after Load, as settling needs the stored tournaments in memory. Unlike a failure in
        // Load, one in here is logged by Run and does not stop Open from returning the world.
        world.Upkeep();
        return world;
    }

    /// <summary>
    /// The body does nothing, because the work is what Run does around it: settling and publishing
    /// the party channels. It is not injectable, so a periodic call does not use up an error meant
    /// for a player's operation. The outcome is dropped, and failures show only in the log.
    /// </summary>
    public void Upkeep() => Run(nameof(Upkeep), () => ServiceOutcome<bool>.Success(true), injectable: false);

    public void Dispose()
    {
        // Waits for a running operation to finish, so the store is not closed under it. A second
        // call does nothing, and the backend world stays open for its owner.
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _store.Dispose();
        }
    }

    // ---- the session ----

    /// <summary>Signs the backend player in, making his user on the first sign-in when asked to.</summary>
    public ServiceOutcome<TournamentUser> SignIn(string? playerId, string? sessionTicket, TournamentSignInRequest? request) =>
        Run(nameof(SignIn), () =>
        {
            // Run is used here instead of AsUser, which would refuse a player who has no user yet.
            // The id in the request must equal the session's, and a null request is refused the
            // same way.
            if (request is null || request.BackendPlayerId != playerId)
            {
                return ServiceError.Of(ServiceErrorCode.NotAuthenticated, "SignIn: the request names another backend player than the session's");
            }

            if (!_backend.IsSessionOf(playerId, sessionTicket))
            {
                _log.Write(ServiceLogLevel.Warning, LogSource, $"SignIn refused for backend player \"{Shorten(playerId)}\": no live backend session with that ticket");
                return ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"SignIn: player \"{Shorten(playerId)}\" has no live backend session with that ticket; log in first");
            }

            // A player who already has a user gets it back unchanged; the request's nick and
            // CreateNewUser play no part, so signing in again is harmless.
            if (_userByPlayer.TryGetValue(playerId!, out var known))
            {
                return ServiceOutcome<TournamentUser>.Success(Describe(_users[known]));
            }

            if (!request.CreateNewUser)
            {
                return ServiceError.Of(ServiceErrorCode.TournamentUserNotFound, "SignIn: this backend account has no tournament user; sign in with CreateNewUser to make one");
            }

            var nick = CleanNick(request.Nick);
            // The wanted number 0 lies outside 1000 to 9999, so a new user gets a random free one.
            var user = new TournamentStore.UserRow(_store.TakeIds("user", 1), playerId!, nick, FreeNumber(nick, 0));
            // The row is stored before it is remembered. If the insert throws, memory does not
            // hold a user that the database lacks.
            _store.InsertUser(user, Clock.UtcNow);
            Remember(user);
            _log.Write(ServiceLogLevel.Info, LogSource, $"Tournament user {user.UserId} made for backend player {playerId}");
            return ServiceOutcome<TournamentUser>.Success(Describe(user));
        });

    public ServiceOutcome<TournamentUser> Synchronize(string? playerId, string? sessionTicket) =>
        AsUser(nameof(Synchronize), playerId, sessionTicket, user => ServiceOutcome<TournamentUser>.Success(Describe(user)));

    /// <summary>A new nick, cleaned and cut to the setting; the number stays when it is still free for that nick.</summary>
    public ServiceOutcome<TournamentUser> ChangeNick(string? playerId, string? sessionTicket, ChangeNickRequest? request) =>
        AsUser(nameof(ChangeNick), playerId, sessionTicket, user =>
        {
            // A missing request or nick is not an error: CleanNick turns it into "Player".
            var nick = CleanNick(request?.Nick);
            // Returning early matters, because FreeNumber would find the user's own number among
            // those taken for this nick and give him another.
            if (nick == user.Nick)
            {
                return ServiceOutcome<TournamentUser>.Success(Describe(user));
            }

            var changed = user with { Nick = nick, Number = FreeNumber(nick, user.Number) };
            // The store comes first, so a failed write leaves the old row in memory. _userByPlayer
            // needs no change, as neither id does.
            _store.UpdateNick(changed);
            _users[user.UserId] = changed;
            return ServiceOutcome<TournamentUser>.Success(Describe(changed));
        });

    // ---- what a user reads ----

    public ServiceOutcome<TournamentServerTime> GetServerTime(string? playerId, string? sessionTicket) =>
        AsUser(nameof(GetServerTime), playerId, sessionTicket, _ => ServiceOutcome<TournamentServerTime>.Success(new TournamentServerTime(Clock.UtcNow)));

    /// <summary>
    /// Hands out a copy of the catalog's settings, so a caller who changes the dictionary does not
    /// change the catalog.
    /// </summary>
    public ServiceOutcome<TournamentGameSettings> GetGameSettings(string? playerId, string? sessionTicket) =>
        AsUser(nameof(GetGameSettings), playerId, sessionTicket, _ => ServiceOutcome<TournamentGameSettings>.Success(new TournamentGameSettings(new Dictionary<string, string>(_catalog.GameSettings, StringComparer.Ordinal))));

    /// <summary>The tournaments starting inside the window, newest start first (at most 100).</summary>
    public ServiceOutcome<TournamentList> GetTournaments(string? playerId, string? sessionTicket, GetTournamentsRequest? request) =>
        AsUser(nameof(GetTournaments), playerId, sessionTicket, user =>
        {
            // The window includes both ends, so equal times are valid and find tournaments
            // starting at exactly that moment.
            if (request is null || request.ToUtc < request.FromUtc)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "GetTournaments: the window's end is before its start");
            }

            var list = _runs.Values
                .Where(run => run.Definition.StartUtc >= request.FromUtc && run.Definition.StartUtc <= request.ToUtc)
                .OrderByDescending(run => run.Definition.StartUtc).ThenByDescending(run => run.Id)
                .Take(100)
                .Select(run => Describe(run, user.UserId))
                .ToList();
            return ServiceOutcome<TournamentList>.Success(new TournamentList(list));
        });

    /// <summary>
    /// The record is described for the asking user, whose id goes along to Describe. An unknown
    /// tournament and a missing request both end as not found.
    /// </summary>
    public ServiceOutcome<TournamentRecord> GetTournament(string? playerId, string? sessionTicket, GetTournamentRequest? request) =>
        AsUser(nameof(GetTournament), playerId, sessionTicket, user =>
            FindRun(nameof(GetTournament), request?.TournamentId) is { } run
                ? ServiceOutcome<TournamentRecord>.Success(Describe(run, user.UserId))
                : NoTournament(nameof(GetTournament), request?.TournamentId));

    public ServiceOutcome<TournamentMatchPage> GetPhaseMatches(string? playerId, string? sessionTicket, GetPhaseMatchesRequest? request) =>
        AsUser(nameof(GetPhaseMatches), playerId, sessionTicket, _ =>
        {
            if (request is null || FindRun(nameof(GetPhaseMatches), request.TournamentId) is not { } run)
            {
                return NoTournament(nameof(GetPhaseMatches), request?.TournamentId);
            }

            // Must come before the paging below, which relies on a page from 0 and a size from 1
            // to 100.
            if (CheckPage(nameof(GetPhaseMatches), request.Page, request.PageSize) is { } refused)
            {
                return refused;
            }

            // An unknown phase id is not refused; it gives an empty page with a total of 0.
            var phase = run.Phases.FirstOrDefault(p => p.PhaseId == request.PhaseId);
            // Round 0 and group 0 each mean no filter, and when both are given a match must meet
            // both.
            var all = phase is null ? [] : phase.Slots
                .Where(slot => (request.RoundId == 0 || slot.Round == request.RoundId) && (request.GroupId == 0 || slot.Group == request.GroupId))
                .ToList();
            // Pages count from 0, so page 2 of size 20 skips 40 matches and takes 41 to 60. Only
            // this page is described, while the total sent back counts every match that passed the
            // filter. The phase is not null whenever Select runs, as a missing phase leaves the
            // list empty.
            var page = all.Skip(request.Page * request.PageSize).Take(request.PageSize).Select(slot => DescribeMatch(run, phase!, slot)).ToList();
            return ServiceOutcome<TournamentMatchPage>.Success(new TournamentMatchPage(page, request.PageSize, all.Count));
        });

    public ServiceOutcome<TournamentScorePage> GetPhaseScores(string? playerId, string? sessionTicket, GetPhaseScoresRequest? request) =>
        AsUser(nameof(GetPhaseScores), playerId, sessionTicket, _ =>
        {
            if (request is null || FindRun(nameof(GetPhaseScores), request.TournamentId) is not { } run)
            {
                return NoTournament(nameof(GetPhaseScores), request?.TournamentId);
            }

            if (CheckPage(nameof(GetPhaseScores), request.Page, request.PageSize) is { } refused)
            {
                return refused;
            }

            var phase = run.Phases.FirstOrDefault(p => p.PhaseId == request.PhaseId);
            // The phase's scores are worked out whole and then filtered, so the total counts the
            // chosen group only, or all groups when GroupId is 0.
            var all = phase is null ? [] : Scores(run, phase).Where(score => request.GroupId == 0 || score.GroupId == request.GroupId).ToList();
            return ServiceOutcome<TournamentScorePage>.Success(new TournamentScorePage([.. all.Skip(request.Page * request.PageSize).Take(request.PageSize)], request.PageSize, all.Count));
        });

    /// <summary>
    /// Signs the user up while sign-up is open, in a tournament that is neither invitation-only nor full and whose
    /// entry requirements he meets on the server's values; his place in the sign-up order is his first seed. In a
    /// party tournament he leads a party of his own until others join it or he joins theirs.
    /// </summary>
    public ServiceOutcome<TournamentRecord> SignUp(string? playerId, string? sessionTicket, SignUpRequest? request) =>
        AsUser(nameof(SignUp), playerId, sessionTicket, user =>
        {
            if (FindRun(nameof(SignUp), request?.TournamentId) is not { } run)
            {
                return NoTournament(nameof(SignUp), request?.TournamentId);
            }

            // Read once, so that the opening, the start and the stored sign-up time are all judged
            // by the same moment.
            var now = Clock.UtcNow;
            var definition = run.Definition;
            // The first rule that fails gives the reason. Sign-up is open from SignUpOpensUtc up
            // to, but not including, StartUtc, and having any phase closes it too. MaxTeams 0
            // means no limit; otherwise entries are counted, so 16 entries fill a limit of 16.
            // RequirementRefusal comes last, so its backend reads happen only when the other rules
            // pass.
            string? refusal = run.Cancelled || run.EndedUtc is not null || run.Phases.Count > 0 || now >= definition.StartUtc ? "sign-up has closed"
                : now < definition.SignUpOpensUtc ? "sign-up has not opened yet"
                : definition.InvitationOnly ? "the tournament takes invited players only"
                : definition.MaxTeams > 0 && run.Entries.Count >= definition.MaxTeams ? "the tournament is full"
                : IsRemoved(run, user.UserId) ? "an administrator removed you from this tournament"
                : run.EntryOf(user.UserId) is not null ? "the user is signed up already"
                : RequirementRefusal(run, user);
            if (refusal is not null)
            {
                return ServiceError.Of(ServiceErrorCode.SignUpRefused, $"SignUp: {refusal}");
            }

            // Runs under the same lock as the checks above, so two users cannot both take the last
            // place.
            SignUpEntry(run, user.UserId, now);
            return ServiceOutcome<TournamentRecord>.Success(Describe(run, user.UserId));
        });

    // ---- the operator's ----

    internal ServiceOutcome<long> CreateTournament(TournamentDefinition definition) =>
        Run<long>(nameof(CreateTournament), () =>
        {
            // The key is needed because it decides whether this tournament exists already.
            if (definition.Phases.Count == 0 || string.IsNullOrEmpty(definition.Key))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "CreateTournament: a tournament has a key and at least one phase");
            }

            if (definition.Phases.Any(phase => phase.Format is not (PhaseFormat.SingleElimination or PhaseFormat.DoubleElimination or PhaseFormat.RoundRobin)))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "CreateTournament: phases are single elimination, double elimination or round robin");
            }

            // Creating is repeatable: a known key returns the id of the existing run, and the new
            // definition is ignored even where it differs.
            return ServiceOutcome<long>.Success(_editions.Contains(definition.Key)
                ? _runs.Values.First(run => run.Definition.Key == definition.Key).Id
                : Create(definition));
        }, injectable: false);

    /// <summary>Reports a match's result by the points of its teams, in slot order (the operator's stand-in for the result intake).</summary>
    internal ServiceOutcome<TournamentMatch> ReportResult(long matchId, IReadOnlyList<int> points) =>
        Run(nameof(ReportResult), () =>
        {
            foreach (var run in _runs.Values)
            {
                // Only the newest phase of each run is searched, so a match of an earlier phase is
                // reported as not found.
                if (run.Phases.Count > 0 && run.Phases[^1] is var phase && phase.Slot(matchId) is { } slot)
                {
                    // A closed match keeps its result, and there must be exactly one number per
                    // team: a match of two teams takes two.
                    if (slot.IsClosed || !slot.IsPlayable || points.Count != slot.Teams.Count)
                    {
                        return ServiceError.Of(ServiceErrorCode.NotAllowed, $"ReportResult: match {matchId} takes no result now");
                    }

                    // Record comes before Advance, which needs the result to move the run on. The
                    // match is described after both, so the answer shows its state once the run
                    // has advanced.
                    Record(run, phase, slot, [.. points], closedOut: false, Clock.UtcNow);
                    Advance(run, Clock.UtcNow);
                    return ServiceOutcome<TournamentMatch>.Success(DescribeMatch(run, phase, slot));
                }
            }

            return ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"ReportResult: no match {matchId} is under way");
        }, injectable: false);

    internal void CancelTournament(long tournamentId) =>
        Run(nameof(CancelTournament), () =>
        {
            // An unknown or already cancelled tournament is left alone and still counts as
            // success.
            if (_runs.TryGetValue(tournamentId, out var run) && !run.Cancelled)
            {
                // Stored first, so a failed write leaves the run uncancelled in memory too.
                // Setting the flag also takes the tournament's party channels away, as Run
                // publishes them anew after the body.
                _store.SetCancelled(tournamentId);
                run.Cancelled = true;
            }

            return ServiceOutcome<bool>.Success(true);
        }, injectable: false);

    internal void InjectErrors(int code, int count)
    {
        // Takes the lock itself instead of going through Run, so adding an error neither settles
        // anything nor uses up an earlier one.
        lock (_gate)
        {
            _injected.Add((code, count));
        }
    }

    // ---- running one operation ----

    private ServiceOutcome<T> AsUser<T>(string operation, string? playerId, string? sessionTicket, Func<TournamentStore.UserRow, ServiceOutcome<T>> body) =>
        Run(operation, () =>
        {
            // Checked on every call, inside the lock, so a session that has ended stops working at
            // the next operation.
            if (!_backend.IsSessionOf(playerId, sessionTicket))
            {
                return ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: player \"{Shorten(playerId)}\" has no live backend session with that ticket; log in first");
            }

            // The body gets the row as it stands now, after settling. A live session alone is not
            // enough: the player must have been given a user by SignIn.
            return _userByPlayer.TryGetValue(playerId!, out var userId)
                ? body(_users[userId])
                : ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: sign in to the tournament service first");
        });

    /// <summary>
    /// Each body runs with the lock held and must not count on an exception reaching the caller.
    /// Operations marked as not injectable skip the injected errors and leave them waiting for the
    /// next one that takes them.
    /// </summary>
    private ServiceOutcome<T> Run<T>(string operation, Func<ServiceOutcome<T>> body, bool injectable = true)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return ServiceError.Of(ServiceErrorCode.ServiceUnavailable, $"{operation}: the tournament service has stopped");
            }

            try
            {
                // Settling comes first, so the body sees phases, deadlines and ends as they stand
                // at this moment. It also happens when an injected error then fails the operation.
                Settle(Clock.UtcNow);
                if (injectable && TakeInjected() is { } code)
                {
                    return ServiceError.Of(code, $"{operation}: failed as the operator asked");
                }

                var outcome = body();
                // Runs even when the body returned an error, as settling may have changed parties
                // or ended a tournament.
                PublishPartyChannels();
                return outcome;
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // The full message goes to the log, and the caller learns only the exception's
                // type. Changes made before the exception are not rolled back here, which is why
                // the order of store and memory matters in the bodies.
                _log.Write(ServiceLogLevel.Error, LogSource, $"{operation} failed inside the tournament world: {exception.GetType().Name}: {exception.Message}");
                return ServiceError.Of(ServiceErrorCode.InternalServerError, $"{operation}: the service failed ({exception.GetType().Name})");
            }
        }
    }

    private int? TakeInjected()
    {
        if (_injected.Count == 0)
        {
            return null;
        }

        // The tuple is a copy, so the lowered count has to be written back to the list. A code
        // added with count 3 goes to 2, then 1, and is removed as the third operation takes it.
        var (code, count) = _injected[0];
        if (count <= 1)
        {
            _injected.RemoveAt(0);
        }
        else
        {
            _injected[0] = (code, count - 1);
        }

        return code;
    }

    // ---- users ----

    private void Remember(TournamentStore.UserRow user)
    {
        // Both dictionaries are filled together, so a player id found in one always leads to a row
        // in the other.
        _users[user.UserId] = user;
        _userByPlayer[user.BackendPlayerId] = user.UserId;
    }

    private static TournamentUser Describe(TournamentStore.UserRow user) => new(user.UserId, user.Nick, user.Number, user.BackendPlayerId);

    private string CleanNick(string? nick)
    {
        // Cleaned and trimmed before it is measured, so removed characters do not count towards
        // the limit.
        var clean = NameText.Clean(nick ?? "").Trim();
        if (clean.Length > Settings.NickMaxLength)
        {
            // The cut may fall just after a space, hence the second trim: "ab cd" cut to 3 is "ab
            // " and ends as "ab".
            clean = clean[..Settings.NickMaxLength].TrimEnd();
        }

        // Nothing may be left after cleaning, and then the nick is "Player"; many users can share
        // it, told apart by their numbers.
        return clean.Length == 0 ? "Player" : clean;
    }

    /// <summary>A four-digit number no other user of that nick holds: the one asked for when free, else a random free one.</summary>
    private int FreeNumber(string nick, int wanted)
    {
        // Nicks are compared exactly, so "Ann" and "ann" have separate sets of numbers.
        var taken = _users.Values.Where(user => user.Nick == nick).Select(user => user.Number).ToHashSet();
        if (wanted is >= 1000 and <= 9999 && !taken.Contains(wanted))
        {
            return wanted;
        }

        // Random tries are quick while few numbers are taken. They are limited to 32 so that a
        // crowded nick cannot keep the loop, and the lock, busy.
        for (var tries = 0; tries < 32; tries++)
        {
            // The upper bound is exclusive, so the highest number drawn is 9999.
            var number = RandomNumberGenerator.GetInt32(1000, 10000);
            if (!taken.Contains(number))
            {
                return number;
            }
        }

        // Goes through 1000 to 9999 in order, so a free number is found if there is one.
        // FirstOrDefault gives 0 when none of the 9000 is free, and the exception then reaches the
        // caller as an internal server error through Run.
        return Enumerable.Range(1000, 9000).FirstOrDefault(number => !taken.Contains(number)) is var free and > 0
            ? free
            : throw new InvalidOperationException($"every number of the nick \"{nick}\" is taken");
    }

    // ---- helpers ----

    private Edition? FindRun(string operation, long? tournamentId) => tournamentId is { } id && _runs.TryGetValue(id, out var run) ? run : null;

    private static ServiceError NoTournament(string operation, long? tournamentId) =>
        ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"{operation}: no tournament {tournamentId}");

    /// <summary>
    /// Returns null when the page is fine. Sizes 1 and 100 are both allowed; 0 and 101 are refused.
    /// </summary>
    private static ServiceError? CheckPage(string operation, int page, int pageSize) =>
        page < 0 || pageSize is < 1 or > 100 ? ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: pages from 0 of 1 to 100 rows") : null;

    /// <summary>
    /// Keeps text sent by a caller from filling messages and the log: 40 characters stay whole,
    /// while 50 become the first 40 and three dots. Null becomes an empty text.
    /// </summary>
    internal static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
}
