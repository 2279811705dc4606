namespace Darevev;

/// <summary>
/// Reusable lists of one element type, shared across threads. A caller gets an idle list that is
/// already large enough when there is one, else the last idle list grown; lists come back empty.
/// </summary>
public static class ListPool<T>
{
    public const int POOL_CAPACITY = 4;
    public const int LIST_CAPACITY = 16;

    // The list is also the lock.
    private static readonly List<List<T>> _pool = new(POOL_CAPACITY);

    /// <summary>Idle lists held by the pool.</summary>
    public static int Count
    {
        get
        {
            lock (_pool)
            {
                return _pool.Count;
            }
        }
    }

    public static List<T> Get(int capacity)
    {
        lock (_pool)
        {
            if (_pool.Count == 0)
            {
                return new List<T>(capacity < 1 ? LIST_CAPACITY : capacity);
            }
            for (var i = 0; i < _pool.Count; i++)
            {
                var list = _pool[i];
                if (list.Capacity >= capacity)
                {
                    _pool.RemoveAt(i);
                    return list;
                }
            }
            var last = _pool[_pool.Count - 1];
            _pool.RemoveAt(_pool.Count - 1);
            last.Capacity = capacity;
            return last;
        }
    }

    public static void Return(List<T>? list)
    {
        if (list == null)
        {
            return;
        }
        list.Clear();
        lock (_pool)
        {
            _pool.Add(list);
        }
    }
}
