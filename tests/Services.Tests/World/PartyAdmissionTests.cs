/*
 * Tries to get into a party by plain subscription and by join, and checks what the refused player
 * learns. The Try helpers return a result and an error side by side, so refusals can be collected
 * without ending the test. Misses are counted per player over time, so these tests depend on the
 * order of the attempts and on moving the fixture's clock by hand.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.World;

/// <summary>
/// A party's channel takes newcomers only through a join, and a player's joins that find nothing are limited: no
/// stranger gets into a party, or its kept messages, by trying codes.
/// </summary>
public sealed class PartyAdmissionTests : IDisposable
{
    private static readonly ChatChannelOptions Party = new()
    {
        MaxSubscribers = 3,
        PublishSubscribers = true,
        WritePolicy = new ChannelWritePolicy { OwnerKey = "TeamLeader" },
    };

    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_plain_subscription_to_an_existing_party_gets_neither_membership_nor_history_but_a_join_does()
    {
        var ann = _world.InChat("ann");
        var eve = _world.InChat("eve");
        var bob = _world.InChat("bob");
        ann.Subscribe("QX7KM", Party);
        ann.Publish("QX7KM", TypedValue.Text("meet at 8"));
        _world.PumpAll();

        var plain = eve.TrySubscribe("QX7KM", Party);
        var joined = bob.TrySubscribe("QX7KM", Party, joinOnly: true);
        _world.PumpAll();

        Assert.Equal(ServiceErrorCode.NotAllowed, plain.Error!.Code);
        Assert.Empty(eve.ChannelMessages);
        Assert.Equal([ann.Id, bob.Id], joined.Result!.Channel.Subscribers);
        // The message was published before bob came, so it can reach him only as history; eve's
        // list above stays empty.
        Assert.Contains(bob.ChannelMessages, message => message.Message.FromHistory && message.Message.Payload.Equals(TypedValue.Text("meet at 8")));
        Assert.DoesNotContain(ann.SubscriptionNotices, notice => notice.User == eve.Id);
    }

    [Fact]
    public void The_eleventh_miss_in_ten_minutes_is_refused_with_the_wait_even_for_a_party_that_exists_and_passes_once_it_lapses()
    {
        var ann = _world.InChat("ann");
        var eve = _world.InChat("eve");
        ann.Subscribe("REAL5", Party);

        // Ten joins for MISSA to MISSJ. ToList is needed because the query is lazy: without it the
        // misses would happen only in the assertions, after the attempt they are meant to block.
        var misses = Enumerable.Range(0, 10).Select(i => eve.TrySubscribe("MISS" + (char)('A' + i), Party, joinOnly: true).Error?.Code).ToList();
        // The channel exists and has a free seat, yet the answer is the limit, so it does not
        // reveal that the code was right.
        var eleventh = eve.TrySubscribe("REAL5", Party, joinOnly: true).Error!;
        // The limit stops joins, not creation: a plain subscription to an unused name still makes
        // a channel.
        var plainProbe = eve.TrySubscribe("MISSZ", Party);
        // The test does not move the clock between the misses, so ten minutes let them lapse
        // together.
        _world.Clock.Advance(TimeSpan.FromMinutes(10));
        var later = eve.TrySubscribe("REAL5", Party, joinOnly: true);

        Assert.All(misses, code => Assert.Equal(ServiceErrorCode.ChannelNotFound, code));
        Assert.Equal(ServiceErrorCode.RateLimited, eleventh.Code);
        Assert.Contains("try again in", eleventh.Message);
        Assert.True(plainProbe.Result!.Created);
        Assert.Equal([ann.Id, eve.Id], later.Result!.Channel.Subscribers);
    }

    [Fact]
    public void Plain_subscriptions_refused_by_parties_count_as_misses_too()
    {
        var ann = _world.InChat("ann");
        var eve = _world.InChat("eve");
        ann.Subscribe("REAL5", Party);

        // NotAllowed would tell that a party exists, so these refusals use up the same ten
        // attempts as joins that find nothing.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(ServiceErrorCode.NotAllowed, eve.TrySubscribe("REAL5", Party).Error!.Code);
        }

        Assert.Equal(ServiceErrorCode.RateLimited, eve.TrySubscribe("REAL5", Party, joinOnly: true).Error!.Code);
    }
}
