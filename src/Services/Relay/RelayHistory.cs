namespace Quillon.Services.Relay;

/// <summary>
/// Messages kept in arrival order in one growing block, read back by index: the relay's confirmed history
/// for late joiners, and a client's store of the stream it received. Growth doubles, so appending a
/// message per tick allocates only now and then.
/// </summary>
public sealed class RelayHistory
{
    private byte[] _bytes = new byte[4096];
    private int[] _offsets = new int[256];
    private int _length;

    public int Count { get; private set; }

    public long ByteCount => _length;

    public ReadOnlySpan<byte> this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"RelayHistory: no message {index}; {Count} are kept");
            }

            var start = _offsets[index];
            var end = index + 1 < Count ? _offsets[index + 1] : _length;
            return _bytes.AsSpan(start, end - start);
        }
    }

    public void Append(ReadOnlySpan<byte> message)
    {
        if (_length + message.Length > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + message.Length));
        }

        if (Count == _offsets.Length)
        {
            Array.Resize(ref _offsets, _offsets.Length * 2);
        }

        _offsets[Count++] = _length;
        message.CopyTo(_bytes.AsSpan(_length));
        _length += message.Length;
    }

    /// <summary>Forgets every message and gives the memory back.</summary>
    public void Clear()
    {
        _bytes = new byte[4096];
        _offsets = new int[256];
        _length = 0;
        Count = 0;
    }
}
