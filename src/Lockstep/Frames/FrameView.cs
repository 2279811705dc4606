using System.Runtime.CompilerServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// The read-only face of a <see cref="Frame"/>: what views are handed. It has every read the rules have
/// (components, singletons, globals and input slots as <c>ref readonly</c>, filters, counts) and no way to
/// create, change or destroy anything, raise a signal or an event, or reach a pointer. A method called on a
/// record read through it (the RNG's draws, say) works on a copy, so the frame's own record never moves.
/// Only the session runner and the systems hold the frame itself.
/// </summary>
public readonly struct FrameView
{
    private readonly Frame _frame;

    internal FrameView(Frame frame) => _frame = frame;

    /// <summary>The frame behind the face, for the framework's own readers (snapshots, physics queries).</summary>
    internal Frame Frame => _frame;

    public SimulationModel Model => _frame.Model;

    /// <summary>The tick this frame holds the state after.</summary>
    public int Number => _frame.Number;

    public bool IsVerified => _frame.IsVerified;

    public bool IsPredicted => _frame.IsPredicted;

    /// <summary>The per-player data records (their bytes, actor numbers and the game's parsed records).</summary>
    public PlayerDataStore PlayerData => _frame.PlayerData;

    public IRuntimeConfig? RuntimeConfig => _frame.RuntimeConfig;

    public SessionConfig? SessionConfig => _frame.SessionConfig;

    public AssetDatabase? Assets => _frame.Assets;

    public int PlayerCount => _frame.PlayerCount;

    public int EntityCount => _frame.EntityCount;

    public int EntityCapacity => _frame.EntityCapacity;

    /// <summary>Slots ever used; live entities have indices below this.</summary>
    public int EntityHighWater => _frame.EntityHighWater;

    public ref readonly FrameworkGlobals FrameworkGlobals => ref _frame.FrameworkGlobals;

    public ref readonly T GetGlobals<T>() where T : unmanaged => ref _frame.GetGlobals<T>();

    public ref readonly T GetPlayerInput<T>(int player) where T : unmanaged => ref _frame.GetPlayerInput<T>(player);

    public InputFlags GetPlayerInputFlags(int player) => _frame.GetPlayerInputFlags(player);

    public bool IsPlayerPresent(int player) => _frame.IsPlayerPresent(player);

    public bool Exists(EntityRef entity) => _frame.Exists(entity);

    public EntityRef EntityAt(int index) => _frame.EntityAt(index);

    public bool IsRegistered<T>() where T : unmanaged => _frame.IsRegistered<T>();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has<T>(EntityRef entity) where T : unmanaged => _frame.Has<T>(entity);

    /// <summary>The entity's component; throws when the entity is dead or lacks it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref readonly T Get<T>(EntityRef entity) where T : unmanaged => ref _frame.Get<T>(entity);

    public bool TryGet<T>(EntityRef entity, out T value) where T : unmanaged => _frame.TryGet(entity, out value);

    public int Count<T>() where T : unmanaged => _frame.Count<T>();

    /// <summary>The entity that owns the n-th component of the type in creation order.</summary>
    public EntityRef EntityOf<T>(int storageIndex) where T : unmanaged => _frame.EntityOf<T>(storageIndex);

    public FrameViewFilter<T1> Filter<T1>() where T1 : unmanaged => new(_frame);

    public FrameViewFilter<T1, T2> Filter<T1, T2>() where T1 : unmanaged where T2 : unmanaged => new(_frame);

    public FrameViewFilter<T1, T2, T3> Filter<T1, T2, T3>() where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged => new(_frame);

    public bool HasSingleton<T>() where T : unmanaged => _frame.HasSingleton<T>();

    /// <summary>The entity that holds the singleton, or <see cref="EntityRef.None"/>.</summary>
    public EntityRef GetSingletonEntity<T>() where T : unmanaged => _frame.GetSingletonEntity<T>();

    /// <summary>The singleton; throws when no entity holds it.</summary>
    public ref readonly T GetSingleton<T>() where T : unmanaged => ref _frame.GetSingleton<T>();

    public bool TryGetSingleton<T>(out T value) where T : unmanaged => _frame.TryGetSingleton(out value);

    public bool IsSystemEnabled(SystemBase system) => _frame.IsSystemEnabled(system);

    public bool IsSystemEnabled<T>() where T : SystemBase => _frame.IsSystemEnabled<T>();

    public ulong CalculateChecksum() => _frame.CalculateChecksum();

    public override string ToString() => _frame.ToString();
}
