using Quillon.Engine.Core;

namespace Quillon.Engine.Storage;

/// <summary>
/// The reading rules shared by every store: keys are case-sensitive, each value keeps the kind it
/// was written with, and reading it as another kind answers 0 or "". Values are kept in memory and
/// a subclass decides where each change goes; reads never touch the disk, so menus may poll keys
/// every frame.
/// </summary>
public abstract class KeyValueStorage : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // Game code writes on the main thread, but a stray write from a service callback must not tear the store.
    private readonly object _gate = new();

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _values.Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    public int GetInt(string key, int fallback = 0) =>
        TryGet(key, StoredValueKind.Int, out var value) ? value.Int : KindOrFallback(key, 0, fallback);

    public float GetFloat(string key, float fallback = 0f) =>
        TryGet(key, StoredValueKind.Float, out var value) ? value.Float : KindOrFallback(key, 0f, fallback);

    public string GetString(string key, string fallback = "") =>
        TryGet(key, StoredValueKind.String, out var value) ? value.Text : KindOrFallback(key, "", fallback);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        Set(key, StoredValue.Of(value));
    }

    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var stored = new List<KeyValuePair<string, StoredValue>>(values.Count);
        foreach (var (key, value) in values)
        {
            CheckKey(key, nameof(SetStrings));
            ArgumentNullException.ThrowIfNull(value, nameof(values));
            stored.Add(new(key, StoredValue.Of(value)));
        }

        lock (_gate)
        {
            PersistTogether(stored);
            foreach (var (key, value) in stored)
            {
                _values[key] = value;
            }
        }
    }

    public bool HasKey(string key)
    {
        CheckKey(key, nameof(HasKey));
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public StoredValueKind? KindOf(string key)
    {
        CheckKey(key, nameof(KindOf));
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value.Kind : null;
        }
    }

    public void DeleteKey(string key)
    {
        CheckKey(key, nameof(DeleteKey));
        lock (_gate)
        {
            if (!_values.ContainsKey(key))
            {
                return;
            }

            Remove(key);
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            RemoveAll();
            _values.Clear();
        }
    }

    /// <summary>Makes every write so far durable; the engine calls it on pause and quit.</summary>
    public virtual void Save()
    {
    }

    /// <summary>The lock every change holds; a subclass takes it for its own work on the back end.</summary>
    protected object Gate => _gate;

    /// <summary>Fills the in-memory copy from what the back end holds, before any read.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, StoredValue>> values)
    {
        lock (_gate)
        {
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }
        }
    }

    /// <summary>Persists one value; when it throws, the in-memory copy is left unchanged.</summary>
    protected abstract void Persist(string key, StoredValue value);

    /// <summary>Persists several values in one step that lands whole or not at all; when it throws, none of them is kept.</summary>
    protected abstract void PersistTogether(IReadOnlyList<KeyValuePair<string, StoredValue>> values);

    protected abstract void Remove(string key);

    protected abstract void RemoveAll();

    private void Set(string key, StoredValue value)
    {
        CheckKey(key, "Set" + value.Kind);
        lock (_gate)
        {
            Persist(key, value);
            _values[key] = value;
        }
    }

    // A missing key answers the caller's fallback; a key of another kind answers the empty value.
    private T KindOrFallback<T>(string key, T empty, T fallback)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key) ? empty : fallback;
        }
    }

    private bool TryGet(string key, StoredValueKind kind, out StoredValue value)
    {
        CheckKey(key, "Get" + kind);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private static void CheckKey(string key, string operation)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key), $"{operation}: the key is null");
        }
    }
}
