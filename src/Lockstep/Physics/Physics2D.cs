using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Circle queries against the frame's map and entity colliders.
///
/// Hit order, which the rules depend on ("the first hit", pushes applied hit by hit): first the map's static
/// colliders in index order, then entity colliders in the creation order of their <see cref="PhysicsCollider2D"/>
/// components. Every participant therefore sees the same order, and it does not change between ticks unless
/// colliders are added or removed.
///
/// Vertical bands: with a height other than 0 a collider counts only when the query band meets its band
/// (<see cref="VerticalBand"/>); an entity collider without a <see cref="Transform2DVertical"/> has no band and
/// always counts. Height 0 switches the band test off.
///
/// Nothing is allocated per query: the span overloads write into the caller's buffer; the others fill a
/// per-thread buffer of <see cref="SharedBufferCapacity"/> hits behind <see cref="HitCollection2D"/>.
/// </summary>
public static unsafe class Physics2D
{
    public const int SharedBufferCapacity = 64;

    [ThreadStatic]
    private static QueryScratch? _scratch;

    /// <summary>The map the frame's globals name, or null when none is set or the assets do not hold it.</summary>
    public static PhysicsMap? GetMap(Frame frame)
    {
        AssetRef reference = frame.FrameworkGlobals.Map;
        AssetDatabase? assets = frame.Assets;
        if (!reference.IsValid || assets is null)
        {
            return null;
        }

        // The map is immutable, so remembering the last lookup is safe and spares a dictionary probe per query.
        QueryScratch scratch = _scratch ??= new QueryScratch();
        if (ReferenceEquals(assets, scratch.Assets) && scratch.MapId == reference.Id)
        {
            return scratch.Map;
        }

        PhysicsMap? map = assets.Find<PhysicsMap>(reference);
        scratch.Assets = assets;
        scratch.MapId = reference.Id;
        scratch.Map = map;
        return map;
    }

    /// <summary>Colliders on the mask's layers that the circle overlaps, written to <paramref name="hits"/>; returns how many.</summary>
    public static int OverlapCircle(Frame frame, FPVector2 centre, FP radius, int layerMask, QueryOptions2D options, Span<Hit2D> hits) =>
        OverlapCircle(frame, centre, radius, layerMask, options, FP.Zero, FP.Zero, hits);

    /// <summary>
    /// As <see cref="OverlapCircle(Frame, FPVector2, FP, int, QueryOptions2D, Span{Hit2D})"/>, within the vertical band
    /// from <paramref name="verticalPosition"/> to <paramref name="verticalPosition"/> + <paramref name="height"/>
    /// (no band test when the height is 0). When the buffer fills up the later hits are dropped.
    /// </summary>
    public static int OverlapCircle(Frame frame, FPVector2 centre, FP radius, int layerMask, QueryOptions2D options,
        FP verticalPosition, FP height, Span<Hit2D> hits)
    {
        bool band = height.RawValue != 0;
        int count = 0;
        PhysicsMap? map = GetMap(frame);
        if (map is not null)
        {
            count = StaticColliderQuery.Overlap(map, centre.X.RawValue, centre.Y.RawValue, radius.RawValue, layerMask, options,
                band, verticalPosition.RawValue, height.RawValue, hits, count);
        }

        return OverlapEntities(frame, centre, radius, layerMask, options, band, verticalPosition, height, hits, count);
    }

    /// <summary>The same query over the shared per-thread buffer.</summary>
    public static HitCollection2D OverlapCircle(Frame frame, FPVector2 centre, FP radius, int layerMask, QueryOptions2D options,
        FP verticalPosition, FP height)
    {
        Hit2D[] buffer = (_scratch ??= new QueryScratch()).Hits;
        int count = OverlapCircle(frame, centre, radius, layerMask, options, verticalPosition, height, buffer);
        return new HitCollection2D(new ReadOnlySpan<Hit2D>(buffer, 0, count));
    }

    public static HitCollection2D OverlapCircle(Frame frame, FPVector2 centre, FP radius, int layerMask, QueryOptions2D options) =>
        OverlapCircle(frame, centre, radius, layerMask, options, FP.Zero, FP.Zero);

    /// <summary>The same query on the frame a view holds; a query only reads.</summary>
    public static HitCollection2D OverlapCircle(FrameView frame, FPVector2 centre, FP radius, int layerMask, QueryOptions2D options) =>
        OverlapCircle(frame.Frame, centre, radius, layerMask, options, FP.Zero, FP.Zero);

    /// <summary>
    /// Index of the first static collider (static or trigger) on <paramref name="layer"/> that the circle overlaps within
    /// the band, in map index order; −1 when none does. Every layer is searched and the hits filtered by their own layer.
    /// </summary>
    public static int FindStaticCollider(Frame frame, FPVector2 centre, FP radius, int layer, FP verticalPosition, FP height)
    {
        PhysicsMap? map = GetMap(frame);
        if (map is null || (uint)layer >= PhysicsMap.LayerCount)
        {
            return -1;
        }

        return FindStaticCollider(map, centre, radius, layer, verticalPosition, height);
    }

    /// <summary>As <see cref="FindStaticCollider(Frame, FPVector2, FP, int, FP, FP)"/> on a given map.</summary>
    public static int FindStaticCollider(PhysicsMap map, FPVector2 centre, FP radius, int layer, FP verticalPosition, FP height)
    {
        Span<Hit2D> one = stackalloc Hit2D[1];
        // Only one layer can match, so asking for that layer alone finds the same first match as filtering all hits.
        int count = StaticColliderQuery.Overlap(map, centre.X.RawValue, centre.Y.RawValue, radius.RawValue, 1 << layer,
            QueryOptions2D.StaticsAndTriggers, height.RawValue != 0, verticalPosition.RawValue, height.RawValue, one, 0);
        return count == 0 ? -1 : one[0].StaticColliderIndex;
    }

    /// <summary>True when the circle overlaps a static collider of the layer within the band (any height when it is 0).</summary>
    public static bool InStaticArea(Frame frame, FPVector2 centre, FP radius, int layer, FP verticalPosition, FP height) =>
        FindStaticCollider(frame, centre, radius, layer, verticalPosition, height) >= 0;

    /// <summary>A copy of the first matching static collider, or <see cref="StaticCollider2D.None"/> (height −99) when none matches.</summary>
    public static StaticCollider2D GetOverlappingStaticCollider(Frame frame, FPVector2 centre, FP radius, int layer, FP verticalPosition, FP height)
    {
        int index = FindStaticCollider(frame, centre, radius, layer, verticalPosition, height);
        return index < 0 ? StaticCollider2D.None : GetMap(frame)!.GetStaticCollider(index);
    }

    private static int OverlapEntities(Frame frame, FPVector2 centre, FP radius, int layerMask, QueryOptions2D options, bool band,
        FP verticalPosition, FP height, Span<Hit2D> hits, int count)
    {
        bool kinematics = (options & QueryOptions2D.HitKinematics) != 0;
        bool dynamics = (options & QueryOptions2D.HitDynamics) != 0;
        if (!kinematics && !dynamics)
        {
            return count;
        }

        bool triggers = (options & QueryOptions2D.HitTriggers) != 0;
        long cx = centre.X.RawValue;
        long cy = centre.Y.RawValue;
        long r = radius.RawValue;

        // Straight over the collider storage, in its creation order: the cheap shape test comes first and the
        // body and band lookups only for the few colliders that pass it.
        ComponentType colliders = frame.TypeOf<PhysicsCollider2D>();
        ComponentType transforms = frame.TypeOf<Transform2D>();
        int stored = *frame.CountOf(colliders);
        int* owners = frame.Dense(colliders);
        ushort* transformSlots = frame.Sparse(transforms);
        for (int d = 0; d < stored; d++)
        {
            var collider = (PhysicsCollider2D*)frame.DataAt(colliders, d);
            if ((layerMask & (1 << collider->Layer)) == 0 || (collider->IsTrigger && !triggers))
            {
                continue;
            }

            int entityIndex = owners[d];
            int transformSlot = transformSlots[entityIndex];
            if (transformSlot == 0)
            {
                continue;
            }

            var transform = (Transform2D*)frame.DataAt(transforms, transformSlot - 1);
            long px = transform->Position.X.RawValue;
            long py = transform->Position.Y.RawValue;
            if (collider->Shape.Kind == PhysicsShapeKind.Circle)
            {
                // Figures and balls are circles: the common case, tested here without a call.
                long dx = cx - px;
                long dy = cy - py;
                long sum = r + collider->Shape.Radius.RawValue;
                if (((dx * dx) >> 16) + ((dy * dy) >> 16) >= ((sum * sum) >> 16))
                {
                    continue;
                }
            }
            else
            {
                GetRotation(transform->Rotation, out long cos, out long sin);
                if (!Overlap2D.CircleOverlapsShape(cx, cy, r, px, py, cos, sin, in collider->Shape))
                {
                    continue;
                }
            }

            EntityRef entity = frame.EntityAt(entityIndex);
            ColliderKind2D kind = KindOf(frame, entity);
            if (kind == ColliderKind2D.Dynamic ? !dynamics : !kinematics)
            {
                continue;
            }

            if (band && frame.TryGetPointer(entity, out Transform2DVertical* vertical)
                && !VerticalBand.Overlaps(verticalPosition.RawValue, height.RawValue, vertical->Position.RawValue, vertical->Height.RawValue))
            {
                continue;
            }

            if (count >= hits.Length)
            {
                return count;
            }

            hits[count++] = new Hit2D
            {
                Entity = entity,
                StaticColliderIndex = -1,
                Layer = collider->Layer,
                Kind = kind,
                IsTrigger = collider->IsTrigger,
            };
        }

        return count;
    }

    internal static ColliderKind2D KindOf(Frame frame, EntityRef entity) =>
        frame.TryGetPointer(entity, out PhysicsBody2D* body) && !body->IsKinematic ? ColliderKind2D.Dynamic : ColliderKind2D.Kinematic;

    internal static void GetRotation(FP rotation, out long cos, out long sin)
    {
        if (rotation.RawValue == 0)
        {
            cos = FP.RawOne;
            sin = 0;
            return;
        }

        cos = FPMath.Cos(rotation).RawValue;
        sin = FPMath.Sin(rotation).RawValue;
    }

    /// <summary>Per-thread leftovers of queries: the shared hit buffer and the last map lookup. Never simulation state.</summary>
    private sealed class QueryScratch
    {
        public readonly Hit2D[] Hits = new Hit2D[SharedBufferCapacity];
        public AssetDatabase? Assets;
        public long MapId;
        public PhysicsMap? Map;
    }
}
