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
            services = BackendServices.StartInProcess(dataFolder, GameHost.DataRoot(), new EngineServiceLog(engine.Log), clock);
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
        return services;
    }
}
