using Quillon.Engine;
using Quillon.Engine.Platform;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Home;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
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

    /// <summary>The game's own switches that take a value.</summary>
    public static IReadOnlyCollection<string> Switches => [LoadApp.EditionArgument, ServerArgument, Online.NetCheck.Argument, Online.NetCheck.MatchArgument, Online.NetCheck.PlayersArgument, Scripts.ScriptRunner.Argument];

    public static IEnumerable<(string Switch, string Meaning)> Usage =>
        [LoadApp.EditionUsage, (ServerArgument + " HOST:PORT", "use the services of a standalone host (the accounts, rooms, chat and relay); this program keeps its own --data-dir"), .. Online.NetCheck.Usage, Scripts.ScriptRunner.Usage];

    /// <summary>Refuses a wrong value of the game's switches, naming the switch.</summary>
    public static void CheckArguments(IReadOnlyList<string> arguments)
    {
        ServerOf(arguments);
        Online.NetCheck.Read(arguments);
    }

    /// <summary>Installs the game into the engine; disposing the answer closes the backend file, after the engine has quit.</summary>
    public static BackendServices Install(GameEngine engine, IServiceClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var dataFolder = engine.GetService<DataFolder>()
            ?? throw new InvalidOperationException("GameStartup.Install: the engine has no data folder; install the platform services first");

        LoadApp.ChooseEdition(engine.Arguments);
        SceneLoader.ResetForNewRun();
        HomeScreen.ResetForNewRun();
        BackendServices services;
        try
        {
            var log = new EngineServiceLog(engine.Log);
            services = ServerOf(engine.Arguments) is var (host, port)
                ? BackendServices.StartNetwork(dataFolder, GameHost.DataRoot(), log, host, port, clock)
                : BackendServices.StartInProcess(dataFolder, GameHost.DataRoot(), log, clock);
        }
        catch (BackendStoreException error)
        {
            throw new InvalidOperationException("GameStartup.Install: the backend in " + dataFolder.Root + " cannot start: " + error.Message, error);
        }

        services.Install(engine);
        OrderlyQuit.AddTo(engine);
        SceneLoader.Register(engine);
        LoadApp.Register(engine);
        SetUsernameScreen.Register(engine);
        MainUiScene.Register(engine);
        LoginScene.Register(engine);
        Darevev.ServiceTemplates.Register(engine);
        SoundTemplates.Register(engine);
        MenuTemplates.Register(engine);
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
