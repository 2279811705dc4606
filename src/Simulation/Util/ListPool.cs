namespace Darevev;

/// <summary>The non-generic front of <see cref="ListPool{T}"/>, so callers can let T be inferred.</summary>
public static class ListPool
{
    public static List<T> Get<T>(int capacity) => ListPool<T>.Get(capacity);

    public static void Return<T>(List<T>? list) => ListPool<T>.Return(list);
}
