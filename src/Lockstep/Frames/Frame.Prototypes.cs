using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Prototypes;

namespace Quillon.Lockstep.Frames;

public sealed partial class Frame
{
    private MaterializationContext? _prototypeContext;

    /// <summary>A new entity from the entity prototype the reference names; its entity links resolve to none.</summary>
    public EntityRef Create(AssetRef prototype)
    {
        var asset = FindPrototype(prototype, "Frame.Create");
        var context = _prototypeContext ??= new MaterializationContext();
        context.Clear();
        return asset.Create(this, context);
    }

    /// <summary>
    /// New entities from several prototypes that link to each other: all are created first, link i
    /// names <paramref name="created"/>[i], then every prototype is materialised in order.
    /// </summary>
    public void CreateGroup(ReadOnlySpan<AssetRef> prototypes, Span<EntityRef> created)
    {
        if (created.Length < prototypes.Length)
            throw new ArgumentException($"Frame.CreateGroup: room for {created.Length} entities, {prototypes.Length} prototypes", nameof(created));
        var context = _prototypeContext ??= new MaterializationContext();
        if (prototypes.Length > context.Capacity)
            throw new ArgumentException($"Frame.CreateGroup: {prototypes.Length} prototypes, at most {context.Capacity}", nameof(prototypes));
        // Every reference is checked before anything is created, so a bad one leaves the frame as it was.
        for (var i = 0; i < prototypes.Length; i++) FindPrototype(prototypes[i], "Frame.CreateGroup");
        if (EntityCount + prototypes.Length > EntityCapacity)
            throw new InvalidOperationException($"Frame.CreateGroup: {prototypes.Length} entities do not fit beside {EntityCount} of {EntityCapacity}");
        context.Clear();
        for (var i = 0; i < prototypes.Length; i++)
        {
            created[i] = Create();
            context.SetLink(i, created[i]);
        }

        for (var i = 0; i < prototypes.Length; i++) FindPrototype(prototypes[i], "Frame.CreateGroup").AddTo(this, created[i], context);
    }

    private EntityPrototype FindPrototype(AssetRef prototype, string operation) =>
        Assets?.Find<EntityPrototype>(prototype)
        ?? throw new InvalidOperationException($"{operation}: {prototype} names no entity prototype in the frame's assets");
}
