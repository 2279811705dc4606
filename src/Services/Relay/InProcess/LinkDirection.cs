using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Services.Relay.InProcess;

/// <summary>
/// One direction of an in-process link: messages wait until their delivery time on the shared clock.
/// Reliable ones never overtake each other; an unreliable one older than the last delivered is dropped,
/// as a sequenced channel does. Delivered buffers are kept for the next messages, so a steady stream
/// allocates nothing. A direction without delay, jitter or loss delivers in the order sent at once: its
/// messages lie one after another in one buffer that starts over whenever the reader emptied it, so a relay
/// serving many links touches a line or two of each rather than a queue, a heap and a buffer per message.
/// </summary>
internal sealed class LinkDirection
{
    /// <summary>A receiver that stops draining is cut off rather than holding memory without end.</summary>
    public const int MaxWaiting = 1 << 16;

    private readonly IServiceClock _clock;
    private readonly LinkConditions _conditions;
    private readonly Random _random;
    private readonly PriorityQueue<Message, (long Due, long Order)> _waiting = new();
    private readonly object _gate = new();
    private readonly Stack<byte[]> _free = new();
    private readonly Action _overflowed;
    private byte[]? _line;
    private int _lineStart;
    private int _lineEnd;
    private SpinLock _lineGate = new(enableThreadOwnerTracking: false);
    private int _count;
    private long _order;
    private long _lastReliableDue;
    private long _unreliableSent;
    private long _unreliableDelivered = -1;

    /// <param name="overflowed">Told once when the direction gives up, so the link's state is one field to read.</param>
    public LinkDirection(IServiceClock clock, LinkConditions conditions, Action overflowed)
    {
        conditions.Validate();
        _overflowed = overflowed;
        _clock = clock;
        _conditions = conditions;
        _random = new Random(conditions.Seed);
        if (conditions.Delay == TimeSpan.Zero && conditions.Jitter == TimeSpan.Zero && conditions.Loss == 0)
        {
            _line = new byte[SmallMessage * 4];
        }
    }

    public int Lost { get; private set; }

    /// <summary>False when the receiver fell so far behind that the direction gave up.</summary>
    public bool Overflowed { get; private set; }

    public void Send(RelayChannel channel, ReadOnlySpan<byte> message)
    {
        if (_line != null)
        {
            SendAtOnce(channel, message);
            return;
        }

        lock (_gate)
        {
            if (Overflowed)
            {
                return;
            }

            var reliable = channel == RelayChannel.ReliableOrdered;
            if (!reliable && _conditions.Loss > 0 && _random.NextDouble() < _conditions.Loss)
            {
                Lost++;
                _unreliableSent++;
                return;
            }

            if (_waiting.Count >= MaxWaiting)
            {
                Overflowed = true;
                _overflowed();
                return;
            }

            var due = _clock.UtcNow.Ticks + _conditions.Delay.Ticks;
            if (_conditions.Jitter > TimeSpan.Zero)
            {
                due += (long)(_random.NextDouble() * _conditions.Jitter.Ticks);
            }

            if (reliable)
            {
                due = Math.Max(due, _lastReliableDue);
                _lastReliableDue = due;
            }

            var buffer = Take(message.Length);
            message.CopyTo(buffer);
            _waiting.Enqueue(new Message(buffer, message.Length, channel, reliable ? -1 : _unreliableSent++), (due, _order++));
            Volatile.Write(ref _count, _waiting.Count);
        }
    }

    public bool TryReceive(Span<byte> into, out int length, out RelayChannel channel)
    {
        // The relay asks every link on every tick, and most have nothing: that answer takes no lock.
        if (Volatile.Read(ref _count) == 0)
        {
            length = 0;
            channel = default;
            return false;
        }

        if (_line != null)
        {
            return ReceiveAtOnce(into, out length, out channel);
        }

        lock (_gate)
        {
            var now = _clock.UtcNow.Ticks;
            while (_waiting.TryPeek(out var message, out var priority) && priority.Due <= now)
            {
                _waiting.Dequeue();
                Volatile.Write(ref _count, _waiting.Count);
                if (message.Sequence >= 0)
                {
                    if (message.Sequence < _unreliableDelivered)
                    {
                        _free.Push(message.Buffer);
                        continue;
                    }

                    _unreliableDelivered = message.Sequence;
                }

                message.Buffer.AsSpan(0, message.Length).CopyTo(into);
                length = message.Length;
                channel = message.Channel;
                _free.Push(message.Buffer);
                return true;
            }

            length = 0;
            channel = default;
            return false;
        }
    }

    private const int LineHeader = 3;

    private void SendAtOnce(RelayChannel channel, ReadOnlySpan<byte> message)
    {
        var overflowed = false;
        var taken = false;
        try
        {
            _lineGate.Enter(ref taken);
            if (Overflowed)
            {
                return;
            }

            if (_count >= MaxWaiting)
            {
                Overflowed = overflowed = true;
                return;
            }

            var needed = LineHeader + message.Length;
            if (_lineEnd + needed > _line!.Length)
            {
                MakeRoom(needed);
            }

            var at = _line.AsSpan(_lineEnd);
            at[0] = (byte)message.Length;
            at[1] = (byte)(message.Length >> 8);
            at[2] = (byte)channel;
            message.CopyTo(at[LineHeader..]);
            _lineEnd += needed;
            Volatile.Write(ref _count, _count + 1);
        }
        finally
        {
            if (taken)
            {
                _lineGate.Exit();
            }
        }

        if (overflowed)
        {
            _overflowed();
        }
    }

    private bool ReceiveAtOnce(Span<byte> into, out int length, out RelayChannel channel)
    {
        var taken = false;
        try
        {
            _lineGate.Enter(ref taken);
            if (_count == 0)
            {
                length = 0;
                channel = default;
                return false;
            }

            var at = _line.AsSpan(_lineStart);
            length = at[0] | (at[1] << 8);
            channel = (RelayChannel)at[2];
            at.Slice(LineHeader, length).CopyTo(into);
            _lineStart += LineHeader + length;
            Volatile.Write(ref _count, _count - 1);
            if (_count == 0)
            {
                // Emptied: the next message goes to the front again, to lines the reader has just touched.
                _lineStart = _lineEnd = 0;
            }

            return true;
        }
        finally
        {
            if (taken)
            {
                _lineGate.Exit();
            }
        }
    }

    /// <summary>Moves what waits to the front, and doubles the buffer when that is not enough.</summary>
    private void MakeRoom(int needed)
    {
        var waiting = _lineEnd - _lineStart;
        var line = _line!;
        if (waiting + needed > line.Length)
        {
            var size = line.Length;
            while (waiting + needed > size)
            {
                size *= 2;
            }

            line = new byte[size];
        }

        _line.AsSpan(_lineStart, waiting).CopyTo(line);
        _line = line;
        _lineStart = 0;
        _lineEnd = waiting;
    }

    /// <summary>A kept buffer when the last one kept is large enough (most messages are small), else a new one.</summary>
    private byte[] Take(int length)
    {
        if (_free.TryPeek(out var kept) && kept.Length >= length)
        {
            return _free.Pop();
        }

        return new byte[length <= SmallMessage ? SmallMessage : length];
    }

    private const int SmallMessage = 256;

    private readonly record struct Message(byte[] Buffer, int Length, RelayChannel Channel, long Sequence);
}
