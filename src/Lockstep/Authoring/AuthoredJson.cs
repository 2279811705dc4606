/*
 * Reads required and optional values out of parsed JSON elements and turns a missing, mistyped or
 * out-of-range value into an InvalidDataException. The readers share a chain: the parent is
 * checked to be an object, the property is looked up, then its kind and content are tested. The
 * caller supplies the location text, which grows by ".name" or "[index]" on the way down, so an
 * error names the exact value. The only state is the operation name that starts each message.
 */
using System.Text.Json;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Authoring;

/// <summary>
/// Typed reads from authored JSON with errors that say which file, which record and which value was wrong.
/// Decimals become fixed-point here, at load time, straight from their text (rounded to the nearest raw unit), so no binary floating point
/// ever stands between what was authored and what the simulation computes with.
/// </summary>
public readonly struct AuthoredJson
{
    private readonly string _operation;

    public AuthoredJson(string operation)
    {
        _operation = operation;
    }

    /// <summary>The same reader with a new operation named at the start of every error.</summary>
    public AuthoredJson Named(string operation) => new(operation);

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Error(...)" and the
    /// compiler knows that the path ends there, even inside a switch expression.
    /// </summary>
    public InvalidDataException Error(string message) => new($"{_operation}: {message}");

    public void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error($"{where} must be a JSON object, not {element.ValueKind}");
        }
    }

    /// <summary>
    /// An explicit null counts as missing here, so the typed readers built on this never receive
    /// one.
    /// </summary>
    public JsonElement RequireProperty(JsonElement element, string name, string where)
    {
        RequireObject(element, where);
        if (!element.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            throw Error($"{where} has no {name}");
        }

        return value;
    }

    public JsonElement RequireObjectProperty(JsonElement element, string name, string where)
    {
        JsonElement value = RequireProperty(element, name, where);
        RequireObject(value, $"{where}.{name}");
        return value;
    }

    public JsonElement RequireArray(JsonElement element, string name, string where)
    {
        JsonElement value = RequireProperty(element, name, where);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error($"{where}.{name} must be a list, not {value.ValueKind}");
        }

        return value;
    }

    public string RequireString(JsonElement element, string name, string where)
    {
        JsonElement value = RequireProperty(element, name, where);
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (string.IsNullOrEmpty(text))
        {
            throw Error($"{where}.{name} must be a non-empty text, not {value.GetRawText()}");
        }

        return text;
    }

    /// <summary>
    /// The number must be written as an integer that fits 64 bits: 2 is read, while 2.5, 2.0 and
    /// the text "2" are refused.
    /// </summary>
    public long RequireLong(JsonElement element, string name, string where)
    {
        JsonElement value = RequireProperty(element, name, where);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long result))
        {
            throw Error($"{where}.{name} must be a whole number, not {value.GetRawText()}");
        }

        return result;
    }

    /// <summary>
    /// Only an absent property gives false. An explicit null reaches the last case and throws,
    /// unlike in RequireProperty, where null means missing.
    /// </summary>
    public bool OptionalBool(JsonElement element, string name, string where)
    {
        RequireObject(element, where);
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            return false;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"{where}.{name} must be true or false, not {value.GetRawText()}"),
        };
    }

    public FP RequireFixed(JsonElement element, string name, string where) =>
        ToFixed(RequireProperty(element, name, where), $"{where}.{name}");

    /// <summary>
    /// An absent property gives the default FP; one that is present must be a valid number, so null
    /// throws here too.
    /// </summary>
    public FP OptionalFixed(JsonElement element, string name, string where)
    {
        RequireObject(element, where);
        return element.TryGetProperty(name, out JsonElement value) ? ToFixed(value, $"{where}.{name}") : default;
    }

    /// <summary>A 2D vector authored as [x, y].</summary>
    public FPVector2 RequireVector(JsonElement element, string name, string where)
    {
        JsonElement value = RequireProperty(element, name, where);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw Error($"{where}.{name} must be [x, y], not {value.GetRawText()}");
        }

        // Each component carries its index in the location: a bad second value of "spawn" in "map"
        // is reported as map.spawn[1].
        return new FPVector2(ToFixed(value[0], $"{where}.{name}[0]"), ToFixed(value[1], $"{where}.{name}[1]"));
    }

    public FP ToFixed(JsonElement value, string where)
    {
        // The kind is tested first because the raw text of a JSON string keeps its quotes. Parsing
        // that raw text, not a double, keeps the authored digits exact up to this point.
        if (value.ValueKind != JsonValueKind.Number || !FP.TryParse(value.GetRawText(), out FP result))
        {
            throw Error($"{where} must be a decimal number within the fixed-point range, not {value.GetRawText()}");
        }

        return result;
    }
}
