namespace Quillon.Lockstep.Physics;

/// <summary>The static half of every circle query: the map's colliders in index order.</summary>
internal static class StaticColliderQuery
{
    /// <summary>
    /// Appends the static colliders the circle overlaps to <paramref name="hits"/> from <paramref name="count"/> on,
    /// in map index order, and returns the new count. Hits beyond the buffer's end are dropped, so a full buffer
    /// always holds the first hits in order.
    /// </summary>
    public static int Overlap(PhysicsMap map, long cx, long cy, long r, int layerMask, QueryOptions2D options,
        bool bandTest, long bandBottom, long bandHeight, Span<Hit2D> hits, int count)
    {
        if ((options & QueryOptions2D.HitStatics) == 0)
        {
            return count;
        }

        bool includeTriggers = (options & QueryOptions2D.HitTriggers) != 0;
        ReadOnlySpan<StaticColliderCache> cache = map.StaticCache;
        ReadOnlySpan<StaticCollider2D> statics = map.StaticColliders;
        for (int i = 0; i < cache.Length; i++)
        {
            ref readonly StaticColliderCache c = ref cache[i];
            if ((c.LayerBit & layerMask) == 0 || (c.IsTrigger && !includeTriggers))
            {
                continue;
            }

            long dx = cx - c.X;
            long dy = cy - c.Y;
            if ((dx < 0 ? -dx : dx) >= r + c.HalfWidth || (dy < 0 ? -dy : dy) >= r + c.HalfHeight)
            {
                continue;
            }

            if (bandTest && !VerticalBand.Overlaps(bandBottom, bandHeight, c.BandBottom, c.BandHeight))
            {
                continue;
            }

            if (!Overlap2D.CircleOverlapsShape(cx, cy, r, c.X, c.Y, c.Cos, c.Sin, in statics[i].Shape))
            {
                continue;
            }

            if (count >= hits.Length)
            {
                return count;
            }

            hits[count++] = new Hit2D
            {
                StaticColliderIndex = i,
                Layer = c.Layer,
                Kind = ColliderKind2D.Static,
                IsTrigger = c.IsTrigger,
            };
        }

        return count;
    }
}
