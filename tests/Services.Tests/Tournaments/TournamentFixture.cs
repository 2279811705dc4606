/*
 * Builds the world that the tournament tests run in: a backend fixture with its file and manual
 * clock, optionally a service world, and a tournament world on top. Tests create a tournament
 * through the operator, sign players in, and then act through the Player record, whose methods
 * each make one client call and return its unwrapped answer. Restart replaces the worlds while the
 * backend fixture stays, so a test must fetch World and Operator again and sign its players in
 * again afterwards. Worlds are closed from the top down and opened from the bottom up.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;
using Quillon.Services.World;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>A tournament world with its operator over a backend fixture's file and manual clock; it can be restarted on that file.</summary>
public sealed class TournamentFixture : IDisposable
{
    /// <summary>
    /// The order matters: Open reads Catalog, Settings and Services, so all three are set before it
    /// is called. Backend is already there, because property initialisers run before the
    /// constructor body.
    /// </summary>
    public TournamentFixture(TournamentCatalog? catalog = null, bool withServices = false, TournamentSettings? settings = null)
    {
        Catalog = catalog;
        Settings = settings ?? TournamentSettings.Default;
        Services = withServices ? ServiceWorld.Open(Backend.World, new ServiceWorldOptions(), Backend.Clock, Backend.Log) : null;
        World = Open();
    }

    public TournamentSettings Settings { get; }

    /// <summary>The realtime and chat world the tournament world reserves its rooms on; none unless asked for.</summary>
    public ServiceWorld? Services { get; private set; }

    public BackendFixture Backend { get; } = new();

    public TournamentCatalog? Catalog { get; }

    /// <summary>
    /// Replaced by Restart, so a reference kept from before it points at a disposed world.
    /// </summary>
    public TournamentWorld World { get; private set; }

    /// <summary>
    /// Not null because Open passes enableOperator. It is read through World on each use and so
    /// follows a restart.
    /// </summary>
    public TournamentOperator Operator => World.Operator!;

    /// <summary>
    /// The manual clock's time, which stands still until a test advances it; start times derived
    /// from it are therefore exact.
    /// </summary>
    public DateTime Now => Backend.Clock.UtcNow;

    /// <summary>Closes both worlds and opens them again on the same file, as a restart of the host would.</summary>
    public void Restart()
    {
        // The tournament world goes first, since it holds on to the service world and the backend
        // beneath it. Whether there were services is noted so that the same set-up comes back.
        World.Dispose();
        var services = Services is not null;
        Services?.Dispose();
        Backend.Reopen();
        Services = services ? ServiceWorld.Open(Backend.World, new ServiceWorldOptions(), Backend.Clock, Backend.Log) : null;
        World = Open();
    }

    /// <summary>A backend player logged in and his tournament client signed in (answers delivered).</summary>
    public Player SignedIn(string name)
    {
        var (_, login) = Backend.LoggedIn(name);
        // Each client gets a callback queue of its own, so pumping one player's client does not
        // deliver another's answers.
        var client = new LocalTournamentClient(World, new CallbackQueue(Backend.Log), Backend.Log);
        var user = Support.Calls.Expect<TournamentUser>(client, (ok, fail) => client.SignIn(Request(login, name), ok, fail));
        return new Player(name, login, client, user);
    }

    /// <summary>
    /// Shows how a backend login turns into a tournament sign-in: the player id and session ticket
    /// come from the login, and the nick is chosen by the caller.
    /// </summary>
    public static TournamentSignInRequest Request(LoginResult login, string nick, bool create = true) =>
        new() { BackendPlayerId = login.PlayFabId, SessionTicket = login.SessionTicket, Nick = nick, CreateNewUser = create };

    /// <summary>A solo tournament starting in an hour whose sign-up is open now, with one phase of the format.</summary>
    public long Create(string key, PhaseFormat format, int maxTeams = 0, int groups = 0, bool invitationOnly = false, params PhaseDefinition[] more)
    {
        // Opening sign-up 120 minutes before a start 60 minutes away puts the opening an hour in
        // the past. The first phase fits its round, 3 games of 5 minutes in 30, and the phases in
        // more follow it in order. First place earns 50 tournament points besides an item, which
        // the prize test relies on.
        var definition = new TournamentDefinition
        {
            Key = key,
            Name = key,
            StartUtc = Now.AddHours(1),
            SignUpOpensMinutesBefore = 120,
            MaxTeams = maxTeams,
            InvitationOnly = invitationOnly,
            Prizes = [new TournamentPrize(1, 1, [new TournamentPrizeItem("gameBag", 1), new TournamentPrizeItem(TournamentWorld.TournamentPointsPrize, 50)]), new TournamentPrize(2, 2, [new TournamentPrizeItem("gold", 1)])],
            Phases = [new PhaseDefinition { Format = format, Groups = groups, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 3 }, .. more],
        };
        return Operator.CreateTournament(definition).Value;
    }

    public void Dispose()
    {
        World.Dispose();
        Services?.Dispose();
        Backend.Dispose();
    }

    private TournamentWorld Open()
    {
        // Settings and Catalog are passed again at each opening, so a restarted world runs under
        // the same configuration.
        var world = TournamentWorld.Open(Backend.World, Settings, Catalog, Backend.Clock, Backend.Log, enableOperator: true);
        // Services are attached after the tournament world is open and before anyone receives it,
        // at construction and at a restart alike.
        if (Services is not null)
        {
            world.AttachServices(Services);
        }

        return world;
    }

    /// <summary>
    /// Login and Client date from one sign-in. The methods ask the service afresh on each call,
    /// whereas User is a snapshot from that sign-in.
    /// </summary>
    public sealed record Player(string Name, LoginResult Login, LocalTournamentClient Client, TournamentUser User)
    {
        public TournamentRecord Tournament(long id) => Support.Calls.Expect<TournamentRecord>(Client, (ok, fail) => Client.GetTournament(new GetTournamentRequest(id), ok, fail));

        public TournamentRecord SignUp(long id) => Support.Calls.Expect<TournamentRecord>(Client, (ok, fail) => Client.SignUp(new SignUpRequest(id), ok, fail));

        /// <summary>
        /// Expects the call to fail and returns the error, so a sign-up that succeeds fails the
        /// test.
        /// </summary>
        public ServiceError SignUpRefused(long id) => Support.Calls.ExpectError<TournamentRecord>(Client, (ok, fail) => Client.SignUp(new SignUpRequest(id), ok, fail));

        public PartyCodeResult PartyCode(long id, bool recreate = false) =>
            Support.Calls.Expect<PartyCodeResult>(Client, (ok, fail) => Client.CreatePartyCode(new CreatePartyCodeRequest(id, recreate), ok, fail));

        /// <summary>
        /// A refused join is an ordinary answer with a result value, not a service error, hence
        /// Expect here for refusals too.
        /// </summary>
        public JoinPartyResult JoinParty(long id, string code) =>
            Support.Calls.Expect<JoinPartyAnswer>(Client, (ok, fail) => Client.JoinPartyByCode(new JoinPartyRequest(id, code), ok, fail)).Result;

        public List<TournamentMatch> Matches(long id, int phase = 1, int round = 0) =>
            [.. Support.Calls.Expect<TournamentMatchPage>(Client, (ok, fail) => Client.GetPhaseMatches(new GetPhaseMatchesRequest(id, phase, round), ok, fail)).Matches];

        public List<TournamentScore> Scores(long id, int phase = 1) =>
            [.. Support.Calls.Expect<TournamentScorePage>(Client, (ok, fail) => Client.GetPhaseScores(new GetPhaseScoresRequest(id, phase), ok, fail)).Scores];
    }
}
