using Quillon.Engine;
using Quillon.Engine.Platform;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Home;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Backend.Menus;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Time;

namespace Quillon.Game.App.Startup;

/// <summary>
/// Where a run of the game begins, in the window, headless and in tests: the edition is chosen from the command line,
/// the in-process services open on the player's data folder and the authored data, and the game's scenes
/// ("SceneLoader", "LoadApp", "SetUsername", "MainUI", "Login") and templates are registered.
/// The platform services must be in the engine first; the run then loads <see cref="StartScene"/>.
/// </summary>
public static class GameStartup
{
    public const string StartScene = SceneLoader.TransitScene;

    /// <summary>"--server HOST:PORT": the services of a standalone host instead of the in-process ones.</summary>
    public const string ServerArgument = "--server";

    /// <summary>The switch that opens a practice match at once, past the start-up and the menus.</summary>
    public const string PracticeArgument = "--practice";

    public static (string Switch, string Meaning) PracticeUsage => (PracticeArgument, "open a practice match against bots at once (the edition's own: with --edition soccer the soccer one)");

    public static bool WantsPractice(IReadOnlyList<string> arguments) => arguments.Contains(PracticeArgument);

    /// <summary>
    /// Prepares a practice match of the edition as the menus would (analytics started, the practice setup made) and
    /// answers the scene to load: the transit scene, which goes on to the match scene as a practice match does.
    /// </summary>
    public static string OpenPracticeMatch(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        AnalyticsManager.Instance.Initialize();
        LoadApp.SetGameFramerateFromSettings();
        _ = GameEdition.Of(engine).NewSetup(GamePlaySetup.BotMode.BotsOnly, practice: true);
        SceneLoader.FirstScene = false;
        SceneLoader.SceneName = Zozaz.Game.SceneName;
        return SceneLoader.TransitScene;
    }

    /// <summary>The game's own switches that take a value.</summary>
    public static IReadOnlyCollection<string> Switches => [LoadApp.EditionArgument, ServerArgument, Online.NetCheck.Argument, Online.NetCheck.MatchArgument, Online.NetCheck.PlayersArgument, Scripts.ScriptRunner.Argument, Scripts.ScriptRunner.TimeoutArgument];

    /// <summary>The game's own switches that take no value.</summary>
    public static IReadOnlyCollection<string> Flags => [PracticeArgument, UI.Debug.DebugPanel.Argument, Online.GameMatchmaking.ShortMatchesArgument];

    public static IEnumerable<(string Switch, string Meaning)> Usage =>
        [LoadApp.EditionUsage, PracticeUsage, UI.Debug.DebugPanel.Usage, (ServerArgument + " HOST:PORT", "use the services of a standalone host (the accounts, rooms, chat and relay); this program keeps its own --data-dir"), .. Online.NetCheck.Usage, Online.GameMatchmaking.ShortMatchesUsage, .. Scripts.ScriptRunner.Usage];

    /// <summary>Refuses a wrong value of the game's switches, naming the switch.</summary>
    public static void CheckArguments(IReadOnlyList<string> arguments)
    {
        ServerOf(arguments);
        Online.NetCheck.Read(arguments);
    }

    /// <summary>
    /// Installs the game into the engine; disposing the answer closes the backend file, after the engine has quit.
    /// A shared backend world (several installations against one backend, in tests and development runs) stays
    /// open: its owner closes it; <paramref name="shared"/> shares the rooms, chat and clubs beside it as well.
    /// </summary>
    public static BackendServices Install(GameEngine engine, IServiceClock? clock = null, BackendWorld? sharedWorld = null, SharedWorlds? shared = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var dataFolder = engine.GetService<DataFolder>()
            ?? throw new InvalidOperationException("GameStartup.Install: the engine has no data folder; install the platform services first");

        LoadApp.ChooseEdition(engine.Arguments);
        LoadApp.Edition.Install(engine);
        SceneLoader.ResetForNewRun();
        HomeScreen.ResetForNewRun();
        BackendServices services;
        try
        {
            var log = new EngineServiceLog(engine.Log);
            services = ServerOf(engine.Arguments) is var (host, port)
                ? BackendServices.StartNetwork(dataFolder, GameHost.DataRoot(), log, host, port, clock)
                : BackendServices.StartInProcess(dataFolder, GameHost.DataRoot(), log, clock, shared?.Backend ?? sharedWorld,
                    enableOperator: UI.Debug.DebugPanel.IsDebugRun(engine.Arguments), sharedServiceWorld: shared?.Online, sharedClubsWorld: shared?.Clubs);
        }
        catch (BackendStoreException error)
        {
            throw new InvalidOperationException("GameStartup.Install: the backend in " + dataFolder.Root + " cannot start: " + error.Message, error);
        }

        services.Install(engine);
        OrderlyQuit.AddTo(engine);
        Zozaz.MatchServices.Install(engine, GameHost.DataRoot(), GameHost.Layouts.Theme.Palette);
        SceneLoader.Register(engine);
        LoadApp.Register(engine);
        SetUsernameScreen.Register(engine);
        MainUiScene.Register(engine);
        Tournaments.UI.TournamentsScene.Register(engine);
        AccountScreens.Register(engine);
        LoginScene.Register(engine);
        Darevev.ServiceTemplates.Register(engine);
        SoundTemplates.Register(engine);
        MenuTemplates.Register(engine);
        Zozaz.GamePlayScene.Register(engine);
        Zozaz.MatchWarmUp.Start(GameHost.DataRoot());
        SocialMenus.RegisterTemplates(engine);
        if (Online.NetCheck.Read(engine.Arguments) is ({ } room, var shortMatch, var players))
        {
            Online.NetCheck.AddTo(engine, room, shortMatch, players);
        }

        return services;
    }

    private static (string Host, int Port)? ServerOf(IReadOnlyList<string> arguments)
    {
        for (var i = 0; i + 1 < arguments.Count; i++)
        {
            if (arguments[i] == ServerArgument)
            {
                return Quillon.Services.Network.Client.ServiceConnection.TryParseEndpoint(arguments[i + 1], out var host, out var port, out var problem)
                    ? (host, port)
                    : throw new ArgumentException($"{ServerArgument}: {problem}");
            }
        }

        return null;
    }
}
