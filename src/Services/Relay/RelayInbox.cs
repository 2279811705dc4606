using System.Collections.Concurrent;
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Relay;

/// <summary>
/// The messages a transport's link has received and its reader has not taken yet: filled from the transport's
/// thread, read by the link's user. A message larger than the reader's buffer is dropped.
/// </summary>
public sealed class RelayInbox
{
    private readonly ConcurrentQueue<(byte[] Bytes, RelayChannel Channel)> _received = new();

    public int Count => _received.Count;

    public bool IsEmpty => _received.IsEmpty;

    public void Add(ReadOnlySpan<byte> message, RelayChannel channel) => _received.Enqueue((message.ToArray(), channel));

    public bool TryTake(Span<byte> buffer, out int length, out RelayChannel channel)
    {
        while (_received.TryDequeue(out var item))
        {
            if (item.Bytes.Length <= buffer.Length)
            {
                item.Bytes.CopyTo(buffer);
                length = item.Bytes.Length;
                channel = item.Channel;
                return true;
            }
        }

        length = 0;
        channel = default;
        return false;
    }
}
