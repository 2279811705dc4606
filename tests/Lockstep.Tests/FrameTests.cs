/*
 * Pins down how a frame stores its state: entity lifetimes, adding and removing components, the
 * order of filters, singletons, player input and checksums. Each test takes a new frame from
 * NewFrame, built on the fixture model but run by no session, so no system changes it. Expected
 * limits, such as 16 movers and 9 input slots, come from FixtureSimulation.Build and must change
 * with it.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests;

public class FrameTests
{
    private static Frame NewFrame() => new(FixtureSimulation.Build());

    [Fact]
    public void Entities_are_live_until_destroyed_and_stale_references_stay_dead_after_reuse()
    {
        var f = NewFrame();
        var a = f.Create();
        Assert.True(f.Exists(a));
        Assert.False(f.Exists(EntityRef.None));
        Assert.True(f.Destroy(a));
        Assert.False(f.Exists(a));
        Assert.False(f.Destroy(a));
        var b = f.Create();
        // The freed slot is used again under a new version; the version alone tells the new entity
        // from the old reference.
        Assert.Equal(a.Index, b.Index);
        Assert.NotEqual(a.Version, b.Version);
        Assert.False(f.Exists(a));
        Assert.True(f.Exists(b));
        // Valid indices end at EntityCapacity - 1, so this reference is one past the last slot and
        // must be refused, not read.
        Assert.False(f.Exists(new EntityRef(f.EntityCapacity, b.Version)));
    }

    [Fact]
    public void Add_reports_newly_added_once_and_keeps_the_first_value()
    {
        var f = NewFrame();
        var e = f.Create();
        Assert.Equal(AddResult.Added, f.Add(e, new Tag { Value = 1 }));
        // A second Add reports the component as present and leaves the value at 1; overwriting
        // takes Set, as below.
        Assert.Equal(AddResult.AlreadyPresent, f.Add(e, new Tag { Value = 2 }));
        Assert.Equal(1, f.Get<Tag>(e).Value);
        // Get returns a reference into the frame, so assigning through it changes the stored
        // component.
        f.Get<Tag>(e).Value = 5;
        Assert.Equal(5, f.Get<Tag>(e).Value);
        Assert.Equal(SetResult.ComponentUpdated, f.Set(e, new Tag { Value = 6 }));
        Assert.True(f.Remove<Tag>(e));
        Assert.False(f.Has<Tag>(e));
        Assert.Throws<InvalidOperationException>(() => f.Get<Tag>(e));
        f.Destroy(e);
        Assert.Equal(AddResult.EntityDoesNotExist, f.Add(e, new Tag()));
    }

    [Fact]
    public void Iteration_follows_creation_order_even_after_removals_and_slot_reuse()
    {
        var f = NewFrame();
        var e = new EntityRef[6];
        for (var i = 0; i < 6; i++) e[i] = f.Create();
        f.Destroy(e[1]);
        var late = f.Create(); // reuses slot 1 but is created last
        // Tags are added out of slot order on purpose: the expected order is that in which the
        // components were added, not that of the entities.
        foreach (var i in new[] { 4, 0, 2, 5, 3 }) f.Add(e[i], new Tag { Value = i });
        f.Add(late, new Tag { Value = 9 });
        f.Remove<Tag>(e[2]);
        var seen = new List<int>();
        var filter = f.Filter<Tag>();
        while (filter.Next(out var x)) seen.Add(f.Get<Tag>(x).Value);
        // Taking out entity 2 closes the gap and keeps the rest in order. Moving the last
        // component into the gap would give 4, 0, 9, 5, 3 instead.
        Assert.Equal(new[] { 4, 0, 5, 3, 9 }, seen);
    }

    [Fact]
    public void Filter_over_two_types_visits_only_entities_with_both_and_survives_destroying_the_current_one()
    {
        var f = NewFrame();
        var all = new List<EntityRef>();
        for (var i = 0; i < 8; i++)
        {
            var e = f.Create();
            all.Add(e);
            f.Add(e, new Mover { Bounces = i });
            if (i % 2 == 0) f.Add(e, new Tag { Value = i });
        }

        var seen = new List<int>();
        var filter = f.Filter<Mover, Tag>();
        while (filter.Next(out var e))
        {
            seen.Add(f.Get<Mover>(e).Bounces);
            // Destroying the current entity inside the loop must not make the filter skip or
            // repeat one. Only those with both types go, so the movers 1, 3, 5 and 7 remain.
            f.Destroy(e);
        }

        Assert.Equal(new[] { 0, 2, 4, 6 }, seen);
        Assert.Equal(4, f.Count<Mover>());
        Assert.Equal(0, f.Count<Tag>());
    }

    [Fact]
    public void A_singleton_lives_on_one_entity_only()
    {
        var f = NewFrame();
        Assert.False(f.HasSingleton<Score>());
        Assert.Equal(EntityRef.None, f.GetSingletonEntity<Score>());
        var owner = f.CreateSingleton(new Score { Total = 3 });
        Assert.Equal(owner, f.GetSingletonEntity<Score>());
        Assert.Equal(3, f.GetSingleton<Score>().Total);
        var other = f.Create();
        // The refusal is for the type, not the entity: once the owner is destroyed, the same Add
        // on the same entity succeeds.
        Assert.Equal(AddResult.SingletonExists, f.Add(other, new Score()));
        f.Destroy(owner);
        Assert.False(f.TryGetSingleton<Score>(out _));
        Assert.Equal(AddResult.Added, f.Add(other, new Score()));
    }

    [Fact]
    public void A_full_type_refuses_more_components()
    {
        var f = NewFrame();
        // Mover is registered with room for 16, while the frame holds 32 entities, so the
        // seventeenth Add fails for lack of component space and not of entities.
        for (var i = 0; i < 16; i++) Assert.Equal(AddResult.Added, f.Add(f.Create(), new Mover()));
        Assert.Equal(AddResult.CapacityFull, f.Add(f.Create(), new Mover()));
    }

    /// <summary>
    /// The fixture has 9 slots, numbered 0 to 8, so these are the first invalid values on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void Input_slots_outside_the_range_name_the_player_parameter(int player)
    {
        var f = NewFrame();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => f.GetPlayerInput<FixtureInput>(player));
        Assert.Equal("player", ex.ParamName);
        ex = Assert.Throws<ArgumentOutOfRangeException>(() => f.SetPlayerInput(player, new FixtureInput()));
        Assert.Equal("player", ex.ParamName);
    }

    [Fact]
    public void A_copied_frame_has_its_originals_checksum_and_a_change_alters_it()
    {
        var f = NewFrame();
        for (var i = 0; i < 5; i++) f.Add(f.Create(), new Mover { Position = new FPVector2(FP.FromInt(i), FP.One) });
        f.SetPlayerInput(3, new FixtureInput { X = 2 });
        var copy = f.Clone();
        Assert.Equal(f.CalculateChecksum(), copy.CalculateChecksum());
        // Only the copy is changed, so the differing checksums also show that the two frames do
        // not share component storage.
        copy.Get<Mover>(copy.EntityAt(2)).Bounces = 1;
        Assert.NotEqual(f.CalculateChecksum(), copy.CalculateChecksum());
    }

    [Fact]
    public void The_checksum_is_seeded_with_the_frame_number()
    {
        var f = NewFrame();
        var a = f.CalculateChecksum();
        // Nothing but the number changes, so two frames with equal contents at different ticks
        // still have different checksums.
        f.Number = 1;
        Assert.NotEqual(a, f.CalculateChecksum());
    }

    [Fact]
    public void An_unregistered_component_type_is_a_clear_error()
    {
        var f = NewFrame();
        // FixtureGlobals is registered as the globals type and not as a component, which makes it
        // a known type in the wrong place.
        var ex = Assert.Throws<InvalidOperationException>(() => f.Has<FixtureGlobals>(f.Create()));
        Assert.Contains("FixtureGlobals", ex.Message);
    }
}
