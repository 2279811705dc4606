/*
 * Tags stored values by type; SQLite rows hold these numbers, so renumbering misreads them.
 */
namespace Quillon.Engine.Storage;

public enum StoredValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
