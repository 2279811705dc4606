using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Signals;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// The whole state of one tick: entities, components, singletons, globals and input slots in
/// one pinned block (see <see cref="FrameLayout"/>), plus the per-player data records. Systems
/// read and write it; the session copies it for prediction, rollback and snapshots.
/// </summary>
public sealed unsafe partial class Frame
{
    private const int AliveMarker = -1;

    private readonly byte[] _block;
    private readonly byte* _p;
    private readonly FrameLayout _layout;
    private readonly DeterministicCommand?[] _commands;

    public Frame(SimulationModel model)
    {
        Model = model;
        _layout = model.Layout;
        _block = GC.AllocateArray<byte>(_layout.BlockSize, pinned: true);
        _p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_block));
        _commands = new DeterministicCommand?[_layout.InputSlots];
        PlayerData = new PlayerDataStore(_layout.InputSlots);
        Events = new FrameEvents(this, model.Events);
        Signals = new SignalDispatcher(this);
    }

    public SimulationModel Model { get; }

    public FrameLayout Layout => _layout;

    /// <summary>The tick this frame holds the state after.</summary>
    public int Number
    {
        get => (int)*(long*)(_p + FrameLayout.NumberOffset);
        internal set => *(long*)(_p + FrameLayout.NumberOffset) = value;
    }

    /// <summary>True while the frame is simulated from confirmed inputs of every player.</summary>
    public bool IsVerified { get; internal set; }

    public bool IsPredicted => !IsVerified;

    public FrameEvents Events { get; }

    public SignalDispatcher Signals { get; }

    /// <summary>The per-player data records, copied with the frame.</summary>
    public PlayerDataStore PlayerData { get; }

    /// <summary>The match's start parameters; shared by every frame of a session, never written.</summary>
    public IRuntimeConfig? RuntimeConfig { get; internal set; }

    public SessionConfig? SessionConfig { get; internal set; }

    /// <summary>The authored assets the match reads.</summary>
    public Assets.AssetDatabase? Assets { get; internal set; }

    /// <summary>The session's system list, for signals and the enabled bits.</summary>
    public SystemList? Systems { get; internal set; }

    /// <summary>The session that simulates this frame, handed to events.</summary>
    public object? Game { get; internal set; }

    internal byte* Pointer => _p;

    internal byte[] Block => _block;

    public int PlayerCount => _layout.InputSlots;

    public int EntityCount => *(int*)(_p + FrameLayout.LiveCountOffset);

    public int EntityCapacity => _layout.EntityCapacity;

    // ---- Globals -------------------------------------------------------------------------

    public ref FrameworkGlobals FrameworkGlobals => ref *(FrameworkGlobals*)(_p + _layout.FrameworkGlobalsOffset);

    /// <summary>The game's own globals record; <typeparamref name="T"/> must be the registered globals type.</summary>
    public ref T GetGlobals<T>() where T : unmanaged
    {
        var g = _layout.GlobalsType;
        if (g == null || g.Type != typeof(T))
            throw new InvalidOperationException($"Frame.GetGlobals: {typeof(T).Name} is not the registered globals type ({g?.Name ?? "none"})");
        return ref *(T*)(_p + _layout.GameGlobalsOffset);
    }

    // ---- Input slots ----------------------------------------------------------------------

    /// <summary>Writable access to a player's input slot.</summary>
    public ref T GetPlayerInput<T>(int player) where T : unmanaged
    {
        CheckInputType<T>();
        if ((uint)player >= (uint)_layout.InputSlots)
            throw new ArgumentOutOfRangeException(nameof(player), player, $"Frame.GetPlayerInput: player index outside 0..{_layout.InputSlots - 1}");
        return ref *(T*)InputSlot(player);
    }

    public void SetPlayerInput<T>(int player, in T input) where T : unmanaged
    {
        CheckInputType<T>();
        if ((uint)player >= (uint)_layout.InputSlots)
            throw new ArgumentOutOfRangeException(nameof(player), player, $"Frame.SetPlayerInput: player index outside 0..{_layout.InputSlots - 1}");
        *(T*)InputSlot(player) = input;
    }

    /// <summary>What the session knew about the player's input of this tick.</summary>
    public InputFlags GetPlayerInputFlags(int player)
    {
        if ((uint)player >= (uint)_layout.InputSlots)
            ThrowPlayerIndex(player, _layout.InputSlots);
        return (InputFlags)_p[_layout.InputFlagsOffset + player];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowPlayerIndex(int player, int slots) =>
        throw new ArgumentOutOfRangeException(nameof(player), player, $"Frame.GetPlayerInputFlags: player index outside 0..{slots - 1}");

    /// <summary>False when the player sent nothing for this tick (left, or never joined).</summary>
    public bool IsPlayerPresent(int player) => (GetPlayerInputFlags(player) & InputFlags.Absent) == 0;

    /// <summary>The one command the player sent for this tick, or null.</summary>
    public DeterministicCommand? GetPlayerCommand(int player)
    {
        if ((uint)player >= (uint)_layout.InputSlots)
            throw new ArgumentOutOfRangeException(nameof(player), player, $"Frame.GetPlayerCommand: player index outside 0..{_layout.InputSlots - 1}");
        return _commands[player];
    }

    internal byte* InputSlot(int player) => _p + _layout.InputsOffset + player * _layout.InputStride;

    /// <summary>A player's input slot as bytes, for the tick's input copy.</summary>
    internal Span<byte> InputBytes(int player) => new(InputSlot(player), _layout.InputType?.Size ?? 0);

    internal void SetInputFlags(int player, InputFlags flags) => _p[_layout.InputFlagsOffset + player] = (byte)flags;

    internal void SetCommand(int player, DeterministicCommand? command) => _commands[player] = command;

    private void CheckInputType<T>() where T : unmanaged
    {
        var t = _layout.InputType;
        if (t == null || t.Type != typeof(T))
            throw new InvalidOperationException($"Frame input: {typeof(T).Name} is not the registered input type ({t?.Name ?? "none"})");
    }

    // ---- Entities -------------------------------------------------------------------------

    /// <summary>Creates an empty entity; throws when the frame's entity capacity is used up.</summary>
    public EntityRef Create()
    {
        var live = (int*)(_p + FrameLayout.LiveCountOffset);
        if (*live >= _layout.EntityCapacity)
            throw new InvalidOperationException($"Frame.Create: all {_layout.EntityCapacity} entities are in use");
        var freeHead = (int*)(_p + FrameLayout.FreeHeadOffset);
        int index;
        if (*freeHead != 0)
        {
            index = *freeHead - 1;
            *freeHead = Slot(index)[1];
        }
        else
        {
            var high = (int*)(_p + FrameLayout.HighWaterOffset);
            index = *high;
            *high = index + 1;
        }

        var slot = Slot(index);
        var version = slot[0] + 1;
        if (version == 0) version = 1;
        slot[0] = version;
        slot[1] = AliveMarker;
        *live += 1;
        return new EntityRef(index, version);
    }

    /// <summary>The live test: index below capacity and version equal to the stored one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Exists(EntityRef entity)
    {
        if ((uint)entity.Index >= (uint)_layout.EntityCapacity || entity.Version == 0) return false;
        var slot = Slot(entity.Index);
        return slot[0] == entity.Version && slot[1] == AliveMarker;
    }

    /// <summary>Destroys the entity and all its components; false when it was not alive.</summary>
    public bool Destroy(EntityRef entity)
    {
        if (!Exists(entity)) return false;
        // An indexed walk: a foreach over the read-only list would box its enumerator on every destroy.
        var types = _layout.Components;
        for (var t = 0; t < types.Count; t++)
        {
            if (Sparse(types[t])[entity.Index] != 0)
                RemoveAt(types[t], entity.Index);
        }

        var freeHead = (int*)(_p + FrameLayout.FreeHeadOffset);
        var slot = Slot(entity.Index);
        slot[1] = *freeHead;
        *freeHead = entity.Index + 1;
        *(int*)(_p + FrameLayout.LiveCountOffset) -= 1;
        return true;
    }

    /// <summary>The live entity at a slot index, or <see cref="EntityRef.None"/>.</summary>
    public EntityRef EntityAt(int index)
    {
        if ((uint)index >= (uint)_layout.EntityCapacity) return EntityRef.None;
        var slot = Slot(index);
        return slot[1] == AliveMarker ? new EntityRef(index, slot[0]) : EntityRef.None;
    }

    /// <summary>Slots ever used; live entities have indices below this.</summary>
    public int EntityHighWater => *(int*)(_p + FrameLayout.HighWaterOffset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int* Slot(int index) => (int*)(_p + _layout.EntitiesOffset + index * FrameLayout.EntitySlotSize);

    // ---- Components -----------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ComponentType TypeOf<T>() where T : unmanaged
    {
        var id = ComponentTypeId<T>.Value;
        var map = _layout.TypeByGlobalId;
        if ((uint)id < (uint)map.Length)
        {
            var type = map[id];
            if (type != null) return type;
        }

        return ThrowNotRegistered<T>();
    }

    // The throws live out of line so that the accessors stay small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ComponentType ThrowNotRegistered<T>() =>
        throw new InvalidOperationException($"Frame: component {typeof(T).Name} is not registered with this simulation");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotLive<T>(EntityRef entity) =>
        throw new InvalidOperationException($"Frame.Get<{typeof(T).Name}>: {entity} is not a live entity");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMissing<T>(EntityRef entity) =>
        throw new InvalidOperationException($"Frame.Get<{typeof(T).Name}>: {entity} has no {typeof(T).Name}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowStorageIndex<T>(int storageIndex, int count) =>
        throw new ArgumentOutOfRangeException(nameof(storageIndex), storageIndex, $"Frame.EntityOf<{typeof(T).Name}>: only {count} stored");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNoSingleton<T>() =>
        throw new InvalidOperationException($"Frame.GetSingleton<{typeof(T).Name}>: no entity holds it");

    public bool IsRegistered<T>() where T : unmanaged => _layout.Find<T>() != null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ushort* Sparse(ComponentType type) => (ushort*)(_p + type.SparseOffset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int* Dense(ComponentType type) => (int*)(_p + type.DenseOffset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int* CountOf(ComponentType type) => (int*)(_p + type.CountOffset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal byte* DataAt(ComponentType type, int denseIndex) => _p + type.DataOffset + denseIndex * type.Stride;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has<T>(EntityRef entity) where T : unmanaged
    {
        var type = TypeOf<T>();
        return Exists(entity) && Sparse(type)[entity.Index] != 0;
    }

    /// <summary>Adds the component when the entity lacks it; an existing component is left untouched.</summary>
    public AddResult Add<T>(EntityRef entity, in T value = default) where T : unmanaged
    {
        var type = TypeOf<T>();
        if (!Exists(entity)) return AddResult.EntityDoesNotExist;
        if (Sparse(type)[entity.Index] != 0) return AddResult.AlreadyPresent;
        var r = Append(type, entity.Index);
        if (r != AddResult.Added) return r;
        *(T*)DataAt(type, *CountOf(type) - 1) = value;
        return AddResult.Added;
    }

    /// <summary>Adds or overwrites the component.</summary>
    public SetResult Set<T>(EntityRef entity, in T value) where T : unmanaged
    {
        var type = TypeOf<T>();
        if (!Exists(entity)) return SetResult.EntityDoesNotExist;
        var d = Sparse(type)[entity.Index];
        if (d != 0)
        {
            *(T*)DataAt(type, d - 1) = value;
            return SetResult.ComponentUpdated;
        }

        var r = Append(type, entity.Index);
        if (r == AddResult.SingletonExists) return SetResult.SingletonExists;
        if (r == AddResult.CapacityFull) return SetResult.CapacityFull;
        *(T*)DataAt(type, *CountOf(type) - 1) = value;
        return SetResult.ComponentAdded;
    }

    /// <summary>The entity's component by reference; throws when the entity is dead or lacks it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get<T>(EntityRef entity) where T : unmanaged => ref *GetPointer<T>(entity);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T* GetPointer<T>(EntityRef entity) where T : unmanaged
    {
        var type = TypeOf<T>();
        if (!Exists(entity))
            ThrowNotLive<T>(entity);
        var d = Sparse(type)[entity.Index];
        if (d == 0)
            ThrowMissing<T>(entity);
        return (T*)DataAt(type, d - 1);
    }

    public bool TryGet<T>(EntityRef entity, out T value) where T : unmanaged
    {
        if (TryGetPointer<T>(entity, out var p))
        {
            value = *p;
            return true;
        }

        value = default;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetPointer<T>(EntityRef entity, out T* pointer) where T : unmanaged
    {
        var type = TypeOf<T>();
        if (Exists(entity))
        {
            var d = Sparse(type)[entity.Index];
            if (d != 0)
            {
                pointer = (T*)DataAt(type, d - 1);
                return true;
            }
        }

        pointer = null;
        return false;
    }

    /// <summary>Removes the component; later components of the type keep their creation order.</summary>
    public bool Remove<T>(EntityRef entity) where T : unmanaged
    {
        var type = TypeOf<T>();
        if (!Exists(entity) || Sparse(type)[entity.Index] == 0) return false;
        RemoveAt(type, entity.Index);
        return true;
    }

    /// <summary>How many entities carry the component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Count<T>() where T : unmanaged => *CountOf(TypeOf<T>());

    /// <summary>The entity that owns the n-th component of the type in creation order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public EntityRef EntityOf<T>(int storageIndex) where T : unmanaged
    {
        var type = TypeOf<T>();
        if ((uint)storageIndex >= (uint)*CountOf(type))
            ThrowStorageIndex<T>(storageIndex, *CountOf(type));
        var index = Dense(type)[storageIndex];
        return new EntityRef(index, Slot(index)[0]);
    }

    /// <summary>Entities with <typeparamref name="T1"/>, in its creation order.</summary>
    public ComponentFilter<T1> Filter<T1>() where T1 : unmanaged => new(this);

    /// <summary>Entities with all of the types, in the creation order of <typeparamref name="T1"/>.</summary>
    public ComponentFilter<T1, T2> Filter<T1, T2>() where T1 : unmanaged where T2 : unmanaged => new(this);

    /// <summary>Entities with all of the types, in the creation order of <typeparamref name="T1"/>.</summary>
    public ComponentFilter<T1, T2, T3> Filter<T1, T2, T3>() where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged => new(this);

    // ---- Singletons -----------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasSingleton<T>() where T : unmanaged => *CountOf(TypeOf<T>()) > 0;

    /// <summary>The entity that holds the singleton, or <see cref="EntityRef.None"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public EntityRef GetSingletonEntity<T>() where T : unmanaged
    {
        var type = TypeOf<T>();
        if (*CountOf(type) == 0) return EntityRef.None;
        var index = Dense(type)[0];
        return new EntityRef(index, Slot(index)[0]);
    }

    /// <summary>The singleton by reference; throws when no entity holds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T GetSingleton<T>() where T : unmanaged
    {
        var p = GetSingletonPointer<T>();
        if (p == null)
            ThrowNoSingleton<T>();
        return ref *p;
    }

    /// <summary>The singleton's address, or null when no entity holds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T* GetSingletonPointer<T>() where T : unmanaged
    {
        var type = TypeOf<T>();
        return *CountOf(type) == 0 ? null : (T*)DataAt(type, 0);
    }

    public bool TryGetSingleton<T>(out T value) where T : unmanaged
    {
        var p = GetSingletonPointer<T>();
        value = p == null ? default : *p;
        return p != null;
    }

    /// <summary>Creates an entity holding the singleton; fails when one exists already.</summary>
    public EntityRef CreateSingleton<T>(in T value = default) where T : unmanaged
    {
        if (HasSingleton<T>())
            throw new InvalidOperationException($"Frame.CreateSingleton<{typeof(T).Name}>: the singleton exists already");
        var e = Create();
        Add(e, value);
        return e;
    }

    private AddResult Append(ComponentType type, int entityIndex)
    {
        var count = CountOf(type);
        if (*count >= type.Capacity)
        {
            if (type.IsSingleton) return AddResult.SingletonExists;
            LockstepLog.Framework.Error($"Frame.Add<{type.Name}>: capacity {type.Capacity} is used up");
            return AddResult.CapacityFull;
        }

        var d = *count;
        Dense(type)[d] = entityIndex;
        Sparse(type)[entityIndex] = (ushort)(d + 1);
        *count = d + 1;
        Unsafe.InitBlockUnaligned(DataAt(type, d), 0, (uint)type.Stride);
        return AddResult.Added;
    }

    private void RemoveAt(ComponentType type, int entityIndex)
    {
        var sparse = Sparse(type);
        var dense = Dense(type);
        var count = CountOf(type);
        var d = sparse[entityIndex] - 1;
        var after = *count - d - 1;
        if (after > 0)
        {
            Buffer.MemoryCopy(dense + d + 1, dense + d, after * 4, after * 4);
            Buffer.MemoryCopy(DataAt(type, d + 1), DataAt(type, d), after * type.Stride, after * type.Stride);
            for (var i = d; i < d + after; i++)
                sparse[dense[i]] = (ushort)(i + 1);
        }

        sparse[entityIndex] = 0;
        *count -= 1;
        dense[*count] = 0;
        Unsafe.InitBlockUnaligned(DataAt(type, *count), 0, (uint)type.Stride);
    }

    // ---- Copy -----------------------------------------------------------------------------

    /// <summary>Makes this frame an exact copy of <paramref name="source"/> (one block copy).</summary>
    public void CopyFrom(Frame source)
    {
        if (source._layout != _layout)
            throw new ArgumentException("Frame.CopyFrom: the frames belong to different simulations", nameof(source));
        if (ReferenceEquals(source, this)) return;
        Buffer.MemoryCopy(source._p, _p, _block.Length, _block.Length);
        Array.Copy(source._commands, _commands, _commands.Length);
        PlayerData.CopyFrom(source.PlayerData);
        IsVerified = source.IsVerified;
        RuntimeConfig = source.RuntimeConfig;
        SessionConfig = source.SessionConfig;
        Assets = source.Assets;
        Systems = source.Systems;
        Game = source.Game;
    }

    public Frame Clone()
    {
        var f = new Frame(Model);
        f.CopyFrom(this);
        return f;
    }

    public override string ToString() => $"Frame {Number} ({(IsVerified ? "verified" : "predicted")}, {EntityCount} entities)";
}
