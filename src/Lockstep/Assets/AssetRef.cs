using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Assets;

/// <summary>
/// A 64-bit asset identifier as stored in frames and start parameters; 0 names no asset.
/// Typed references of the game wrap one of these.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct AssetRef : IEquatable<AssetRef>
{
    public static readonly AssetRef None = default;

    public readonly long Id;

    public AssetRef(long id) => Id = id;

    public bool IsValid => Id != 0;

    public bool Equals(AssetRef other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is AssetRef other && Equals(other);

    public override int GetHashCode() => Id.GetHashCode();

    public static bool operator ==(AssetRef a, AssetRef b) => a.Id == b.Id;

    public static bool operator !=(AssetRef a, AssetRef b) => a.Id != b.Id;

    public override string ToString() => Id == 0 ? "Asset(None)" : $"Asset({Id:X16})";
}
