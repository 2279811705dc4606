namespace Darevev;

/// <summary>
/// Reusable objects of one type, shared across threads. Returned objects come back as they were
/// returned (nothing is reset); the pool keeps every one and never shrinks.
/// </summary>
public static class Pool<T>
    where T : class, new()
{
    public const int POOL_CAPACITY = 4;

    // The list is also the lock.
    private static readonly List<T> _pool = new(POOL_CAPACITY);

    /// <summary>Idle objects held by the pool.</summary>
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

    public static T Get()
    {
        lock (_pool)
        {
            if (_pool.Count > 0)
            {
                var last = _pool[_pool.Count - 1];
                _pool.RemoveAt(_pool.Count - 1);
                return last;
            }
        }
        return new T();
    }

    public static void Return(T? item)
    {
        if (item == null)
        {
            return;
        }
        lock (_pool)
        {
            _pool.Add(item);
        }
    }
}
