using System.Globalization;
using Darevev;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.Backend;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Time;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Online;

/// <summary>
/// The development check "--net-check ROOM": after the login (accepting the terms on a fresh data folder) it connects the online services, creates room ROOM
/// for two players through the room request and room operations services (or joins it when it exists), lets the
/// master publish the basketball two-against-two setup once the room is full, plays the match over the relay to
/// its end (the idle humans' figures pass to the bots after 10 s) and prints
/// "net-check: tick=N checksum=C desyncs=D"; the program then ends with 0 when D is 0.
/// The match starts through <see cref="StartGame"/>: the match view plays it, started by
/// <see cref="Zozaz.Game.StartGame"/> with the online game info.
/// </summary>
public sealed class NetCheck : CoreBehaviour
{
    public const string ObjectName = "NetCheck";
    public const string Argument = "--net-check";

    /// <summary>"short" plays the same setup on a 20-second clock ("full" is the setup's own).</summary>
    public const string MatchArgument = "--net-check-match";

    /// <summary>How many programs the check's room waits for (2 unless given, at most 4).</summary>
    public const string PlayersArgument = "--net-check-players";

    /// <summary>How long the check waits for the other player, then for the match.</summary>
    public const int RoomTimeoutSeconds = 120;
    public const double GiveUpSeconds = 600;

    private string _room = "";
    private bool _shortMatch;
    private int _players = 2;
    private Stage _stage;
    private double _startedAt;
    private double _nextTry;
    private IRelayMatchRun? _run;
    private AssetDatabase? _assets;

    private enum Stage
    {
        LoggingIn,
        Connecting,
        Finding,
        InRoom,
        Playing,
        Done,
    }

    /// <summary>The program's exit code once a check ended; null while none ran.</summary>
    public static int? ExitCode { get => ExitCodeRun.Value; private set => ExitCodeRun.Value = value; }
    private static readonly RunLocal<int?> ExitCodeRun = new();

    /// <summary>Starts the match of the check: the match scene's view plays it.</summary>
    public static Func<NetCheckGame, GameEngine, IRelayMatchRun> StartGame { get => StartGameRun.Value; set => StartGameRun.Value = value; }
    private static readonly RunLocal<Func<NetCheckGame, GameEngine, IRelayMatchRun>> StartGameRun = new(() =>
        (game, engine) => new ViewMatchRun(game, engine, Zozaz.MatchServices.Of(engine).Model,
            Quillon.Game.Backend.Hosting.BackendServices.Current?.Clock ?? SystemServiceClock.Instance));

    public static (string Switch, string Meaning)[] Usage =>
    [
        (Argument + " ROOM", "development: after the login, create or join room ROOM (for 2 players unless given), play the match over the relay to its end, print \"net-check: tick=N checksum=C desyncs=D\" and end (0 when D is 0)"),
        (MatchArgument + " short|full", "the check's match: the basketball setup on its own clock (full) or a 20-second one (short)"),
        (PlayersArgument + " N", "the check's room waits for N programs (2 to 4; 2 unless given)"),
    ];

    /// <summary>The check's room, match and size from the game's arguments; null room when it was not asked for. A wrong value throws naming the switch.</summary>
    public static (string? Room, bool ShortMatch, int Players) Read(IReadOnlyList<string> arguments)
    {
        string? room = null;
        var shortMatch = false;
        var players = 2;
        for (var i = 0; i + 1 < arguments.Count; i++)
        {
            if (arguments[i] == Argument)
            {
                room = arguments[i + 1];
            }
            else if (arguments[i] == MatchArgument)
            {
                shortMatch = arguments[i + 1].ToLowerInvariant() switch
                {
                    "short" => true,
                    "full" => false,
                    _ => throw new ArgumentException($"{MatchArgument}: \"{arguments[i + 1]}\" is neither short nor full"),
                };
            }
            else if (arguments[i] == PlayersArgument && !(int.TryParse(arguments[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out players) && players is >= 2 and <= 4))
            {
                throw new ArgumentException($"{PlayersArgument}: \"{arguments[i + 1]}\" is not 2, 3 or 4");
            }
        }

        if (room is not null && (room.Length > 64 || room.Any(char.IsControl)))
        {
            throw new ArgumentException($"{Argument}: a room name has 1 to 64 printable characters");
        }

        return (room, shortMatch, players);
    }

    public static void AddTo(GameEngine engine, string room, bool shortMatch, int players)
    {
        var holder = new SceneObject(ObjectName, engine);
        holder.SurviveSceneLoads();
        var check = holder.AddComponent<NetCheck>();
        check._room = room;
        check._shortMatch = shortMatch;
        check._players = players;
    }

    protected override void OnUpdate()
    {
        var now = Time.UnscaledElapsed;
        if (_stage == Stage.Done)
        {
            return;
        }

        if (_stage == Stage.LoggingIn)
        {
            _startedAt = now;
        }

        if (now - _startedAt > GiveUpSeconds)
        {
            End($"gave up after {GiveUpSeconds} s at the stage {_stage}", 1);
            return;
        }

        // A development run on a fresh data folder accepts the terms on the player's behalf, so the login can go on.
        if (_stage == Stage.LoggingIn && PlayerJSON.IsLoaded && !PlayerJSON.Instance.acceptedTosAndPp && SceneObject.Engine.FindObjectOfType<LoadApp>() is { } start)
        {
            start.AcceptTosAndPpOnClick();
        }

        switch (_stage)
        {
            case Stage.LoggingIn when PlayFabManager.Instance is { PlayFabSessionTicket: not null } backend && backend.PlayFabID != PlayFabManager.PlaceholderId
                && PlayerJSON.IsLoaded && PlayerJSON.Instance.loginStatus == PlayerJSON.LoginStatus.Success:
                Console.WriteLine("net-check: loginStatus " + PlayerJSON.Instance.loginStatus);
                Darevev.Services.Initialize();
                Darevev.Services.Realtime?.Connect(backend.PlayFabID, RealtimeRegions.None);
                _stage = Stage.Connecting;
                break;
            case Stage.Connecting when Client is { IsConnectedAndReady: true } && now >= _nextTry:
                Find();
                break;
            case Stage.InRoom:
                WaitForStart(now);
                break;
            case Stage.Playing:
                Play();
                break;
        }
    }

    private static IRealtimeClient? Client => Darevev.Services.Realtime?.Client;

    /// <summary>Joins the room when it exists, else creates it; a create that loses the race to the other program joins.</summary>
    private void Find()
    {
        _stage = Stage.Finding;
        Client!.FindRoom(new FindRoomRequest { Name = _room }, _ => Request(Darevev.Match.Join(EMatchType.Quick, _room, null)), _ => Request(CreateRequest()));
    }

    private void Request(Darevev.Match match)
    {
        Darevev.Services.Matchmaking?.Run(match);
        _nextTry = Time.UnscaledElapsed + 5;
        _stage = Stage.InRoom;
    }

    /// <summary>The basketball two-against-two setup of a check's room: the same room name gives the same match.</summary>
    public static RuntimeConfig MatchConfig(AssetDatabase assets, string room, bool shortMatch)
    {
        var config = BotMatch.Configure(assets, basketball: true, Seed(room));
        if (shortMatch)
        {
            config.GameplaySettings = new AssetRefGameplaySettings(assets.FindByPath<GameplaySettings>(MatchData.DuelCheckPath)!.Ref);
        }

        // Solo players: the master's party table comes from the members' own entries, which they write none of.
        config.UserConfigs = [];
        return config;
    }

    /// <summary>The local player's record: the first champion, under his realtime user id.</summary>
    public static RuntimePlayer PlayerRecord(AssetDatabase assets, string userId)
    {
        var entry = assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath)!.Get(0);
        return new RuntimePlayer
        {
            FigureSettings = new AssetRefFigureSettings(entry.FigureSettings),
            UserID = userId,
            PlayerName = userId,
            PlayFabID = PlayerJSON.IsLoaded ? PlayerJSON.Instance.playFabResultId : null,
            Stat_Attack = Lockstep.Numerics.FP.FromInt(entry.BaseAttack),
            Stat_Recovery = Lockstep.Numerics.FP.FromInt(entry.BaseRecovery),
            AutoSkipReplay = true,
        };
    }

    private Darevev.Match CreateRequest() =>
        Darevev.Match.Create(EMatchType.Quick, _room, "GamePlay", "Level", _shortMatch ? MatchData.DuelCheckPath : MatchData.DuelPath, EDifficulty.Normal, 0,
            MatchConfig(Assets(), _room, _shortMatch), maxPlayers: (byte)_players, maxSpectators: 0, expectedUserIDs: null, timeout: RoomTimeoutSeconds, closeWhenReady: true);

    private void WaitForStart(double now)
    {
        var client = Client;
        if (client?.CurrentRoom is not { } room)
        {
            // A create that lost the race keeps failing with the name taken: look again and join.
            if (now >= _nextTry && client is { IsConnectedAndReady: true })
            {
                Find();
            }

            return;
        }

        if (Darevev.Services.Matchmaking?.CurrentMatch is { IsReady: true } match && room.RelayLink is IRelayEndpoint link && client.UserId is { } userId)
        {
            Darevev.Log.Warning(ELogGroup.Matchmaking, "net-check: the match starts in room {0}", room.Name);
            _run = StartGame(new NetCheckGame(match.RuntimeConfig!, room.Name, PlayerRecord(Assets(), userId), link), SceneObject.Engine);
            _stage = Stage.Playing;
        }
    }

    private void Play()
    {
        var run = _run!;
        run.Update(Time.UnscaledDeltaTime);
        if (run.Failure is { } failure)
        {
            End(failure, 1);
        }
        else if (run.Finished)
        {
            if (run is ViewMatchRun view)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"net-check-stats: confirm_p50_ms={Percentile(view.ConfirmMilliseconds, 0.5):F1} confirm_p99_ms={Percentile(view.ConfirmMilliseconds, 0.99):F1} window_p99_ticks={Percentile(view.WindowTicks.Select(t => (double)t).ToList(), 0.99):F0} window_max_ticks={view.WindowTicks.DefaultIfEmpty(0).Max()}"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"net-check: tick={run.FinalTick} checksum={run.FinalChecksum:X16} desyncs={run.Desyncs}"));
            End(null, run.Desyncs == 0 ? 0 : 1);
        }
    }

    private void End(string? failure, int exitCode)
    {
        if (failure is not null)
        {
            Console.WriteLine("net-check: failed: " + failure);
        }

        _stage = Stage.Done;
        ExitCode = exitCode;
        SceneObject.Engine.Quit();
    }

    private AssetDatabase Assets()
    {
        if (_assets is null)
        {
            _assets = new AssetDatabase();
            MatchData.LoadAll(GameHost.DataRoot(), _assets);
        }

        return _assets;
    }

    private static double Percentile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
    }

    // The same room name gives the same match: a check can be repeated.
    private static int Seed(string room)
    {
        var hash = 17;
        foreach (var c in room)
        {
            hash = unchecked((hash * 31) + c);
        }

        return hash;
    }
}
