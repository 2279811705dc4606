using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// Where everything of a frame sits in its one memory block. The block holds the whole state,
/// so copying a frame is one block copy and a snapshot in blit form is the block itself.
/// </summary>
public sealed class FrameLayout
{
    // Header words, all 8 bytes wide.
    internal const int NumberOffset = 0;
    internal const int HighWaterOffset = 8;
    internal const int FreeHeadOffset = 12;
    internal const int LiveCountOffset = 16;
    internal const int HeaderSize = 24;

    // An entity slot: version, then 1 when alive or the next free slot + 1 shifted.
    internal const int EntitySlotSize = 8;

    internal FrameLayout(int entityCapacity, RecordType? inputType, int inputSlots, RecordType? globalsType, List<ComponentType> types)
    {
        EntityCapacity = entityCapacity;
        InputType = inputType;
        InputSlots = inputSlots;
        GlobalsType = globalsType;
        Components = types;

        var offset = HeaderSize;
        InputFlagsOffset = offset;
        offset += SimulationSetup.AlignUp(inputSlots);
        InputStride = inputType == null ? 0 : SimulationSetup.AlignUp(inputType.Size);
        InputsOffset = offset;
        offset += InputStride * inputSlots;
        GameGlobalsOffset = offset;
        offset += globalsType == null ? 0 : SimulationSetup.AlignUp(globalsType.Size);
        FrameworkGlobalsOffset = offset;
        offset += SimulationSetup.AlignUp(SimulationSetup.SizeOf<FrameworkGlobals>());
        EntitiesOffset = offset;
        offset += EntitySlotSize * entityCapacity;

        var maxGlobalId = 0;
        foreach (var t in types)
        {
            t.Stride = SimulationSetup.AlignUp(t.Size);
            t.CountOffset = offset;
            offset += 8;
            t.DenseOffset = offset;
            offset += SimulationSetup.AlignUp(4 * t.Capacity);
            t.SparseOffset = offset;
            offset += SimulationSetup.AlignUp(2 * entityCapacity);
            t.DataOffset = offset;
            offset += t.Stride * t.Capacity;
            t.EndOffset = offset;
            if (t.GlobalId > maxGlobalId) maxGlobalId = t.GlobalId;
        }

        BlockSize = offset;
        SlotByGlobalId = new int[maxGlobalId + 1];
        Array.Fill(SlotByGlobalId, -1);
        TypeByGlobalId = new ComponentType?[maxGlobalId + 1];
        foreach (var t in types)
        {
            SlotByGlobalId[t.GlobalId] = t.Order;
            TypeByGlobalId[t.GlobalId] = t;
        }

        Signature = ComputeSignature();
    }

    public int EntityCapacity { get; }

    public RecordType? InputType { get; }

    public int InputSlots { get; }

    public RecordType? GlobalsType { get; }

    public IReadOnlyList<ComponentType> Components { get; }

    /// <summary>Bytes of one frame's state.</summary>
    public int BlockSize { get; }

    /// <summary>A hash of the layout's shape; a blit snapshot is only accepted by a layout with the same one.</summary>
    public ulong Signature { get; }

    internal int InputFlagsOffset { get; }

    internal int InputsOffset { get; }

    internal int InputStride { get; }

    internal int GameGlobalsOffset { get; }

    internal int FrameworkGlobalsOffset { get; }

    internal int EntitiesOffset { get; }

    internal int[] SlotByGlobalId { get; }

    /// <summary>The type itself by its process-wide id: every component access goes through this, so it is a plain array.</summary>
    internal ComponentType?[] TypeByGlobalId { get; }

    internal ComponentType? Find<T>() where T : unmanaged
    {
        var id = ComponentTypeId<T>.Value;
        if (id >= SlotByGlobalId.Length) return null;
        var slot = SlotByGlobalId[id];
        return slot < 0 ? null : (ComponentType)Components[slot];
    }

    private ulong ComputeSignature()
    {
        // FNV-1a over names and sizes: stable across processes, unlike string.GetHashCode.
        var h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (var i = 0; i < 8; i++)
            {
                h ^= (v >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }

        void MixText(string s)
        {
            foreach (var c in s)
                Mix(c);
        }

        Mix((ulong)BlockSize);
        Mix((ulong)EntityCapacity);
        Mix((ulong)InputSlots);
        MixText(InputType?.Name ?? "-");
        Mix((ulong)(InputType?.Size ?? 0));
        MixText(GlobalsType?.Name ?? "-");
        Mix((ulong)(GlobalsType?.Size ?? 0));
        foreach (var t in Components)
        {
            MixText(t.Name);
            Mix((ulong)t.Size);
            Mix((ulong)t.Capacity);
            Mix(t.IsSingleton ? 1UL : 0UL);
        }

        return h;
    }
}
