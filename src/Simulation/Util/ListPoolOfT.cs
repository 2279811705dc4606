namespace Darevev;

/// <summary>
/// Reusable lists of one element type. A caller gets an idle list that is already large enough when there
/// is one, else the last idle list grown; lists come back empty. Each thread keeps its own idle lists, so
/// the simulation's hot paths take no lock and matches played side by side share nothing; a list returned
/// on another thread than the one it came from simply joins that thread's idle lists.
/// </summary>
public static class ListPool<T>
{
    public const int POOL_CAPACITY = 4;
    public const int LIST_CAPACITY = 16;

    [ThreadStatic]
    private static List<List<T>>? _pool;

    /// <summary>Idle lists held by this thread's pool.</summary>
    public static int Count => _pool?.Count ?? 0;

    public static List<T> Get(int capacity)
    {
        var pool = _pool;
        if (pool == null || pool.Count == 0)
        {
            return new List<T>(capacity < 1 ? LIST_CAPACITY : capacity);
        }
        for (var i = 0; i < pool.Count; i++)
        {
            var list = pool[i];
            if (list.Capacity >= capacity)
            {
                pool.RemoveAt(i);
                return list;
            }
        }
        var last = pool[pool.Count - 1];
        pool.RemoveAt(pool.Count - 1);
        last.Capacity = capacity;
        return last;
    }

    public static void Return(List<T>? list)
    {
        if (list == null)
        {
            return;
        }
        list.Clear();
        (_pool ??= new List<List<T>>(POOL_CAPACITY)).Add(list);
    }
}
