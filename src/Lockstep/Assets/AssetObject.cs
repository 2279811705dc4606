namespace Quillon.Lockstep.Assets;

/// <summary>An authored asset: settings, prototypes, maps. Read-only once loaded.</summary>
public abstract class AssetObject
{
    /// <summary>The stable identifier frames and start parameters store.</summary>
    public AssetRef Ref { get; internal set; }

    /// <summary>The path under the data folder it was loaded from, without extension.</summary>
    public string Path { get; internal set; } = "";

    public override string ToString() => $"{GetType().Name} {Path} ({Ref})";
}
