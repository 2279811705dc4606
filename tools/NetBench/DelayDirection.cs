namespace Quillon.NetBench;

/// <summary>
/// One direction of the proxy: each chunk is due half the round trip plus a seeded jitter after it came. A TCP
/// direction keeps its order (a chunk is never due before the one ahead of it); a UDP one may reorder, as a path does.
/// Bytes are counted with the IP and transport headers a chunk would carry.
/// </summary>
internal sealed class DelayDirection(int halfRttMs, int jitterMs, int seed, bool keepOrder, int headerBytes)
{
    private readonly Random _random = new(seed);
    private long _lastDue;
    private long _bytes;

    public long Bytes => Interlocked.Read(ref _bytes);

    public long DueAt(long nowMs, int length)
    {
        Interlocked.Add(ref _bytes, length + headerBytes);
        long due;
        lock (_random)
        {
            due = nowMs + halfRttMs + (jitterMs == 0 ? 0 : _random.Next(-jitterMs, jitterMs + 1));
            if (keepOrder && due < _lastDue)
            {
                due = _lastDue;
            }

            _lastDue = Math.Max(_lastDue, due);
        }

        return Math.Max(due, nowMs);
    }
}
