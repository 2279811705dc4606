using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// One registered component type and where its storage sits in a frame block: a count, the
/// dense list of owning entity indices in creation order, the entity-to-slot map, then the records.
/// </summary>
public sealed class ComponentType
{
    internal ComponentType(int order, RecordType record, int capacity, bool isSingleton, int globalId)
    {
        Order = order;
        Record = record;
        Capacity = capacity;
        IsSingleton = isSingleton;
        GlobalId = globalId;
    }

    /// <summary>Position in registration order; the checksum visits an entity's components in this order.</summary>
    public int Order { get; }

    public RecordType Record { get; }

    public string Name => Record.Name;

    public int Size => Record.Size;

    /// <summary>Size rounded up so every record starts on an 8-byte boundary.</summary>
    public int Stride { get; internal set; }

    public int Capacity { get; }

    public bool IsSingleton { get; }

    internal int GlobalId { get; }

    internal int CountOffset { get; set; }

    internal int DenseOffset { get; set; }

    internal int SparseOffset { get; set; }

    internal int DataOffset { get; set; }

    internal int EndOffset { get; set; }

    public override string ToString() => $"{Name} (size {Size}, capacity {Capacity}{(IsSingleton ? ", singleton" : "")})";
}
