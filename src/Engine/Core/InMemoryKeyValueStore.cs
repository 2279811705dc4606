/*
 * Keeps ints, floats and strings in one dictionary, so a key holds a single value whose type is
 * that of its last write. The getters tell a missing key, which gives the caller's fallback, from
 * a key holding another type, which gives 0 or an empty string. One lock guards the dictionary and
 * the save counter, and keys go through Checked so that null fails with this class's own message.
 */
namespace Quillon.Engine.Core;

/// <summary>Storage that lives as long as the object; the headless default where no folder is given.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int fallback = 0)
    {
        // After SetString("a", "5"), GetInt("a", 7) gives 0: the text is not parsed, and 7 comes
        // back only when the key is missing.
        lock (_gate) return _values.TryGetValue(Checked(key), out var v) ? v is int i ? i : 0 : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (_gate) return _values.TryGetValue(Checked(key), out var v) ? v is float f ? f : 0f : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (_gate) return _values.TryGetValue(Checked(key), out var v) ? v as string ?? "" : fallback;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) _values[Checked(key)] = value;
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate) _values[Checked(key)] = value;
    }

    public void SetString(string key, string value)
    {
        lock (_gate) _values[Checked(key)] = value ?? "";
    }

    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        lock (_gate)
        {
            // Checks the keys before the first write, so a null key in mid-list throws with
            // nothing stored. A key listed twice keeps its later value.
            foreach (var (key, _) in values) Checked(key);
            foreach (var (key, value) in values) _values[key] = value ?? "";
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(Checked(key));
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _values.Remove(Checked(key));
    }

    public void DeleteAll()
    {
        lock (_gate) _values.Clear();
    }

    public void Save()
    {
        lock (_gate) SaveCount++;
    }

    /// <summary>The keys in ordinal order, for tests that read what was stored.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }

    private static string Checked(string key)
    {
        if (key == null) throw new ArgumentNullException(nameof(key), "InMemoryKeyValueStore: key is null");
        return key;
    }
}
