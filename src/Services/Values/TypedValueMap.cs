/*
 * Stores the entries in an array, which gives the order, beside a dictionary from key to array
 * position, which gives fast lookup. The constructor fills both once and nothing changes them
 * afterwards, so they cannot drift apart. Enumeration, equality, hashing and the log text walk the
 * array, while ContainsKey, TryGetValue and the indexer go through the dictionary. Values are
 * compared, hashed and printed by TypedValue, which calls back here for nested maps.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Quillon.Services.Values;

/// <summary>
/// An immutable map from text keys to typed values that keeps the order its entries were given in: callers walk
/// room and channel properties in the order they were written.
/// </summary>
public sealed class TypedValueMap : IReadOnlyDictionary<string, TypedValue>, IEquatable<TypedValueMap>
{
    public static readonly TypedValueMap Empty = new([]);

    private readonly KeyValuePair<string, TypedValue>[] _entries;
    /// <summary>
    /// Holds positions in _entries, not values, so each value is kept in one place only.
    /// </summary>
    private readonly Dictionary<string, int> _index;

    /// <summary>Throws on a missing or repeated key: a map we build ourselves never has one.</summary>
    public TypedValueMap(IEnumerable<KeyValuePair<string, TypedValue>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // Copies first, so the source is walked once and later changes to it do not show in the
        // map.
        _entries = entries.ToArray();
        _index = new Dictionary<string, int>(_entries.Length, StringComparer.Ordinal);
        for (var i = 0; i < _entries.Length; i++)
        {
            var (key, value) = _entries[i];
            if (key is null || value is null)
            {
                throw new ArgumentException("TypedValueMap: an entry has no key or no value", nameof(entries));
            }

            // TryAdd finds the repeat while adding. Keys are compared ordinally, so "Room" and
            // "room" are two keys.
            if (!_index.TryAdd(key, i))
            {
                throw new ArgumentException($"TypedValueMap: the key \"{key}\" is given twice", nameof(entries));
            }
        }
    }

    public int Count => _entries.Length;

    /// <summary>
    /// A null key ends as KeyNotFoundException too, because TryGetValue answers false for it.
    /// </summary>
    public TypedValue this[string key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"TypedValueMap: no key \"{key}\"");

    public IEnumerable<string> Keys => _entries.Select(entry => entry.Key);

    public IEnumerable<TypedValue> Values => _entries.Select(entry => entry.Value);

    /// <summary>Builds a map from a dictionary's pairs, in their order.</summary>
    public static TypedValueMap Of(params IEnumerable<(string Key, TypedValue Value)> entries) =>
        new(entries.Select(entry => new KeyValuePair<string, TypedValue>(entry.Key, entry.Value)));

    public bool ContainsKey(string key) => key is not null && _index.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TypedValue value)
    {
        // The null test comes first because Dictionary throws on a null key, whereas this lookup
        // reports it as absent.
        if (key is not null && _index.TryGetValue(key, out var i))
        {
            value = _entries[i].Value;
            return true;
        }

        value = null;
        return false;
    }

    /// <summary>
    /// The cast is needed because an array's own GetEnumerator is the untyped one.
    /// </summary>
    public IEnumerator<KeyValuePair<string, TypedValue>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, TypedValue>>)_entries).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The same entries in the same order.</summary>
    public bool Equals(TypedValueMap? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        if (other is null || other._entries.Length != _entries.Length)
        {
            return false;
        }

        for (var i = 0; i < _entries.Length; i++)
        {
            // Position counts: a map of a then b is not equal to one of b then a, even with the
            // same values. A compare-and-set against a map therefore needs the entries in the
            // stored order.
            if (!string.Equals(_entries[i].Key, other._entries[i].Key, StringComparison.Ordinal) || !_entries[i].Value.Equals(other._entries[i].Value))
            {
                return false;
            }
        }

        return true;
    }

    public override bool Equals(object? obj) => obj is TypedValueMap other && Equals(other);

    /// <summary>
    /// Adds entries in order, as Equals compares them, so the same pairs in another order will
    /// normally hash differently.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var (key, value) in _entries)
        {
            hash.Add(key, StringComparer.Ordinal);
            hash.Add(value);
        }

        return hash.ToHashCode();
    }

    public override string ToString()
    {
        var builder = new StringBuilder();
        Append(builder);
        return builder.ToString();
    }

    /// <summary>
    /// Writes into the builder of the enclosing value, giving for instance {"a": 1, "b": true} for
    /// an Int32 and a bool.
    /// </summary>
    internal void Append(StringBuilder builder)
    {
        builder.Append('{');
        for (var i = 0; i < _entries.Length; i++)
        {
            builder.Append(i == 0 ? "" : ", ").Append('"').Append(_entries[i].Key).Append("\": ");
            _entries[i].Value.Append(builder);
        }

        builder.Append('}');
    }
}
