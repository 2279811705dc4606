using Quillon.Engine.Platform;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Lockstep.Sessions;
using Zozaz;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// The game as the desktop program installs it, on the engine's headless driver: platform services on a fresh
/// data folder, then <see cref="GameStartup.Install"/>, with every static record of a run forgotten first.
/// </summary>
public sealed class MatchDriver : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-match-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformServices _platform;
    private readonly BackendServices _services;

    public MatchDriver(bool basketball = true)
    {
        Driver = new EngineDriver();
        AppTestHost.StartRun(basketball, TimeProvider.System);
        _platform = PlatformServices.InstallForTests(Driver.Engine, _folder, arguments: basketball ? [] : [LoadApp.EditionArgument, "soccer"]);
        _services = GameStartup.Install(Driver.Engine);
    }

    public EngineDriver Driver { get; }

    public Zozaz.Game? Game => Driver.Engine.FindObjectOfType<Zozaz.Game>();

    public GameContext? Context => Game?.Context;

    public SessionBase? Session => Context?.Runner?.Session;

    /// <summary>The edition's practice setup (bots only, practice) as the menus make it.</summary>
    public static GamePlaySetup PracticeSetup() => GameEdition.Current.NewSetup(GamePlaySetup.BotMode.BotsOnly, practice: true);

    /// <summary>The edition's ranked setup (bots on); below the wins for online play it is a bot match shown as online.</summary>
    public static GamePlaySetup RankedSetup() => GameEdition.Current.NewSetup(GamePlaySetup.BotMode.BotsOn, practice: false);

    /// <summary>Loads the match scene for the current setup and steps until the figures and the ball have views.</summary>
    public void LoadMatchAndWaitForViews(int views)
    {
        Driver.LoadScene(Zozaz.Game.SceneName);
        Driver.StepUntil(() => Context?.EntityUpdater?.Entities.Count >= views, 3000);
    }

    /// <summary>
    /// Loads the match scene for a ranked match of a player with wins enough for online play: with no room service the
    /// match start waits in its box, and the scene holds no match until the test starts one.
    /// </summary>
    public Zozaz.Game LoadWaitingMatchScene()
    {
        PlayerJSON.Instance.totalWins = 10;
        _ = GameEdition.Of(Driver.Engine).NewSetup(GamePlaySetup.BotMode.BotsOn, practice: false);
        Driver.LoadScene(Zozaz.Game.SceneName);
        Driver.StepFrame();
        return Game ?? throw new InvalidOperationException("MatchDriver: the match scene has no controller");
    }

    /// <summary>The info of a practice match from the scene's runtime setup, as the local path makes it.</summary>
    public static GameInfo PracticeInfo()
    {
        var setup = RuntimeSetup.Instance ?? throw new InvalidOperationException("MatchDriver: no runtime setup in the scene");
        var record = Simulation.Schema.RuntimePlayer.FromByteArray(Simulation.Schema.RuntimePlayer.ToByteArray(setup.PlayerConfigs[0]));
        record.UserID = GameInfo.LocalPlayerId;
        var config = Simulation.Schema.RuntimeConfig.FromByteArray(Simulation.Schema.RuntimeConfig.ToByteArray(setup.GameConfig));
        config.Seed = 11;
        return new GameInfo { GameMode = DeterministicGameMode.Local, GameConfig = config, PlayerConfig = record };
    }

    public void Dispose()
    {
        Driver.Engine.Quit();
        _services.Dispose();
        _platform.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
