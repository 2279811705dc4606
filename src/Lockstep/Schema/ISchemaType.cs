namespace Quillon.Lockstep.Schema;

/// <summary>
/// A fixed-size record of the frame (component, nested struct, globals or input). Its one
/// <see cref="Visit"/> method walks the fields in serialisation order; the checksum, the snapshot
/// serialiser, the value hash, the prototype loader and the frame printer are all visitors, so
/// the field order lives in exactly one place.
/// </summary>
public interface ISchemaType<T> where T : unmanaged, ISchemaType<T>
{
    static abstract void Visit<TVisitor>(ref T value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor;
}
