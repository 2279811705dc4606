namespace Quillon.Services.Relay;

/// <summary>
/// Messages kept in arrival order and read back by index: the relay's confirmed history for late joiners,
/// and a client's store of the stream it received. The bytes live in blocks of 64 KiB that are filled and
/// never moved, so keeping a message a tick costs its own bytes and no copying of the older ones.
/// </summary>
public sealed class RelayHistory
{
    /// <summary>The bytes of one block of messages.</summary>
    public const int BlockBytes = 64 * 1024;

    private readonly List<byte[]> _blocks = new();
    private (int Block, int Offset, int Length)[] _messages = new (int, int, int)[256];
    private int _used = BlockBytes;

    public int Count { get; private set; }

    public ReadOnlySpan<byte> this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"RelayHistory: no message {index}; {Count} are kept");
            }

            var (block, offset, length) = _messages[index];
            return _blocks[block].AsSpan(offset, length);
        }
    }

    public void Append(ReadOnlySpan<byte> message)
    {
        if (message.Length > BlockBytes)
        {
            throw new ArgumentOutOfRangeException(nameof(message), message.Length, $"RelayHistory.Append: a message of {message.Length} bytes; at most {BlockBytes}");
        }

        if (_used + message.Length > BlockBytes)
        {
            // A block lives as long as its match, so it goes where a collection never copies it: the young
            // generation's pauses then do not grow with the history every room is writing.
            _blocks.Add(GC.AllocateUninitializedArray<byte>(BlockBytes, pinned: true));
            _used = 0;
        }

        if (Count == _messages.Length)
        {
            Array.Resize(ref _messages, _messages.Length * 2);
        }

        message.CopyTo(_blocks[^1].AsSpan(_used));
        _messages[Count++] = (_blocks.Count - 1, _used, message.Length);
        _used += message.Length;
    }

    /// <summary>Forgets every message and gives the memory back.</summary>
    public void Clear()
    {
        _blocks.Clear();
        _messages = new (int, int, int)[256];
        _used = BlockBytes;
        Count = 0;
    }
}
