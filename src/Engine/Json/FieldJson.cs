/*
 * Converts objects to and from JSON by reflecting over their public fields, with one cached field
 * list per type serving both directions so that names and order agree. Writing starts in Write and
 * recurses between WriteRecord and WriteValue. Reading starts in FromJsonOverwrite, which rejects
 * text that is not a JSON object before it touches the record; FillRecord then handles nested
 * records itself and hands other fields to TryRead, which calls back into FillRecord for records
 * inside lists. A member that does not fit is skipped and described to the optional callback, so
 * one bad value does not stop the rest from loading.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillon.Engine.Json;

/// <summary>
/// The field-by-field JSON form of the player's records: every public instance field, in the
/// order the class declares it (base class first), under its own name. Reading fills only the
/// keys that are present, so a record written by an older build keeps the defaults of fields it
/// did not know; unknown keys are ignored and a member of the wrong type keeps its default.
/// </summary>
public static class FieldJson
{
    /// <summary>
    /// Reflection over a type is done on first use and its array is then shared by later reads and
    /// writes. Two threads may both run FindFields for a new type, but only one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Must stay below WriterOptions: static fields are initialised in text order, and placed above
    /// it this would copy options that are not set yet.
    /// </summary>
    private static readonly JsonWriterOptions IndentedOptions = WriterOptions with { Indented = true };

    public static string ToJson(object record) => Write(record, WriterOptions);

    /// <summary>The same text indented, one field a line, for a person to read and edit.</summary>
    public static string ToJsonPretty(object record) => Write(record, IndentedOptions);

    private static string Write(object record, JsonWriterOptions options)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        // The writer is disposed at the end of this inner block, which flushes it; reading the
        // buffer before that could miss the end of the text.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            WriteRecord(writer, record, record.GetType());
        }

        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // Length marks where the text ends.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A new record of type T with the keys of the text filled in.</summary>
    public static T FromJson<T>(string json, Action<string>? reportProblem = null)
        where T : new()
    {
        var record = new T();
        // Boxed once so that a struct T works: reflection fills this one box and the cast below
        // copies the result out. Passing record itself would fill a temporary box and lose the
        // values.
        object boxed = record;
        FromJsonOverwrite(json, boxed, reportProblem);
        return (T)boxed;
    }

    /// <summary>
    /// Fills the fields of <paramref name="record"/> whose keys the text holds. Text that is not a
    /// JSON object throws <see cref="FormatException"/> and leaves the record as it was.
    /// </summary>
    public static void FromJsonOverwrite(string json, object record, Action<string>? reportProblem = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The runtime type decides which fields are filled, so a derived record passed through a
        // base reference gets its own fields too.
        var type = record.GetType();
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new FormatException($"FieldJson.FromJsonOverwrite: empty text for {type.Name}");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException error)
        {
            throw new FormatException($"FieldJson.FromJsonOverwrite: the text for {type.Name} is not JSON: {error.Message}", error);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(
                    $"FieldJson.FromJsonOverwrite: the text for {type.Name} is a JSON {document.RootElement.ValueKind}, not an object");
            }

            FillRecord(document.RootElement, record, type, type.Name, reportProblem);
        }
    }

    /// <summary>The fields this form writes for a type, in their written order.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => FieldsByType.GetOrAdd(type, FindFields);

    /// <summary>
    /// Collects the types from the most derived up to, but not including, object or ValueType, then
    /// reverses them. For C deriving from B deriving from A the list goes from C, B, A to A, B, C,
    /// which puts base fields first.
    /// </summary>
    private static FieldInfo[] FindFields(Type type)
    {
        var chain = new List<Type>();
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            chain.Add(level);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var level in chain)
        {
            // DeclaredOnly keeps an inherited field from being listed again at each level.
            // Reflection promises no order, so the metadata token, which follows declaration order
            // within a type, supplies it. Readonly, const, ignored and unsupported fields are left
            // out without a report, in both directions.
            fields.AddRange(level
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(field => !field.IsInitOnly && !field.IsLiteral && !field.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute)) && IsSupported(field.FieldType))
                .OrderBy(field => field.MetadataToken));
        }

        return fields.ToArray();
    }

    /// <summary>
    /// Accepts a scalar, a record, or one level of array or list around either. A
    /// List&lt;List&lt;int&gt;&gt; is refused, because its element is neither scalar nor record,
    /// and so is an int?, which lives in the System namespace.
    /// </summary>
    private static bool IsSupported(Type type)
    {
        if (IsScalar(type))
        {
            return true;
        }

        var element = ElementTypeOf(type);
        if (element is not null)
        {
            return IsScalar(element) || IsNestedRecord(element);
        }

        return IsNestedRecord(type);
    }

    /// <summary>
    /// A type added here also needs a route through WriteValue and TryRead, which otherwise treat a
    /// scalar as an integer. Types such as char and decimal are absent, so fields of those types
    /// are not stored.
    /// </summary>
    private static bool IsScalar(Type type) =>
        type.IsEnum || type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(long) ||
        type == typeof(float) || type == typeof(double) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>
    /// Matches structs, and classes with a public parameterless constructor, since reading may have
    /// to create one. Collections, delegates and types whose namespace begins with "System" are
    /// excluded; a type with no namespace passes.
    /// </summary>
    private static bool IsNestedRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsPointer && type != typeof(string) &&
        !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type) &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) &&
        (type.IsValueType || type.IsClass) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Gives the element type for a one-dimensional array or exactly List&lt;T&gt;, and null for
    /// anything else, including int[,] and classes derived from List&lt;T&gt;.
    /// </summary>
    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        return null;
    }

    /// <summary>
    /// For a nested value the type passed in is the declared one, so fields added by a subclass
    /// instance are not written. Only the outermost record goes by its runtime type.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter writer, object record, Type type)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(record), field.FieldType);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type)
    {
        // Tested by declared type because a null would match no type pattern below. Null is
        // written as "", so it reads back as an empty string.
        if (type == typeof(string))
        {
            writer.WriteStringValue((string?)value ?? "");
            return;
        }

        // Enums are stored by number, and the reader accepts nothing else for them: a member can
        // be renamed freely, but changing its value changes what stored text means.
        if (type.IsEnum)
        {
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }

        // These types must not reach the ToInt64 conversion below: it would round fractions away,
        // and a ulong above long.MaxValue would overflow.
        switch (value)
        {
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case float single:
                WriteFloatingPoint(writer, single, float.IsFinite(single));
                return;
            case double number:
                WriteFloatingPoint(writer, number, double.IsFinite(number));
                return;
            case ulong unsigned:
                writer.WriteNumberValue(unsigned);
                return;
        }

        if (IsScalar(type))
        {
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }

        var element = ElementTypeOf(type);
        if (element is not null)
        {
            // A null array or list comes out as [], so it reads back empty rather than null.
            writer.WriteStartArray();
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                {
                    WriteValue(writer, item, element);
                }
            }

            writer.WriteEndArray();
            return;
        }

        // An unset nested record is written with its defaults, so a reader always finds the keys.
        WriteRecord(writer, value ?? Activator.CreateInstance(type)!, type);
    }

    private static void WriteFloatingPoint(Utf8JsonWriter writer, IFormattable number, bool finite)
    {
        if (!finite)
        {
            // JSON has no NaN or infinity; the named texts are what the general reader accepts too.
            writer.WriteStringValue(number.ToString(null, CultureInfo.InvariantCulture));
            return;
        }

        // The float overload writes the shortest digits that give the same float back: 0.1f is
        // written as 0.1, where widening to double first would give 0.10000000149011612.
        if (number is float single)
        {
            writer.WriteNumberValue(single);
        }
        else
        {
            writer.WriteNumberValue((double)number);
        }
    }

    /// <summary>
    /// Drives the loop from the type's fields, not from the text, which is why unknown keys go
    /// unnoticed. Names match by exact case, and when a key is repeated the last one counts.
    /// </summary>
    private static void FillRecord(JsonElement json, object record, Type type, string path, Action<string>? reportProblem)
    {
        foreach (var field in FieldsOf(type))
        {
            if (!json.TryGetProperty(field.Name, out var member))
            {
                continue;
            }

            var memberPath = path + "." + field.Name;
            // An enum also satisfies IsNestedRecord, being a value type that is not primitive, so
            // the scalar test is what keeps enums out of this branch.
            if (IsNestedRecord(field.FieldType) && !IsScalar(field.FieldType))
            {
                if (member.ValueKind != JsonValueKind.Object)
                {
                    // A null for a nested record is accepted quietly and leaves the field as it
                    // was; any other kind is reported.
                    if (member.ValueKind != JsonValueKind.Null)
                    {
                        Report(reportProblem, memberPath, field.FieldType, member);
                    }

                    continue;
                }

                // The existing object is filled in place, so nested keys the text lacks keep their
                // present values. For a struct GetValue returns a boxed copy, and without the
                // SetValue below the changes would be lost.
                var nested = field.GetValue(record) ?? Activator.CreateInstance(field.FieldType)!;
                FillRecord(member, nested, field.FieldType, memberPath, reportProblem);
                field.SetValue(record, nested);
                continue;
            }

            if (TryRead(member, field.FieldType, memberPath, reportProblem, out var value))
            {
                field.SetValue(record, value);
            }
            else if (member.ValueKind != JsonValueKind.Null || field.FieldType.IsValueType)
            {
                Report(reportProblem, memberPath, field.FieldType, member);
            }
        }
    }

    private static void Report(Action<string>? reportProblem, string path, Type type, JsonElement member) =>
        reportProblem?.Invoke($"FieldJson: {path} expects {type.Name} but the text holds {Describe(member)}; kept its default");

    private static string Describe(JsonElement member)
    {
        var raw = member.GetRawText();
        return raw.Length > 40 ? member.ValueKind + " " + raw[..40] + "..." : member.ValueKind + " " + raw;
    }

    /// <summary>
    /// Reads anything but a lone nested record, and calls itself for the elements of an array or
    /// list. On false, value is null and the caller keeps what the field held.
    /// </summary>
    private static bool TryRead(JsonElement json, Type type, string path, Action<string>? reportProblem, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            value = json.GetString();
            return true;
        }

        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            value = json.GetBoolean();
            return true;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (!TryReadFloatingPoint(json, out var number))
            {
                return false;
            }

            // The cast to object stops the conditional from widening both branches to double; a
            // boxed double cannot be set into a float field.
            value = type == typeof(float) ? (object)(float)number : number;
            return true;
        }

        if (type.IsEnum || IsScalar(type))
        {
            return TryReadInteger(json, type, out value);
        }

        var element = ElementTypeOf(type);
        if (element is null || json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var items = new List<object?>();
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var itemPath = path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
            if (IsNestedRecord(element) && !IsScalar(element))
            {
                // One element of the wrong kind, null included, rejects the whole list, so the
                // field keeps its old value instead of a list with gaps. A bad field inside an
                // element is only reported, and the element stays.
                if (item.ValueKind != JsonValueKind.Object)
                {
                    return false;
                }

                var nested = Activator.CreateInstance(element)!;
                FillRecord(item, nested, element, itemPath, reportProblem);
                items.Add(nested);
            }
            else if (TryRead(item, element, itemPath, reportProblem, out var read))
            {
                items.Add(read);
            }
            else
            {
                return false;
            }

            index++;
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            value = array;
        }
        else
        {
            // A fresh list replaces the field's old one, so defaults already in it are not merged
            // with the elements read.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            value = list;
        }

        return true;
    }

    /// <summary>
    /// Accepts a JSON number or exactly the three texts that WriteFloatingPoint produces for values
    /// JSON cannot express; a quoted number such as "1.5" is refused.
    /// </summary>
    private static bool TryReadFloatingPoint(JsonElement json, out double number)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            return json.TryGetDouble(out number);
        }

        number = 0;
        if (json.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        switch (json.GetString())
        {
            case "NaN":
                number = double.NaN;
                return true;
            case "Infinity":
                number = double.PositiveInfinity;
                return true;
            case "-Infinity":
                number = double.NegativeInfinity;
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadInteger(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        // Decimal carries the number between parsing and conversion because it holds the full long
        // and ulong ranges exactly. TryGetInt64 refuses forms such as 3.0 and 3e2, which the
        // decimal route accepts; 2.5 fails there because truncating changes it.
        var target = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        decimal whole;
        if (json.TryGetInt64(out var integer))
        {
            whole = integer;
        }
        else if (json.TryGetDecimal(out var number) && decimal.Truncate(number) == number)
        {
            // 3.0 or 3e2 is still the whole number an older writer meant.
            whole = number;
        }
        else if (target == typeof(ulong) && json.TryGetUInt64(out var unsigned))
        {
            value = unsigned;
            return true;
        }
        else
        {
            return false;
        }

        try
        {
            // ChangeType checks the range: 300 for a byte throws OverflowException, which becomes
            // false and then a report. For an enum the check is against its underlying type only,
            // so a number that no member names is kept.
            var converted = Convert.ChangeType(whole, target, CultureInfo.InvariantCulture);
            value = type.IsEnum ? Enum.ToObject(type, converted) : converted;
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
