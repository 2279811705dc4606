namespace Quillon.Engine.Storage;

/// <summary>A store that lives only as long as the object; for tests and throw-away runs.</summary>
public sealed class MemoryKeyValueStorage : KeyValueStorage
{
    public int FlushCount { get; private set; }

    public override void Flush() => FlushCount++;

    protected override void Persist(string key, StoredValue value)
    {
    }

    protected override void Remove(string key)
    {
    }

    protected override void RemoveAll()
    {
    }
}
