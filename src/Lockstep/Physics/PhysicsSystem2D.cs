using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Steps every dynamic body once per tick, one after another in the creation order of their colliders, each
/// against the map and against every other entity collider where it stands at that moment. Kinematic colliders
/// (and colliders without a body) are never moved here; their body's velocity, if any, only counts in the
/// closing speed of a hit. Contacts that began are raised as <see cref="ISignalOnCollision2D"/> after all bodies
/// have moved, in the order they were found, so a handler that changes a body affects the next tick's step.
///
/// The scratch lists are this system's own and hold nothing between ticks; state lives in the frame.
/// </summary>
public sealed unsafe class PhysicsSystem2D : SystemBase
{
    private ColliderProxy2D[] _proxies = [];
    private EntityRef[] _entities = [];
    private ContactBegin2D[] _begins = [];

    public override void OnInit(Frame frame) => EnsureCapacity(frame.EntityCapacity);

    public override void Update(Frame frame)
    {
        PhysicsMap? map = Physics2D.GetMap(frame);
        if (map is null)
        {
            return;
        }

        int count = Gather(frame);
        FP deltaTime = frame.FrameworkGlobals.DeltaTime;
        int beginCount = 0;
        Span<ColliderProxy2D> proxies = _proxies.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            if (proxies[i].Kind != ColliderKind2D.Dynamic)
            {
                continue;
            }

            EntityRef entity = _entities[i];
            PhysicsBody2D* body = frame.GetPointer<PhysicsBody2D>(entity);
            beginCount = PhysicsStepper2D.StepBody(map, proxies, i, ref *body, deltaTime, _begins, beginCount);
            frame.Get<Transform2D>(entity).Position = proxies[i].Position;
        }

        for (int i = 0; i < beginCount; i++)
        {
            ref readonly ContactBegin2D begin = ref _begins[i];
            var collision = new Collision2D
            {
                Entity = _entities[begin.Body],
                Other = begin.OtherProxy >= 0 ? _entities[begin.OtherProxy] : EntityRef.None,
                IsStatic = begin.OtherProxy < 0,
                StaticColliderIndex = begin.StaticColliderIndex,
                OtherLayer = begin.OtherProxy >= 0 ? _proxies[begin.OtherProxy].Layer : map.GetStaticCollider(begin.StaticColliderIndex).Layer,
                Normal = begin.Normal,
            };
            foreach (ISignalOnCollision2D target in frame.Signals.Of<ISignalOnCollision2D>())
            {
                target.OnCollision2D(frame, collision);
            }
        }
    }

    private int Gather(Frame frame)
    {
        EnsureCapacity(frame.EntityCapacity);
        int count = 0;
        ComponentFilter<PhysicsCollider2D, Transform2D> filter = frame.Filter<PhysicsCollider2D, Transform2D>();
        while (filter.NextUnsafe(out EntityRef entity, out PhysicsCollider2D* collider, out Transform2D* transform))
        {
            ref ColliderProxy2D proxy = ref _proxies[count];
            Physics2D.GetRotation(transform->Rotation, out long cos, out long sin);
            proxy.Key = ((long)entity.Version << 32) | (uint)entity.Index;
            proxy.Position = transform->Position;
            proxy.Cos = FP.FromRaw(cos);
            proxy.Sin = FP.FromRaw(sin);
            proxy.Shape = collider->Shape;
            proxy.Layer = collider->Layer;
            proxy.IsTrigger = collider->IsTrigger;
            proxy.Material = collider->Material;
            proxy.Kind = ColliderKind2D.Kinematic;
            proxy.Velocity = FPVector2.Zero;
            if (frame.TryGetPointer(entity, out PhysicsBody2D* body))
            {
                proxy.Velocity = body->Velocity;
                if (!body->IsKinematic)
                {
                    proxy.Kind = ColliderKind2D.Dynamic;
                }
            }

            proxy.HasBand = frame.TryGetPointer(entity, out Transform2DVertical* vertical);
            proxy.BandBottom = proxy.HasBand ? vertical->Position : FP.Zero;
            proxy.BandHeight = proxy.HasBand ? vertical->Height : FP.Zero;
            _entities[count] = entity;
            count++;
        }

        return count;
    }

    private void EnsureCapacity(int entityCapacity)
    {
        if (_proxies.Length < entityCapacity)
        {
            _proxies = new ColliderProxy2D[entityCapacity];
            _entities = new EntityRef[entityCapacity];
            _begins = new ContactBegin2D[entityCapacity * ContactBuffer2D.Capacity];
        }
    }
}
