/*
 * Holds one value as a kind plus at most one storage field that the kind uses. Instances come from
 * the static factories, since the constructor is private, and the factories copy incoming spans
 * and sequences so that a caller's later changes to its own array do not reach the value. The As
 * accessors check the kind and throw on a mismatch instead of converting. Equality, hashing and
 * the log text switch on the kind and recurse through arrays and maps, for maps by way of
 * TypedValueMap, whose methods call back into this class.
 */
using System.Globalization;
using System.Text;

namespace Quillon.Services.Values;

/// <summary>
/// One value of the kinds chat payloads, room and channel properties and the wire share. Immutable, compared by
/// content (floats by their bits), so a compare-and-set can test a stored value against an expected one. A null
/// text is the null value: receivers read it as a text that is null.
/// </summary>
public sealed class TypedValue : IEquatable<TypedValue>
{
    /// <summary>
    /// Null is a real object that stands for an empty value. A C# null reference is a missing value
    /// instead, which Array and TypedValueMap refuse and which the codec's reader uses to signal
    /// failure.
    /// </summary>
    public static readonly TypedValue Null = new(TypedValueKind.Null);
    public static readonly TypedValue True = new(TypedValueKind.Bool, number: 1);
    public static readonly TypedValue False = new(TypedValueKind.Bool, number: 0);

    /// <summary>
    /// Holds a bool as 0 or 1 and the three integer kinds widened to long, so one comparison and
    /// one hash step serve all four.
    /// </summary>
    private readonly long _number;
    private readonly float _float;
    private readonly string? _text;
    private readonly byte[]? _bytes;
    private readonly string?[]? _texts;
    private readonly TypedValue[]? _items;
    private readonly TypedValueMap? _map;

    /// <summary>
    /// Stores the arrays it is given as they are. Copying and null checks are the factories' work,
    /// so a new factory has to do both before it calls this.
    /// </summary>
    private TypedValue(TypedValueKind kind, long number = 0, float single = 0, string? text = null, byte[]? bytes = null,
        string?[]? texts = null, TypedValue[]? items = null, TypedValueMap? map = null)
    {
        Kind = kind;
        _number = number;
        _float = single;
        _text = text;
        _bytes = bytes;
        _texts = texts;
        _items = items;
        _map = map;
    }

    public TypedValueKind Kind { get; }

    public bool IsNull => Kind == TypedValueKind.Null;

    /// <summary>A text or the null value, which stands for a null text.</summary>
    public bool IsText => Kind is TypedValueKind.Text or TypedValueKind.Null;

    public static TypedValue Bool(bool value) => value ? True : False;

    public static TypedValue UInt8(byte value) => new(TypedValueKind.UInt8, number: value);

    public static TypedValue Int32(int value) => new(TypedValueKind.Int32, number: value);

    public static TypedValue Int64(long value) => new(TypedValueKind.Int64, number: value);

    public static TypedValue Float32(float value) => new(TypedValueKind.Float32, single: value);

    /// <summary>
    /// A Text value never wraps a null, which lets the codec write a text body without a null case.
    /// An empty text stays of kind Text and so differs from Null.
    /// </summary>
    public static TypedValue Text(string? value) => value is null ? Null : new TypedValue(TypedValueKind.Text, text: value);

    /// <summary>
    /// A span cannot be kept in a class field, and the copy also cuts the value off from the
    /// caller's buffer.
    /// </summary>
    public static TypedValue Bytes(ReadOnlySpan<byte> value) => new(TypedValueKind.Bytes, bytes: value.ToArray());

    public static TypedValue TextArray(IEnumerable<string?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Null elements are allowed here, unlike in Array, because the byte form and the log text
        // both have a way to show them.
        return new TypedValue(TypedValueKind.TextArray, texts: values.ToArray());
    }

    public static TypedValue Array(params IEnumerable<TypedValue> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var copy = items.ToArray();
        // The check runs on the copy, so a lazy sequence is walked once and what was checked is
        // what gets stored. The System prefix is needed because Array alone means this method
        // inside the class.
        if (System.Array.IndexOf(copy, null) >= 0)
        {
            throw new ArgumentException("TypedValue.Array: an element is missing; use TypedValue.Null for an empty one", nameof(items));
        }

        return new TypedValue(TypedValueKind.Array, items: copy);
    }

    public static TypedValue Map(TypedValueMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return new TypedValue(TypedValueKind.Map, map: map);
    }

    /// <summary>
    /// Goes through the map's constructor, so a null key, a null value or a repeated key throws
    /// ArgumentException here.
    /// </summary>
    public static TypedValue Map(IEnumerable<KeyValuePair<string, TypedValue>> entries) => Map(new TypedValueMap(entries));

    public bool AsBool => Kind == TypedValueKind.Bool ? _number != 0 : throw WrongKind(TypedValueKind.Bool);

    /// <summary>
    /// The cast loses nothing, because only the UInt8 factory makes this kind and it starts from a
    /// byte. The same holds for AsInt32 and its factory.
    /// </summary>
    public byte AsUInt8 => Kind == TypedValueKind.UInt8 ? (byte)_number : throw WrongKind(TypedValueKind.UInt8);

    public int AsInt32 => Kind == TypedValueKind.Int32 ? (int)_number : throw WrongKind(TypedValueKind.Int32);

    /// <summary>
    /// An Int32 value is refused here, not widened, so a caller that accepts both sizes must look
    /// at Kind first.
    /// </summary>
    public long AsInt64 => Kind == TypedValueKind.Int64 ? _number : throw WrongKind(TypedValueKind.Int64);

    public float AsFloat32 => Kind == TypedValueKind.Float32 ? _float : throw WrongKind(TypedValueKind.Float32);

    /// <summary>The text, or null for the null value.</summary>
    public string? AsText => Kind switch
    {
        TypedValueKind.Text => _text,
        TypedValueKind.Null => null,
        _ => throw WrongKind(TypedValueKind.Text),
    };

    /// <summary>
    /// A view over the stored array without a copy; ToByteArray is the way to get bytes the caller
    /// may change.
    /// </summary>
    public ReadOnlySpan<byte> AsBytes => Kind == TypedValueKind.Bytes ? _bytes : throw WrongKind(TypedValueKind.Bytes);

    /// <summary>
    /// A null element is a null reference here, not the Null value, so readers of the list must
    /// expect it.
    /// </summary>
    public IReadOnlyList<string?> AsTextArray => Kind == TypedValueKind.TextArray ? _texts! : throw WrongKind(TypedValueKind.TextArray);

    public IReadOnlyList<TypedValue> AsArray => Kind == TypedValueKind.Array ? _items! : throw WrongKind(TypedValueKind.Array);

    public TypedValueMap AsMap => Kind == TypedValueKind.Map ? _map! : throw WrongKind(TypedValueKind.Map);

    /// <summary>A copy of the bytes of a byte array.</summary>
    public byte[] ToByteArray() => AsBytes.ToArray();

    public bool Equals(TypedValue? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        // Kinds must match before content is compared: Int32(1), Int64(1) and True all hold 1 in
        // _number and are still three different values.
        if (other is null || other.Kind != Kind)
        {
            return false;
        }

        // Comparing float bits makes a NaN equal to a NaN with the same bits, while 0f and -0f
        // differ in the sign bit and are unequal. Array elements come back through this method, so
        // nesting is compared to its full depth and in order.
        return Kind switch
        {
            TypedValueKind.Null => true,
            TypedValueKind.Bool or TypedValueKind.UInt8 or TypedValueKind.Int32 or TypedValueKind.Int64 => _number == other._number,
            TypedValueKind.Float32 => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
            TypedValueKind.Text => string.Equals(_text, other._text, StringComparison.Ordinal),
            TypedValueKind.Bytes => _bytes.AsSpan().SequenceEqual(other._bytes),
            TypedValueKind.TextArray => _texts!.SequenceEqual(other._texts!, StringComparer.Ordinal),
            TypedValueKind.Array => _items!.SequenceEqual(other._items!),
            TypedValueKind.Map => _map!.Equals(other._map),
            _ => false,
        };
    }

    public override bool Equals(object? obj) => obj is TypedValue other && Equals(other);

    /// <summary>
    /// Must stay in step with Equals: whatever counts as equal there has to feed the same data in
    /// here. HashCode is seeded per process, so the result must not be stored or sent.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        // The Null kind has no case below, since its kind is all there is to hash.
        hash.Add(Kind);
        switch (Kind)
        {
            case TypedValueKind.Bool or TypedValueKind.UInt8 or TypedValueKind.Int32 or TypedValueKind.Int64:
                hash.Add(_number);
                break;
            case TypedValueKind.Float32:
                // Uses the same bits Equals compares, so floats that are equal there hash alike,
                // NaNs included.
                hash.Add(BitConverter.SingleToInt32Bits(_float));
                break;
            case TypedValueKind.Text:
                hash.Add(_text, StringComparer.Ordinal);
                break;
            case TypedValueKind.Bytes:
                hash.AddBytes(_bytes);
                break;
            case TypedValueKind.TextArray:
                foreach (var text in _texts!)
                {
                    hash.Add(text, StringComparer.Ordinal);
                }

                break;
            case TypedValueKind.Array:
                foreach (var item in _items!)
                {
                    hash.Add(item);
                }

                break;
            case TypedValueKind.Map:
                hash.Add(_map);
                break;
        }

        return hash.ToHashCode();
    }

    /// <summary>A short readable form for logs: byte arrays show only their length.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        Append(builder);
        return builder.ToString();
    }

    /// <summary>
    /// Nested values write into the one builder passed down. Suffixes keep number kinds apart in a
    /// log: 7 reads 7b as UInt8, 7 as Int32 and 7L as Int64, and the float 1.5 reads 1.5f.
    /// </summary>
    internal void Append(StringBuilder builder)
    {
        switch (Kind)
        {
            case TypedValueKind.Null:
                builder.Append("null");
                break;
            case TypedValueKind.Bool:
                builder.Append(_number != 0 ? "true" : "false");
                break;
            case TypedValueKind.UInt8:
                builder.Append(CultureInfo.InvariantCulture, $"{_number}b");
                break;
            case TypedValueKind.Int32:
                builder.Append(CultureInfo.InvariantCulture, $"{_number}");
                break;
            case TypedValueKind.Int64:
                builder.Append(CultureInfo.InvariantCulture, $"{_number}L");
                break;
            case TypedValueKind.Float32:
                builder.Append(_float.ToString("R", CultureInfo.InvariantCulture)).Append('f');
                break;
            case TypedValueKind.Text:
                builder.Append('"').Append(_text).Append('"');
                break;
            case TypedValueKind.Bytes:
                builder.Append(CultureInfo.InvariantCulture, $"bytes[{_bytes!.Length}]");
                break;
            case TypedValueKind.TextArray:
                builder.Append("texts[");
                for (var i = 0; i < _texts!.Length; i++)
                {
                    // A null element is written without quotes, which tells it from an element
                    // whose text is the word null.
                    builder.Append(i == 0 ? "" : ", ").Append(_texts[i] is { } text ? "\"" + text + "\"" : "null");
                }

                builder.Append(']');
                break;
            case TypedValueKind.Array:
                builder.Append('[');
                for (var i = 0; i < _items!.Length; i++)
                {
                    builder.Append(i == 0 ? "" : ", ");
                    _items[i].Append(builder);
                }

                builder.Append(']');
                break;
            case TypedValueKind.Map:
                _map!.Append(builder);
                break;
        }
    }

    /// <summary>
    /// Only builds the exception; the accessors throw it, which lets them stay single expressions.
    /// </summary>
    private InvalidOperationException WrongKind(TypedValueKind wanted) =>
        new($"TypedValue: a {wanted} was expected, the value is a {Kind}");
}
