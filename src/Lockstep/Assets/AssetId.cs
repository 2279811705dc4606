using System.Text;

namespace Quillon.Lockstep.Assets;

/// <summary>
/// Derives an asset's identifier from its path, so every machine gives an asset the same one
/// without storing it: 64-bit FNV-1a over the path's UTF-8 bytes, with '\\' read as '/'.
/// </summary>
public static class AssetId
{
    public static AssetRef FromPath(string path)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentException("AssetId.FromPath: the path is empty", nameof(path));
        var h = 14695981039346656037UL;
        Span<byte> one = stackalloc byte[4];
        foreach (var rune in path.EnumerateRunes())
        {
            var r = rune.Value == '\\' ? new Rune('/') : rune;
            var n = r.EncodeToUtf8(one);
            for (var i = 0; i < n; i++)
            {
                h ^= one[i];
                h *= 1099511628211UL;
            }
        }

        // 0 means "no asset"; no path may map to it.
        if (h == 0) h = 1;
        return new AssetRef(unchecked((long)h));
    }
}
