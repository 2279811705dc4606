using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;

namespace Zozaz;

/// <summary>
/// The match's data and rules, loaded once per run: one asset database with every authored match asset and one
/// simulation model and the scene's looks, kept as engine services so the match scene, the warm-up and the tests read the same ones.
/// </summary>
public sealed class MatchServices
{
    private MatchServices(AssetDatabase assets, SimulationModel model, MatchSceneData scene)
    {
        Assets = assets;
        Model = model;
        Scene = scene;
    }

    public AssetDatabase Assets { get; }

    public SimulationModel Model { get; }

    /// <summary>The scene's looks: field layouts, figures, ball.</summary>
    public MatchSceneData Scene { get; }

    /// <summary>Loads the match data from the data folder and puts it into the engine; a bad asset fails here, naming its file.</summary>
    public static MatchServices Install(GameEngine engine, string dataRoot, IReadOnlyDictionary<string, Color> palette)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var assets = new AssetDatabase();
        MatchData.LoadAll(dataRoot, assets);
        var services = new MatchServices(assets, MatchSimulation.CreateModel(), MatchSceneData.Load(dataRoot, palette));
        engine.SetService(services);
        engine.SetService(assets);
        engine.SetService(services.Model);
        return services;
    }

    /// <summary>The running engine's match services; an error naming what is missing when the game was not installed.</summary>
    public static MatchServices Of(GameEngine engine) =>
        engine.GetService<MatchServices>()
        ?? throw new InvalidOperationException("MatchServices: the engine has no match data; GameStartup.Install loads it");
}
