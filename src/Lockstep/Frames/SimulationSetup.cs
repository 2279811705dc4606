using System.Runtime.CompilerServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// What a game tells the framework before a match: its component types with their capacities,
/// its singletons, its input record and slot count, its globals, its commands, events, systems
/// and the parsers of its start parameters and player records. <see cref="Build"/> freezes it
/// into a <see cref="SimulationModel"/>, which every frame and session of the match shares.
/// </summary>
public sealed class SimulationSetup
{
    public const int MaxEntityCapacity = ushort.MaxValue - 1;
    public const int MaxComponentTypes = 64;

    private readonly List<(RecordType Record, int Capacity, bool Singleton, int GlobalId)> _components = new();
    private readonly CommandRegistry _commands = new();
    private readonly EventRegistry _events = new();
    private Func<SystemSetupContext, IReadOnlyList<SystemBase>>? _systems;

    /// <summary>Most entities alive at once in one frame.</summary>
    public int EntityCapacity { get; set; } = 128;

    /// <summary>Number of per-player input slots in the globals.</summary>
    public int InputSlots { get; private set; } = 1;

    public RecordType? InputType { get; private set; }

    public RecordType? GlobalsType { get; private set; }

    /// <summary>Reads a player-data message (record bytes followed by the actor number) into the game's record.</summary>
    public Func<byte[], object>? PlayerDataParser { get; set; }

    /// <summary>Reads the byte form of the game's start parameters.</summary>
    public Func<byte[], IRuntimeConfig>? RuntimeConfigParser { get; set; }

    /// <summary>Refuses start parameters the rules cannot play with these assets (an unknown or mismatched asset), naming it.</summary>
    public Action<IRuntimeConfig, AssetDatabase>? RuntimeConfigCheck { get; set; }

    public CommandRegistry Commands => _commands;

    public EventRegistry Events => _events;

    /// <summary>Registers a component stored on up to <paramref name="capacity"/> entities (default: the entity capacity).</summary>
    public SimulationSetup AddComponent<T>(int capacity = 0) where T : unmanaged, ISchemaType<T>
    {
        Add(RecordType.Of<T>(), capacity, singleton: false, ComponentTypeId<T>.Value);
        return this;
    }

    /// <summary>Registers a component that lives on at most one entity and is reached by type.</summary>
    public SimulationSetup AddSingleton<T>() where T : unmanaged, ISchemaType<T>
    {
        Add(RecordType.Of<T>(), 1, singleton: true, ComponentTypeId<T>.Value);
        return this;
    }

    /// <summary>The game's per-player input record and how many slots the globals hold.</summary>
    public SimulationSetup UseInput<T>(int slots) where T : unmanaged, ISchemaType<T>
    {
        if (slots < 1 || slots > 64)
            throw new ArgumentOutOfRangeException(nameof(slots), slots, "SimulationSetup.UseInput: between 1 and 64 input slots");
        InputType = RecordType.Of<T>();
        InputSlots = slots;
        return this;
    }

    /// <summary>The game's own globals, serialised right after the input slots.</summary>
    public SimulationSetup UseGlobals<T>() where T : unmanaged, ISchemaType<T>
    {
        GlobalsType = RecordType.Of<T>();
        return this;
    }

    /// <summary>Builds the ordered system list of a match; called once per session.</summary>
    public SimulationSetup UseSystems(Func<SystemSetupContext, IReadOnlyList<SystemBase>> factory)
    {
        _systems = factory;
        return this;
    }

    public SimulationModel Build()
    {
        if (EntityCapacity < 1 || EntityCapacity > MaxEntityCapacity)
            throw new InvalidOperationException($"SimulationSetup.Build: entity capacity {EntityCapacity} is outside 1..{MaxEntityCapacity}");
        if (_systems == null)
            throw new InvalidOperationException("SimulationSetup.Build: no systems were given (UseSystems)");
        var types = new List<ComponentType>();
        for (var i = 0; i < _components.Count; i++)
        {
            var (record, capacity, singleton, globalId) = _components[i];
            var cap = capacity == 0 ? EntityCapacity : capacity;
            if (cap < 1 || cap > EntityCapacity)
                throw new InvalidOperationException($"SimulationSetup.Build: capacity {cap} of {record.Name} is outside 1..{EntityCapacity}");
            types.Add(new ComponentType(i, record, cap, singleton, globalId));
        }

        var layout = new FrameLayout(EntityCapacity, InputType, InputSlots, GlobalsType, types);
        return new SimulationModel(layout, _commands.Freeze(), _events.Freeze(), _systems, PlayerDataParser, RuntimeConfigParser, RuntimeConfigCheck);
    }

    private void Add(RecordType record, int capacity, bool singleton, int globalId)
    {
        if (capacity < 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"SimulationSetup.AddComponent: capacity of {record.Name} is negative");
        foreach (var c in _components)
        {
            if (c.Record.Type == record.Type)
                throw new InvalidOperationException($"SimulationSetup.AddComponent: {record.Name} is registered twice");
        }

        if (_components.Count == MaxComponentTypes)
            throw new InvalidOperationException($"SimulationSetup.AddComponent: more than {MaxComponentTypes} component types ({record.Name})");
        _components.Add((record, capacity, singleton, globalId));
    }

    internal static int AlignUp(int value) => (value + 7) & ~7;

    internal static int SizeOf<T>() where T : unmanaged => Unsafe.SizeOf<T>();
}
