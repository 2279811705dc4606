namespace Quillon.Lockstep.Assets;

/// <summary>The match's authored assets by identifier.</summary>
public sealed class AssetDatabase
{
    private readonly Dictionary<long, AssetObject> _byId = new();
    private readonly Dictionary<string, AssetObject> _byPath = new(StringComparer.Ordinal);

    public int Count => _byId.Count;

    public IEnumerable<AssetObject> All => _byId.Values;

    /// <summary>Adds an asset under the identifier derived from its path.</summary>
    public AssetRef Add(string path, AssetObject asset)
    {
        var id = AssetId.FromPath(path);
        if (_byId.TryGetValue(id.Id, out var existing))
            throw new InvalidOperationException($"AssetDatabase.Add: '{path}' has the identifier of '{existing.Path}' ({id})");
        asset.Ref = id;
        asset.Path = path;
        _byId.Add(id.Id, asset);
        _byPath.Add(path, asset);
        return id;
    }

    /// <summary>The asset of the given type, or null when the reference names none or one of another type.</summary>
    public T? Find<T>(AssetRef reference) where T : AssetObject =>
        reference.Id != 0 && _byId.TryGetValue(reference.Id, out var a) ? a as T : null;

    public T? FindByPath<T>(string path) where T : AssetObject => _byPath.TryGetValue(path, out var a) ? a as T : null;

    public AssetObject? Find(AssetRef reference) => reference.Id != 0 && _byId.TryGetValue(reference.Id, out var a) ? a : null;
}
