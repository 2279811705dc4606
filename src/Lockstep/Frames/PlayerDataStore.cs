namespace Quillon.Lockstep.Frames;

/// <summary>
/// Per player: the actor number, the message bytes and the game's parsed record of the last
/// player-data message. The arrays and records are never changed after they are stored, so a
/// frame copy shares them safely.
/// </summary>
public sealed class PlayerDataStore
{
    private readonly int[] _actors;
    private readonly byte[]?[] _messages;
    private readonly object?[] _records;

    internal PlayerDataStore(int players)
    {
        _actors = new int[players];
        _messages = new byte[]?[players];
        _records = new object?[players];
    }

    public int Count => _records.Length;

    public bool Has(int player) => (uint)player < (uint)_records.Length && _records[player] != null;

    /// <summary>The parsed record of the player, or null when none was set.</summary>
    public object? GetRecord(int player) => (uint)player < (uint)_records.Length ? _records[player] : null;

    public T? GetRecord<T>(int player) where T : class => GetRecord(player) as T;

    public int GetActor(int player) => (uint)player < (uint)_actors.Length ? _actors[player] : 0;

    public ReadOnlySpan<byte> GetMessage(int player) => (uint)player < (uint)_messages.Length ? _messages[player] : default;

    internal void Store(int player, int actor, byte[] message, object record)
    {
        _actors[player] = actor;
        _messages[player] = message;
        _records[player] = record;
    }

    internal void Clear()
    {
        Array.Clear(_actors);
        Array.Clear(_messages);
        Array.Clear(_records);
    }

    internal void CopyFrom(PlayerDataStore other)
    {
        Array.Copy(other._actors, _actors, _actors.Length);
        Array.Copy(other._messages, _messages, _messages.Length);
        Array.Copy(other._records, _records, _records.Length);
    }
}
