using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Moves one dynamic body through one tick. The move is cut into sub-steps short enough that the body is tested
/// at least every <see cref="PhysicsSettings2D.SubStepTravel"/> of its radius, so even at
/// <see cref="PhysicsSettings2D.MaxSpeed"/> it cannot skip over a wall. After each sub-step the body is pushed out
/// of every solid collider it meets and its velocity answers the hit: the closing speed comes back scaled by the
/// restitution, and friction takes away sliding speed up to its share of the normal impulse.
///
/// Contacts respect vertical bands: a body with a vertical transform meets a collider only while their bands
/// overlap (the same test as the queries), so a ball lobbed over a low wall or above a backboard flies on as a
/// player would expect. Triggers never take part; the rules find them with queries.
/// </summary>
internal static class PhysicsStepper2D
{
    private const long StaticKeyFlag = 1L << 62;

    public static long StaticKey(int index) => StaticKeyFlag | (uint)index;

    /// <summary>
    /// Steps <paramref name="self"/>, updates its contact list and appends the contacts that began to
    /// <paramref name="begins"/>. Returns the new count of begins.
    /// </summary>
    public static int StepBody(PhysicsMap map, Span<ColliderProxy2D> proxies, int self, ref PhysicsBody2D body, FP deltaTime,
        Span<ContactBegin2D> begins, int beginCount)
    {
        ref ColliderProxy2D me = ref proxies[self];
        PhysicsSettings2D settings = map.Settings;
        FPVector2 velocity = body.Velocity;
        if (body.Mass.RawValue > 0)
        {
            velocity += body.Force / body.Mass * deltaTime;
        }

        body.Force = FPVector2.Zero;
        if (body.Drag.RawValue > 0)
        {
            velocity -= velocity * FPMath.Clamp01(body.Drag * deltaTime);
        }

        velocity = FPVector2.ClampMagnitude(velocity, settings.MaxSpeed);

        FP radius = me.Shape.Kind == PhysicsShapeKind.Circle ? me.Shape.Radius : FP.Zero;
        int subSteps = SubStepCount(velocity, deltaTime, radius, settings);
        Span<long> touched = stackalloc long[ContactBuffer2D.Capacity];
        int touchedCount = 0;

        if (radius.RawValue > 0)
        {
            FPVector2 step = velocity * deltaTime / subSteps;
            for (int s = 0; s < subSteps; s++)
            {
                me.Position += step;
                ResolveStatics(map, ref me, ref velocity, touched, ref touchedCount, begins, ref beginCount, self, in body);
                ResolveProxies(map, proxies, self, ref velocity, touched, ref touchedCount, begins, ref beginCount, in body);
            }

            KeepRestingContacts(map, proxies, self, in body, touched, ref touchedCount, settings.ContactSlop);
        }
        else
        {
            // Only circles collide as dynamic bodies; anything else is carried along by its velocity.
            me.Position += velocity * deltaTime;
        }

        body.Velocity = velocity;
        me.Velocity = velocity;
        body.ContactCount = touchedCount;
        for (int i = 0; i < touchedCount; i++)
        {
            body.Contacts[i] = touched[i];
        }

        return beginCount;
    }

    internal static int SubStepCount(FPVector2 velocity, FP deltaTime, FP radius, PhysicsSettings2D settings)
    {
        FP reach = radius * settings.SubStepTravel;
        if (reach.RawValue <= 0)
        {
            return 1;
        }

        long travel = (velocity.Magnitude * deltaTime).RawValue;
        long count = (travel + reach.RawValue - 1) / reach.RawValue;
        return count < 1 ? 1 : count > settings.MaxSubSteps ? settings.MaxSubSteps : (int)count;
    }

    private static void ResolveStatics(PhysicsMap map, ref ColliderProxy2D me, ref FPVector2 velocity, Span<long> touched,
        ref int touchedCount, Span<ContactBegin2D> begins, ref int beginCount, int self, in PhysicsBody2D body)
    {
        ReadOnlySpan<StaticColliderCache> cache = map.StaticCache;
        ReadOnlySpan<StaticCollider2D> statics = map.StaticColliders;
        int collidesWith = map.GetCollisionMask(me.Layer);
        for (int i = 0; i < cache.Length; i++)
        {
            ref readonly StaticColliderCache c = ref cache[i];
            if (c.IsTrigger || (c.LayerBit & collidesWith) == 0)
            {
                continue;
            }

            if (me.HasBand && !VerticalBand.Overlaps(me.BandBottom.RawValue, me.BandHeight.RawValue, c.BandBottom, c.BandHeight))
            {
                continue;
            }

            if (!Overlap2D.CircleContact(me.Position.X.RawValue, me.Position.Y.RawValue, me.Shape.Radius.RawValue, c.X, c.Y, c.Cos, c.Sin,
                    in statics[i].Shape, 0, out long nx, out long ny, out long depth))
            {
                continue;
            }

            var normal = new FPVector2(FP.FromRaw(nx), FP.FromRaw(ny));
            me.Position += normal * FP.FromRaw(depth);
            Respond(map, ref velocity, FPVector2.Zero, normal, me.Material, statics[i].Material);
            Touch(StaticKey(i), touched, ref touchedCount, in body, begins, ref beginCount, self, -1, i, normal);
        }
    }

    private static void ResolveProxies(PhysicsMap map, Span<ColliderProxy2D> proxies, int self, ref FPVector2 velocity, Span<long> touched,
        ref int touchedCount, Span<ContactBegin2D> begins, ref int beginCount, in PhysicsBody2D body)
    {
        ref ColliderProxy2D me = ref proxies[self];
        int collidesWith = map.GetCollisionMask(me.Layer);
        for (int i = 0; i < proxies.Length; i++)
        {
            if (i == self)
            {
                continue;
            }

            ref readonly ColliderProxy2D other = ref proxies[i];
            if (other.IsTrigger || (collidesWith & (1 << other.Layer)) == 0)
            {
                continue;
            }

            if (me.HasBand && other.HasBand && !VerticalBand.Overlaps(me.BandBottom, me.BandHeight, other.BandBottom, other.BandHeight))
            {
                continue;
            }

            if (!Overlap2D.CircleContact(me.Position.X.RawValue, me.Position.Y.RawValue, me.Shape.Radius.RawValue,
                    other.Position.X.RawValue, other.Position.Y.RawValue, other.Cos.RawValue, other.Sin.RawValue, in other.Shape, 0,
                    out long nx, out long ny, out long depth))
            {
                continue;
            }

            var normal = new FPVector2(FP.FromRaw(nx), FP.FromRaw(ny));
            me.Position += normal * FP.FromRaw(depth);
            Respond(map, ref velocity, other.Velocity, normal, me.Material, other.Material);
            Touch(other.Key, touched, ref touchedCount, in body, begins, ref beginCount, self, i, -1, normal);
        }
    }

    /// <summary>
    /// A body that ends the tick within the slop of a surface it already touched keeps that contact even when it
    /// did not press into it this tick; without this a ball lying against a wall would begin a new contact every
    /// other tick. Only held contacts are kept: a new one begins with a real hit, which raises its signal.
    /// </summary>
    private static void KeepRestingContacts(PhysicsMap map, Span<ColliderProxy2D> proxies, int self, in PhysicsBody2D body, Span<long> touched,
        ref int touchedCount, FP slop)
    {
        ref ColliderProxy2D me = ref proxies[self];
        ReadOnlySpan<StaticColliderCache> cache = map.StaticCache;
        ReadOnlySpan<StaticCollider2D> statics = map.StaticColliders;
        int collidesWith = map.GetCollisionMask(me.Layer);
        for (int i = 0; i < cache.Length && touchedCount < touched.Length; i++)
        {
            ref readonly StaticColliderCache c = ref cache[i];
            if (c.IsTrigger || (c.LayerBit & collidesWith) == 0 || !body.HasContact(StaticKey(i)) || Contains(touched, touchedCount, StaticKey(i)))
            {
                continue;
            }

            if (me.HasBand && !VerticalBand.Overlaps(me.BandBottom.RawValue, me.BandHeight.RawValue, c.BandBottom, c.BandHeight))
            {
                continue;
            }

            if (Overlap2D.CircleContact(me.Position.X.RawValue, me.Position.Y.RawValue, me.Shape.Radius.RawValue, c.X, c.Y, c.Cos, c.Sin,
                    in statics[i].Shape, slop.RawValue, out _, out _, out _))
            {
                touched[touchedCount++] = StaticKey(i);
            }
        }

        for (int i = 0; i < proxies.Length && touchedCount < touched.Length; i++)
        {
            ref readonly ColliderProxy2D other = ref proxies[i];
            if (i == self || other.IsTrigger || (collidesWith & (1 << other.Layer)) == 0 || !body.HasContact(other.Key)
                || Contains(touched, touchedCount, other.Key))
            {
                continue;
            }

            if (me.HasBand && other.HasBand && !VerticalBand.Overlaps(me.BandBottom, me.BandHeight, other.BandBottom, other.BandHeight))
            {
                continue;
            }

            if (Overlap2D.CircleContact(me.Position.X.RawValue, me.Position.Y.RawValue, me.Shape.Radius.RawValue,
                    other.Position.X.RawValue, other.Position.Y.RawValue, other.Cos.RawValue, other.Sin.RawValue, in other.Shape, slop.RawValue,
                    out _, out _, out _))
            {
                touched[touchedCount++] = other.Key;
            }
        }
    }

    private static void Respond(PhysicsMap map, ref FPVector2 velocity, FPVector2 otherVelocity, FPVector2 normal, AssetRef materialA, AssetRef materialB)
    {
        FPVector2 relative = velocity - otherVelocity;
        FP closing = FPVector2.Dot(relative, normal);
        if (closing.RawValue >= 0)
        {
            return;
        }

        map.TryGetMaterial(materialA, out PhysicsMaterial2D a);
        map.TryGetMaterial(materialB, out PhysicsMaterial2D b);
        FP restitution = (a.Restitution + b.Restitution) / 2;
        FP friction = (a.Friction + b.Friction) / 2;

        FP normalImpulse = -(FP.One + restitution) * closing;
        velocity += normal * normalImpulse;

        FPVector2 sliding = relative - normal * closing;
        FP slidingSpeed = sliding.Magnitude;
        if (slidingSpeed.RawValue > 0 && friction.RawValue > 0)
        {
            FP taken = FPMath.Min(slidingSpeed, friction * normalImpulse);
            velocity -= sliding * (taken / slidingSpeed);
        }
    }

    private static void Touch(long key, Span<long> touched, ref int touchedCount, in PhysicsBody2D body, Span<ContactBegin2D> begins,
        ref int beginCount, int self, int otherProxy, int staticIndex, FPVector2 normal)
    {
        if (Contains(touched, touchedCount, key))
        {
            return;
        }

        if (touchedCount < touched.Length)
        {
            touched[touchedCount++] = key;
        }

        if (!body.HasContact(key) && beginCount < begins.Length)
        {
            begins[beginCount++] = new ContactBegin2D { Body = self, OtherProxy = otherProxy, StaticColliderIndex = staticIndex, Normal = normal };
        }
    }

    private static bool Contains(Span<long> keys, int count, long key)
    {
        for (int i = 0; i < count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }

        return false;
    }
}
