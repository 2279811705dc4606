/*
 * Carries what SimulationSetup.Build checked and froze: the frame layout, the command and event
 * registries, the optional parsers and the system factory. The constructor only stores them, and
 * no property has a setter. CreateSystems then runs the stored factory with a session's
 * configuration.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Frames;

/// <summary>A built <see cref="SimulationSetup"/>: immutable, shared by every frame and session of a match.</summary>
public sealed class SimulationModel
{
    private readonly Func<SystemSetupContext, IReadOnlyList<SystemBase>> _systems;

    internal SimulationModel(
        FrameLayout layout,
        CommandRegistry commands,
        EventRegistry events,
        Func<SystemSetupContext, IReadOnlyList<SystemBase>> systems,
        Func<byte[], object>? playerDataParser,
        Func<byte[], IRuntimeConfig>? runtimeConfigParser,
        Action<IRuntimeConfig, AssetDatabase>? runtimeConfigCheck)
    {
        Layout = layout;
        Commands = commands;
        Events = events;
        _systems = systems;
        PlayerDataParser = playerDataParser;
        RuntimeConfigParser = runtimeConfigParser;
        RuntimeConfigCheck = runtimeConfigCheck;
    }

    public FrameLayout Layout { get; }

    public CommandRegistry Commands { get; }

    public EventRegistry Events { get; }

    /// <summary>
    /// Null when the game set none: Build insists on a system factory but not on this.
    /// </summary>
    public Func<byte[], object>? PlayerDataParser { get; }

    public Func<byte[], IRuntimeConfig>? RuntimeConfigParser { get; }

    public Action<IRuntimeConfig, AssetDatabase>? RuntimeConfigCheck { get; }

    /// <summary>
    /// Each call runs the factory again and wraps its list in a new SystemList; whether the systems
    /// inside are new is up to the factory.
    /// </summary>
    public SystemList CreateSystems(IRuntimeConfig? runtimeConfig, SessionConfig sessionConfig) =>
        new(_systems(new SystemSetupContext(runtimeConfig, sessionConfig)));
}
