namespace Quillon.Engine.Storage;

/// <summary>
/// The reading rules shared by every store: values are kept in memory and a subclass decides
/// where each change goes. Reads never touch the disk, so menus may poll keys every frame.
/// </summary>
public abstract class KeyValueStorage : IKeyValueStorage
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = _values.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredValueKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredValueKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredValueKind.String, out var value) ? value.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        Set(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        CheckKey(key, nameof(HasKey));
        return _values.ContainsKey(key);
    }

    public StoredValueKind? KindOf(string key)
    {
        CheckKey(key, nameof(KindOf));
        return _values.TryGetValue(key, out var value) ? value.Kind : null;
    }

    public void DeleteKey(string key)
    {
        CheckKey(key, nameof(DeleteKey));
        if (!_values.ContainsKey(key))
        {
            return;
        }

        Remove(key);
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        RemoveAll();
        _values.Clear();
    }

    public virtual void Flush()
    {
    }

    /// <summary>Fills the in-memory copy from what the back end holds, before any read.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, StoredValue>> values)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
    }

    /// <summary>Persists one value; when it throws, the in-memory copy is left unchanged.</summary>
    protected abstract void Persist(string key, StoredValue value);

    protected abstract void Remove(string key);

    protected abstract void RemoveAll();

    private void Set(string key, StoredValue value)
    {
        CheckKey(key, "Set" + value.Kind);
        Persist(key, value);
        _values[key] = value;
    }

    private bool TryGet(string key, StoredValueKind kind, out StoredValue value)
    {
        CheckKey(key, "Get" + kind);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private static void CheckKey(string key, string operation)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key), $"{operation}: the key is null");
        }
    }
}
