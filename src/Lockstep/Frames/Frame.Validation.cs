/*
 * Walks the frame block's header, entity slots, free list and component tables, and returns a
 * message at the first inconsistency. The order matters: the header bounds limit the slot scan,
 * and the links checked there keep the free list walk inside the block.
 */
namespace Quillon.Lockstep.Frames;

public sealed unsafe partial class Frame
{
    /// <summary>
    /// Checks that the block's bookkeeping is consistent (counts within capacities, every stored
    /// component owned by a live entity, free list without loops), so that a block from outside
    /// can never make the frame read or write out of bounds. Returns the first problem, or null.
    /// </summary>
    internal string? FindStructuralProblem()
    {
        var cap = _layout.EntityCapacity;
        var high = EntityHighWater;
        var live = EntityCount;
        var freeHead = *(int*)(_p + FrameLayout.FreeHeadOffset);
        if (high < 0 || high > cap) return $"entity high water {high} outside 0..{cap}";
        if (live < 0 || live > high) return $"live entity count {live} outside 0..{high}";
        if (freeHead < 0 || freeHead > high) return $"free list head {freeHead} outside 0..{high}";
        var alive = 0;
        for (var i = 0; i < high; i++)
        {
            var slot = Slot(i);
            if (slot[1] == AliveMarker)
            {
                // Exists refuses version 0, so such an entity could never be reached or destroyed.
                if (slot[0] == 0) return $"live entity {i} has version 0";
                alive++;
            }
            else if (slot[1] < 0 || slot[1] > high)
            {
                return $"entity slot {i} links to {slot[1]}";
            }
        }

        if (alive != live) return $"{alive} live entity slots but a count of {live}";
        var free = 0;
        // Links hold index + 1 and 0 ends the list; with high 5 and live 3, a third step is
        // already reported as a loop.
        for (var f = freeHead; f != 0; f = Slot(f - 1)[1])
        {
            if (++free > high - live) return "the free list is longer than the free slots (a loop)";
            if (Slot(f - 1)[1] == AliveMarker) return $"the free list holds live entity {f - 1}";
        }

        if (free != high - live) return $"{free} slots on the free list, {high - live} free";
        foreach (var type in _layout.Components)
        {
            var count = *CountOf(type);
            if (count < 0 || count > type.Capacity) return $"{type.Name} count {count} outside 0..{type.Capacity}";
            var dense = Dense(type);
            var sparse = Sparse(type);
            for (var d = 0; d < count; d++)
            {
                var e = dense[d];
                // The unsigned compare also rejects negative indices, and must pass before e
                // indexes sparse.
                if ((uint)e >= (uint)high || Slot(e)[1] != AliveMarker) return $"{type.Name} #{d} belongs to dead entity {e}";
                // Sparse holds dense index + 1, so an entity listed twice fails at one of its
                // positions.
                if (sparse[e] != d + 1) return $"{type.Name} of entity {e} is not at #{d}";
            }

            // Every dense entry has its own mark by now, so a surplus means a mark without a
            // stored component, which Has would report as present.
            var marked = 0;
            for (var e = 0; e < cap; e++)
            {
                if (sparse[e] != 0) marked++;
            }

            if (marked != count) return $"{type.Name}: {marked} entities marked, {count} stored";
        }

        return null;
    }
}
