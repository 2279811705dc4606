/*
 * Drives an in-process link between a client end and a relay end on a clock that moves only when
 * the test advances it, so delay, loss and order can be checked to the millisecond. Run sends
 * numbered messages from the client end, reads them at the relay end and returns values with
 * arrival times, which the channel and seed tests then compare. The tests for closing and for
 * refused conditions build their links directly.
 */
using Quillon.Services.Relay;
using Quillon.Services.Relay.InProcess;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Services.Tests.Relay;

public class InProcessRelayLinkTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The seed fixes the random draws. Delay 30 plus up to 40 of jitter puts an unreliable
    /// message's arrival 30 to 70 ms after sending.
    /// </summary>
    private static LinkConditions Rough(int seed) => new()
    {
        Seed = seed,
        Delay = TimeSpan.FromMilliseconds(30),
        Jitter = TimeSpan.FromMilliseconds(40),
        Loss = 0.3,
    };

    /// <summary>Sends message i at millisecond i, then reads for a second after the last; what arrived, in order, with its arrival time.</summary>
    private static List<(int Value, long Millisecond)> Run(RelayChannel channel, LinkConditions conditions, int count = 500)
    {
        var clock = new ManualServiceClock(Start);
        var link = new InProcessRelayLink(clock, conditions);
        var received = new List<(int, long)>();
        var buffer = new byte[RelayWire.MaxMessageBytes];
        // The extra 1000 ms let late messages come in: the last is sent at 499 and can still be
        // read up to 1499.
        for (var ms = 0; ms < count + 1000; ms++)
        {
            if (ms < count)
            {
                link.Client.Send(channel, BitConverter.GetBytes(ms));
            }

            // Several messages can fall due in one millisecond, so the link is drained before the
            // clock moves; otherwise a later millisecond would be noted.
            while (link.Relay.TryReceive(buffer, out var length, out var got))
            {
                Assert.Equal(channel, got);
                Assert.Equal(4, length);
                received.Add((BitConverter.ToInt32(buffer), ms));
            }

            clock.Advance(TimeSpan.FromMilliseconds(1));
        }

        return received;
    }

    [Fact]
    public void Reliable_messages_all_arrive_in_order_and_never_before_the_delay_however_rough_the_link()
    {
        var received = Run(RelayChannel.ReliableOrdered, Rough(4));
        Assert.Equal(Enumerable.Range(0, 500), received.Select(r => r.Value));
        // A message's value is also its sending time, so the difference is its transit time.
        Assert.All(received, r => Assert.True(r.Millisecond - r.Value >= 30, $"message {r.Value} arrived after {r.Millisecond - r.Value} ms"));
    }

    [Fact]
    public void Unreliable_messages_are_lost_at_about_the_share_asked_and_an_overtaken_one_is_dropped()
    {
        var steady = Run(RelayChannel.UnreliableSequenced, Rough(4) with { Jitter = TimeSpan.Zero });
        // With 30% loss about 350 of 500 should arrive; the range allows 40 either way.
        Assert.InRange(steady.Count, 310, 390);
        Assert.All(steady, r => Assert.Equal(30, r.Millisecond - r.Value));

        // Without loss a gap can only come from overtaking: if 10 takes 60 ms and 11 takes 31, 11
        // arrives at 42 and 10, due at 70, is dropped.
        var jittered = Run(RelayChannel.UnreliableSequenced, Rough(4) with { Loss = 0 });
        var values = jittered.Select(r => r.Value).ToList();
        Assert.InRange(values.Count, 20, 300);
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(values.Distinct().Count(), values.Count);
        Assert.All(jittered, r => Assert.InRange(r.Millisecond - r.Value, 30, 70));
    }

    [Fact]
    public void The_same_seed_loses_and_delays_the_same_messages_and_another_seed_others()
    {
        // Each Run builds its own clock and link, so the seed alone ties two runs together.
        Assert.Equal(Run(RelayChannel.UnreliableSequenced, Rough(9)), Run(RelayChannel.UnreliableSequenced, Rough(9)));
        Assert.NotEqual(Run(RelayChannel.UnreliableSequenced, Rough(9)), Run(RelayChannel.UnreliableSequenced, Rough(10)));
    }

    [Fact]
    public void A_closed_link_drops_what_is_sent_after_but_still_hands_over_what_came_before()
    {
        var clock = new ManualServiceClock(Start);
        var link = new InProcessRelayLink(clock);
        var buffer = new byte[RelayWire.MaxMessageBytes];
        link.Relay.Send(RelayChannel.ReliableOrdered, [1]);
        link.Relay.Close();
        link.Relay.Send(RelayChannel.ReliableOrdered, [2]);
        // Sent from the end that did not call Close, and dropped as well.
        link.Client.Send(RelayChannel.ReliableOrdered, [3]);

        Assert.False(link.Client.IsOpen);
        Assert.False(link.Relay.IsOpen);
        Assert.True(link.Client.TryReceive(buffer, out var length, out _));
        Assert.Equal(new byte[] { 1 }, buffer[..length]);
        Assert.False(link.Client.TryReceive(buffer, out _, out _));
        Assert.False(link.Relay.TryReceive(buffer, out _, out _));
    }

    [Fact]
    public void Conditions_out_of_range_are_refused()
    {
        var clock = new ManualServiceClock(Start);
        Assert.Throws<ArgumentOutOfRangeException>(() => new InProcessRelayLink(clock, new LinkConditions { Loss = 1.5 }));
        // The null leaves the first direction without conditions, so the exception must come from
        // the second.
        Assert.Throws<ArgumentOutOfRangeException>(() => new InProcessRelayLink(clock, null, new LinkConditions { Delay = TimeSpan.FromMilliseconds(-1) }));
    }
}
