using System.Runtime.CompilerServices;

namespace Quillon.Lockstep.Schema;

/// <summary>
/// A registered schema type seen without its type argument, so the frame can checksum, save,
/// print and hash records it only knows by address.
/// </summary>
public abstract unsafe class RecordType
{
    protected RecordType(Type type, int size)
    {
        Type = type;
        Size = size;
    }

    public Type Type { get; }

    public string Name => Type.Name;

    /// <summary>Bytes the record occupies in the frame.</summary>
    public int Size { get; }

    /// <summary>Runs the type's field visit over the record at <paramref name="record"/>.</summary>
    public abstract void Accept<TVisitor>(byte* record, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor;

    public static RecordType<T> Of<T>() where T : unmanaged, ISchemaType<T> => RecordType<T>.Instance;
}

public sealed unsafe class RecordType<T> : RecordType where T : unmanaged, ISchemaType<T>
{
    public static readonly RecordType<T> Instance = new();

    private RecordType() : base(typeof(T), Unsafe.SizeOf<T>())
    {
    }

    public override void Accept<TVisitor>(byte* record, ref TVisitor visitor) => T.Visit(ref *(T*)record, ref visitor);
}
