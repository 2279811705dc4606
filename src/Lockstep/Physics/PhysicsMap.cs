using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// The physics side of a pitch: named layers, which layers collide, the materials and the static colliders.
/// A static collider's id is its index here; the goal lists of the pitch name colliders by it. Immutable once
/// loaded, so every frame of every participant can share one instance.
/// </summary>
public sealed class PhysicsMap : AssetObject
{
    public const int LayerCount = 32;

    private readonly string?[] _layerNames;
    private readonly uint[] _collisionMasks;
    private readonly PhysicsMaterial2D[] _materials;
    private readonly string[] _materialNames;
    private readonly StaticCollider2D[] _statics;
    private readonly string[] _staticNames;
    private readonly StaticColliderCache[] _cache;

    internal PhysicsMap(string name, string?[] layerNames, uint[] collisionMasks, PhysicsMaterial2D[] materials,
        string[] materialNames, StaticCollider2D[] statics, string[] staticNames, PhysicsSettings2D settings)
    {
        Name = name;
        _layerNames = layerNames;
        _collisionMasks = collisionMasks;
        _materials = materials;
        _materialNames = materialNames;
        _statics = statics;
        _staticNames = staticNames;
        Settings = settings;
        _cache = new StaticColliderCache[statics.Length];
        for (int i = 0; i < statics.Length; i++)
        {
            ref readonly StaticCollider2D s = ref statics[i];
            long cos = FPMath.Cos(s.Rotation).RawValue;
            long sin = FPMath.Sin(s.Rotation).RawValue;
            if (s.Rotation.RawValue == 0)
            {
                cos = 1L << 16;
                sin = 0;
            }

            Overlap2D.Bounds(in s.Shape, cos, sin, out long halfWidth, out long halfHeight);
            _cache[i] = new StaticColliderCache
            {
                X = s.Position.X.RawValue,
                Y = s.Position.Y.RawValue,
                HalfWidth = halfWidth,
                HalfHeight = halfHeight,
                Cos = cos,
                Sin = sin,
                BandBottom = s.VerticalOffset.RawValue,
                BandHeight = s.Height.RawValue,
                Layer = s.Layer,
                LayerBit = 1 << s.Layer,
                IsTrigger = s.IsTrigger,
            };
        }
    }

    public string Name { get; }

    public PhysicsSettings2D Settings { get; }

    public ReadOnlySpan<StaticCollider2D> StaticColliders => _statics;

    public ReadOnlySpan<PhysicsMaterial2D> Materials => _materials;

    internal ReadOnlySpan<StaticColliderCache> StaticCache => _cache;

    public int StaticColliderCount => _statics.Length;

    public ref readonly StaticCollider2D GetStaticCollider(int index)
    {
        if ((uint)index >= (uint)_statics.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Map '{Name}' has {_statics.Length} static colliders; there is no index {index}");
        }

        return ref _statics[index];
    }

    public string GetStaticColliderName(int index) =>
        (uint)index < (uint)_staticNames.Length ? _staticNames[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"Map '{Name}' has no static collider {index}");

    /// <summary>The name of a layer number, or null when the map leaves that number unnamed.</summary>
    public string? GetLayerName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] : null;

    /// <summary>The number of the named layer, or −1 when the map has no layer of that name.</summary>
    public int GetLayer(string name)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            if (string.Equals(_layerNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The mask of the named layers; every name must be a layer of this map.</summary>
    public int GetLayerMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = GetLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"Layer mask of map '{Name}': there is no layer named '{name}'", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Whether bodies on these two layers meet in the physics step (queries ignore the matrix).</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA < LayerCount && (uint)layerB < LayerCount && (_collisionMasks[layerA] & (1u << layerB)) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetCollisionMask(int layer) => (uint)layer < LayerCount ? (int)_collisionMasks[layer] : 0;

    /// <summary>The map's material of that reference; an unknown reference (or none) answers false and a material of 0 restitution and friction.</summary>
    public bool TryGetMaterial(AssetRef id, out PhysicsMaterial2D material)
    {
        // Materials are few and sorted by id at load.
        int lo = 0;
        int hi = _materials.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long midId = _materials[mid].Id.Id;
            if (midId == id.Id)
            {
                material = _materials[mid];
                return true;
            }

            if (midId < id.Id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        material = default;
        return false;
    }

    /// <summary>The reference of the named material, or none when the map has no material of that name.</summary>
    public AssetRef GetMaterialId(string name)
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            if (string.Equals(_materialNames[i], name, StringComparison.Ordinal))
            {
                return _materials[i].Id;
            }
        }

        return AssetRef.None;
    }
}
