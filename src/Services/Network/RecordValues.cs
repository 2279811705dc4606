/*
 * Converts records to typed values and back by reflection, driven by the declared type of each
 * field. Write picks scalars by the value itself, then tries opaque object, dictionary, list and
 * record in that order; Read tests the declared type in much the same order, so a kind added to
 * one needs its mirror in the other. Both call themselves for nested fields, and Read lengthens a
 * dotted path on the way down for its error messages. What a record type looks like is worked out
 * once by RecordShape and kept in Shapes, the only state shared between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Values;

namespace Quillon.Services.Network;

/// <summary>
/// The one mapping of the services' request, result and notice records to typed values, so every call travels
/// in the typed-value byte form. A record is a map of its public properties by name; lists are arrays (texts a
/// text array), string-keyed dictionaries maps, enums and numbers their kinds, times their ticks (UTC), a typed
/// value a one-element array (so a null reference differs from the null value). Reading checks every kind and
/// throws <see cref="WireFormatException"/> naming the field; a missing field keeps the record's default.
/// </summary>
public static class RecordValues
{
    /// <summary>
    /// Shapes are filled on first use and never dropped. A shape does not change after its
    /// constructor, so threads can share one without a lock.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    /// <summary>
    /// The declared type T decides which properties are written, not the runtime type, so a derived
    /// record passed as its base loses its extra properties.
    /// </summary>
    public static TypedValue Write<T>(T value) => Write(value, typeof(T));

    /// <summary>
    /// The path in error messages starts at the type's own name. A null at the top is refused
    /// unless T is a nullable value type.
    /// </summary>
    public static T Read<T>(TypedValue value) => (T)Read(value, typeof(T), typeof(T).Name, nullable: false)!;

    public static TypedValue Write(object? value, Type type)
    {
        // Null is settled before the type is looked at, so a null list, text or record all travel
        // alike, and the reading side decides whether the field may hold it.
        if (value is null)
        {
            return TypedValue.Null;
        }

        // Boxing a nullable drops its wrapper, so the type is unwrapped to match. Otherwise a
        // nullable record struct would be described by the members of Nullable.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // A number type with no case here, such as double or ushort, ends at the record path and
        // throws there, because it has no public constructor. A new kind needs a case here and a
        // branch in Read.
        switch (value)
        {
            case string text:
                return TypedValue.Text(text);
            case bool flag:
                return TypedValue.Bool(flag);
            case byte number:
                return TypedValue.UInt8(number);
            case int number when !type.IsEnum:
                return TypedValue.Int32(number);
            case long number:
                return TypedValue.Int64(number);
            case float number:
                return TypedValue.Float32(number);
            case Enum:
                // An enum travels as its number, so OperationGroup.Chat is the int32 3 and
                // renumbering members changes the wire. A value outside the int range throws an
                // OverflowException.
                return TypedValue.Int32(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
            case DateTime time:
                // ToUniversalTime takes a time of unspecified kind for local time and shifts it,
                // so times should be marked UTC before they get here.
                return TypedValue.Int64(time.ToUniversalTime().Ticks);
            case TimeSpan span:
                return TypedValue.Int64(span.Ticks);
            case byte[] bytes:
                return TypedValue.Bytes(bytes);
            case TypedValue typed:
                return TypedValue.Array(typed);
            case TypedValueMap map:
                return TypedValue.Map(map);
        }

        if (type == typeof(object))
        {
            // An opaque value (a room's relay link) travels only as the host's ticket.
            return value is RelayTicket ticket ? Write(ticket, typeof(RelayTicket)) : TypedValue.Null;
        }

        // Must come before the record path, which would otherwise take the dictionary for a
        // record.
        if (DictionaryValueType(type) is { } valueType)
        {
            var entries = new List<KeyValuePair<string, TypedValue>>();
            // The cast to IDictionary matters: its enumerator yields DictionaryEntry, while the
            // generic one yields KeyValuePair, which this loop could not unbox.
            foreach (DictionaryEntry entry in (IDictionary)ToDictionary(value))
            {
                entries.Add(new((string)entry.Key, Write(entry.Value, valueType)));
            }

            return TypedValue.Map(entries);
        }

        if (ElementType(type) is { } elementType)
        {
            // A text list is a text array even when empty, because Read refuses a general array in
            // its place. A byte array never gets here, as the switch has already taken it.
            var items = ((IEnumerable)value).Cast<object?>();
            return elementType == typeof(string)
                ? TypedValue.TextArray(items.Cast<string?>())
                : TypedValue.Array(items.Select(item => Write(item, elementType)).ToList());
        }

        // Each property is written by its declared type, and nothing tracks the records already
        // visited, so the records must form a tree without cycles.
        var shape = ShapeOf(type);
        return TypedValue.Map(shape.Properties.Select(property => new KeyValuePair<string, TypedValue>(property.Name, Write(property.GetValue(value), property.PropertyType))));
    }

    /// <param name="nullable">Whether the field may be null; a null where none is allowed is refused.</param>
    public static object? Read(TypedValue value, Type type, string field, bool nullable)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // A null that is not allowed gives the same message as an absent field. Past this point
        // the value is known not to be null.
        if (value.IsNull)
        {
            return nullable || underlying is not null ? null : throw new WireFormatException($"{field} is missing");
        }

        type = underlying ?? type;
        if (type == typeof(string))
        {
            return value.Kind == TypedValueKind.Text ? value.AsText : throw Wrong(field, "a text", value);
        }

        if (type == typeof(bool))
        {
            return value.Kind == TypedValueKind.Bool ? value.AsBool : throw Wrong(field, "a bool", value);
        }

        if (type == typeof(byte))
        {
            return value.Kind == TypedValueKind.UInt8 ? value.AsUInt8 : throw Wrong(field, "a uint8", value);
        }

        if (type.IsEnum)
        {
            // Enum.ToObject also accepts a number that no member names, so the result may be
            // outside the declared members.
            return value.Kind == TypedValueKind.Int32 ? Enum.ToObject(type, value.AsInt32) : throw Wrong(field, "an int32", value);
        }

        if (type == typeof(int))
        {
            return value.Kind == TypedValueKind.Int32 ? value.AsInt32 : throw Wrong(field, "an int32", value);
        }

        // These three types share the int64 kind, so the wire does not tell a count from a time;
        // only the declared type does.
        if (type == typeof(long) || type == typeof(DateTime) || type == typeof(TimeSpan))
        {
            if (value.Kind != TypedValueKind.Int64)
            {
                throw Wrong(field, "an int64", value);
            }

            var ticks = value.AsInt64;
            if (type == typeof(long))
            {
                return ticks;
            }

            // Without this check the DateTime constructor would throw its own exception instead of
            // a WireFormatException. The range, 0 to 3155378975999999999, holds for spans too, so
            // minus one second (-10000000 ticks) is refused.
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                throw new WireFormatException($"{field}: {ticks} ticks is no time");
            }

            return type == typeof(DateTime) ? new DateTime(ticks, DateTimeKind.Utc) : TimeSpan.FromTicks(ticks);
        }

        if (type == typeof(float))
        {
            return value.Kind == TypedValueKind.Float32 ? value.AsFloat32 : throw Wrong(field, "a float32", value);
        }

        // Tested before the list branch, since ElementType would see an array of byte and expect
        // one typed value per element.
        if (type == typeof(byte[]))
        {
            return value.Kind == TypedValueKind.Bytes ? value.ToByteArray() : throw Wrong(field, "a byte array", value);
        }

        if (type == typeof(TypedValue))
        {
            // Undoes the wrapping done by Write; the single element may itself be the null value.
            return value.Kind == TypedValueKind.Array && value.AsArray.Count == 1 ? value.AsArray[0] : throw Wrong(field, "a one-element array", value);
        }

        if (type == typeof(TypedValueMap))
        {
            return value.Kind == TypedValueKind.Map ? value.AsMap : throw Wrong(field, "a map", value);
        }

        if (type == typeof(object))
        {
            // Mirrors Write: a ticket is the only thing an object field can carry, so the field
            // holds a RelayTicket after reading.
            return Read(value, typeof(RelayTicket), field, nullable);
        }

        if (DictionaryValueType(type) is { } valueType)
        {
            if (value.Kind != TypedValueKind.Map)
            {
                throw Wrong(field, "a map", value);
            }

            // The result is a Dictionary with case-sensitive keys, so a field must be declared as
            // that class or as an interface it implements.
            var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType), StringComparer.Ordinal)!;
            foreach (var (key, item) in value.AsMap)
            {
                // Only texts may be null here, because a Type does not tell a nullable string from
                // a plain one. Nullable value types pass through Read's own check.
                dictionary[key] = Read(item, valueType, field + "." + key, nullable: valueType == typeof(string));
            }

            return dictionary;
        }

        if (ElementType(type) is { } elementType)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            if (elementType == typeof(string))
            {
                if (value.Kind != TypedValueKind.TextArray)
                {
                    throw Wrong(field, "a text array", value);
                }

                foreach (var text in value.AsTextArray)
                {
                    list.Add(text);
                }
            }
            else
            {
                if (value.Kind != TypedValueKind.Array)
                {
                    throw Wrong(field, "an array", value);
                }

                var items = value.AsArray;
                for (var i = 0; i < items.Count; i++)
                {
                    // A null element is refused unless the element type is a nullable value type.
                    // The index joins the path, as in Request.Items[2].
                    list.Add(Read(items[i], elementType, $"{field}[{i}]", nullable: false));
                }
            }

            // A List fits each non-array type that ElementType accepts, so only a real array needs
            // the copy.
            if (!type.IsArray)
            {
                return list;
            }

            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            return array;
        }

        if (value.Kind != TypedValueKind.Map)
        {
            throw Wrong(field, "a map", value);
        }

        return ShapeOf(type).Build(value.AsMap, field);
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can use it in a throw expression.
    /// It names the kind received but not the content.
    /// </summary>
    private static WireFormatException Wrong(string field, string expected, TypedValue value) =>
        new($"{field}: {expected} was expected, not {value.Kind}");

    /// <summary>
    /// A type with only the generic interfaces is copied by reading Key and Value from each entry.
    /// The Hashtable does not keep the entries' order.
    /// </summary>
    private static object ToDictionary(object value) => value is IDictionary ? value : new Hashtable(((IEnumerable)value).Cast<object>().ToDictionary(
        entry => entry.GetType().GetProperty("Key")!.GetValue(entry)!,
        entry => entry.GetType().GetProperty("Value")!.GetValue(entry)));

    private static Type? DictionaryValueType(Type type)
    {
        // GetInterfaces leaves out the type itself, so an interface is put in front of its own
        // list. Dictionary<string, int> gives int; a dictionary keyed by int gives null.
        foreach (var candidate in type.IsInterface ? [type, .. type.GetInterfaces()] : type.GetInterfaces())
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() is var definition
                && (definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IDictionary<,>))
                && candidate.GetGenericArguments()[0] == typeof(string))
            {
                return candidate.GetGenericArguments()[1];
            }
        }

        return null;
    }

    /// <summary>
    /// Matches only the types named here, so a HashSet or a class derived from List is not seen as
    /// a list. Any type added must be able to hold a List, because that is what Read builds.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition
            && (definition == typeof(IReadOnlyList<>) || definition == typeof(List<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>) || definition == typeof(IList<>)))
        {
            return type.GetGenericArguments()[0];
        }

        return null;
    }

    /// <summary>
    /// Two threads may build the same shape at once, but only one is kept. A constructor that
    /// throws stores nothing, so the next call fails again.
    /// </summary>
    private static RecordShape ShapeOf(Type type) => Shapes.GetOrAdd(type, static type => new RecordShape(type));

    /// <summary>How one record type is written and built: its public properties and its widest public constructor.</summary>
    private sealed class RecordShape
    {
        private readonly Type _type;
        private readonly ConstructorInfo _constructor;
        /// <summary>
        /// In the constructor's own order, which Build relies on when it fills the argument array
        /// by index.
        /// </summary>
        private readonly (string Name, Type Type, bool Nullable, object? Default, bool HasDefault)[] _parameters;
        /// <summary>
        /// Properties the constructor does not cover, set one by one after the record exists.
        /// </summary>
        private readonly (PropertyInfo Property, bool Nullable, bool Required)[] _settable;

        public RecordShape(Type type)
        {
            _type = type;
            // A constructor taking only its own type is a copy constructor and cannot build from a
            // map. Of the rest, the one with the most parameters is used.
            var constructor = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
                .Where(candidate => !(candidate.GetParameters() is [var only] && only.ParameterType == type))
                .MaxBy(candidate => candidate.GetParameters().Length);
            // Not a WireFormatException, since the fault lies in the type and not in the message.
            // It is thrown on writing as well as reading.
            _constructor = constructor ?? throw new InvalidOperationException($"RecordValues: {type.Name} has no public constructor to build it with");
            var nullability = new NullabilityInfoContext();
            var parameters = _constructor.GetParameters();
            // Ignores case so that a parameter called count is matched with a property called
            // Count.
            var names = new HashSet<string>(parameters.Select(parameter => parameter.Name!), StringComparer.OrdinalIgnoreCase);
            // A computed property with neither setter nor matching parameter is left out, since a
            // reader could not put it back. This must be set before the two arrays below, which
            // are derived from it.
            Properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(property => property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && (property.SetMethod is not null || names.Contains(property.Name)))
                .ToArray();
            // The property's spelling is taken over the parameter's, because Write uses it as the
            // map key.
            _parameters = parameters.Select(parameter => (
                Properties.FirstOrDefault(property => string.Equals(property.Name, parameter.Name, StringComparison.OrdinalIgnoreCase))?.Name ?? parameter.Name!,
                parameter.ParameterType,
                nullability.Create(parameter).WriteState == NullabilityState.Nullable,
                parameter.HasDefaultValue ? parameter.DefaultValue : null,
                parameter.HasDefaultValue)).ToArray();
            // Init-only setters count too, as reflection may call them. The required flag is
            // recorded because only the compiler enforces it, and a reflected constructor call
            // does not.
            _settable = Properties
                .Where(property => property.SetMethod is { IsPublic: true } && !names.Contains(property.Name))
                .Select(property => (property, nullability.Create(property).WriteState == NullabilityState.Nullable,
                    property.GetCustomAttribute<System.Runtime.CompilerServices.RequiredMemberAttribute>() is not null))
                .ToArray();
        }

        public PropertyInfo[] Properties { get; }

        /// <summary>
        /// Runs the constructor first and the remaining setters after. Map entries that match no
        /// parameter or property are ignored.
        /// </summary>
        public object Build(TypedValueMap map, string field)
        {
            var arguments = new object?[_parameters.Length];
            for (var i = 0; i < _parameters.Length; i++)
            {
                var (name, type, nullable, fallback, hasDefault) = _parameters[i];
                // An absent field takes the parameter's default, so int count = 10 gives 10, but a
                // null that was sent goes to Read and never becomes the default.
                arguments[i] = map.TryGetValue(name, out var given)
                    ? Read(given, type, field + "." + name, nullable)
                    : hasDefault ? fallback : Missing(type, nullable, field + "." + name);
            }

            object record;
            try
            {
                // A null argument for a value-type parameter becomes its zero value, which covers
                // structs declared with = default.
                record = _constructor.Invoke(arguments);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is ArgumentException or InvalidOperationException or FormatException)
            {
                // Reflection wraps what the constructor throws. These three kinds count as bad
                // input and keep their message; any other exception goes on to the caller still
                // wrapped.
                throw new WireFormatException($"{field}: {_type.Name} refuses its values: {exception.InnerException.Message}");
            }

            foreach (var (property, nullable, required) in _settable)
            {
                if (map.TryGetValue(property.Name, out var given))
                {
                    // The record is held as an object, so for a struct the setters all change the
                    // same box.
                    property.SetMethod!.Invoke(record, [Read(given, property.PropertyType, field + "." + property.Name, nullable)]);
                }
                else if (required)
                {
                    throw new WireFormatException($"{field}.{property.Name} is missing");
                }
            }

            return record;
        }

        /// <summary>
        /// Used for constructor parameters without a default: an absent int gives 0 and an absent
        /// nullable gives null, while an absent non-nullable text or record throws.
        /// </summary>
        private static object? Missing(Type type, bool nullable, string field)
        {
            if (nullable || Nullable.GetUnderlyingType(type) is not null)
            {
                return null;
            }

            return type.IsValueType ? Activator.CreateInstance(type) : throw new WireFormatException($"{field} is missing");
        }
    }
}
