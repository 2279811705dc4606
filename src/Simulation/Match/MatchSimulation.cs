/*
 * Gathers what the framework needs to run a match into one SimulationSetup, which CreateModel
 * fills and turns into a SimulationModel. The system factory, the two byte parsers and the start
 * check are handed over as delegates, so their work happens when the framework invokes them, not
 * while the setup is being filled.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match.Commands;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>Registers the match with the framework: its components, input, globals, commands, events, systems and byte forms.</summary>
public static class MatchSimulation
{
    public const int EntityCapacity = 64;

    public static SimulationModel CreateModel()
    {
        var setup = new SimulationSetup { EntityCapacity = EntityCapacity };
        // Registration order is the checksum's component order.
        setup.AddSingleton<GameplayFields>()
            .AddSingleton<BallFields>()
            .AddSingleton<Field>()
            .AddComponent<GhostFields>(Constants.PLAYERS)
            .AddComponent<FigureFields>(Constants.PLAYERS)
            .AddPhysicsComponents()
            .AddComponent<HFSMAgent>(Constants.PLAYERS)
            .UseInput<Input>(Input.MAX_COUNT)
            .UseGlobals<_globals_>()
            .UseSystems(context => SystemSetup.CreateSystems(context.RuntimeConfig, context.SessionConfig));
        setup.Commands.Add<ChatMessageCommand>().Add<SkipReplayCommand>();
        setup.Events.AddGameEvents();
        setup.PlayerDataParser = bytes => RuntimePlayer.FromByteArray(bytes);
        setup.RuntimeConfigParser = bytes => RuntimeConfig.FromByteArray(bytes);
        setup.RuntimeConfigCheck = GameSystem.CheckStart;
        // Build reads the setup as it stands, so a new registration belongs above this line.
        return setup.Build();
    }
}
