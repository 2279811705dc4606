using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Services.Relay.InProcess;

/// <summary>
/// One direction of an in-process link: messages wait until their delivery time on the shared clock.
/// Reliable ones never overtake each other; an unreliable one older than the last delivered is dropped,
/// as a sequenced channel does. Delivered buffers are kept for the next messages, so a steady stream
/// allocates nothing.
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
    private long _order;
    private long _lastReliableDue;
    private long _unreliableSent;
    private long _unreliableDelivered = -1;

    public LinkDirection(IServiceClock clock, LinkConditions conditions)
    {
        conditions.Validate();
        _clock = clock;
        _conditions = conditions;
        _random = new Random(conditions.Seed);
    }

    public int Lost { get; private set; }

    /// <summary>False when the receiver fell so far behind that the direction gave up.</summary>
    public bool Overflowed { get; private set; }

    public void Send(RelayChannel channel, ReadOnlySpan<byte> message)
    {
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
        }
    }

    public bool TryReceive(Span<byte> into, out int length, out RelayChannel channel)
    {
        lock (_gate)
        {
            var now = _clock.UtcNow.Ticks;
            while (_waiting.TryPeek(out var message, out var priority) && priority.Due <= now)
            {
                _waiting.Dequeue();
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
