using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Themes;

/// <summary>
/// Reads the values of the theme and layout files, each failure an error that names the file, the place in it
/// (a style or a node path), the key and the value found, so an author can go straight to the mistake.
/// </summary>
public sealed class UiDataReader
{
    public UiDataReader(string file)
    {
        File = file ?? throw new ArgumentNullException(nameof(file));
    }

    public string File { get; }

    public InvalidDataException Error(string where, string key, JsonElement? value, string problem) =>
        new(File + ": " + where + ": \"" + key + "\"" + (value is { } v ? " = " + Shorten(v.GetRawText()) : "") + ": " + problem);

    public InvalidDataException Error(string where, string problem) => new(File + ": " + where + ": " + problem);

    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException error)
        {
            throw new InvalidDataException(file + ": not readable JSON: " + error.Message, error);
        }
    }

    public JsonElement Object(JsonElement element, string where, string key)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, key, element, "must be an object");
        return element;
    }

    public string String(JsonElement value, string where, string key)
    {
        if (value.ValueKind != JsonValueKind.String) throw Error(where, key, value, "must be a text");
        return value.GetString() ?? "";
    }

    public bool Bool(JsonElement value, string where, string key)
    {
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(where, key, value, "must be true or false");
        return value.GetBoolean();
    }

    public float Number(JsonElement value, string where, string key)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number))
            throw Error(where, key, value, "must be a number");
        return (float)number;
    }

    /// <summary>A number, or the name of a value in <paramref name="named"/> (the theme's type scale, spacing or radii).</summary>
    public float NumberOrName(JsonElement value, IReadOnlyDictionary<string, float> named, string where, string key)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString() ?? "";
            if (named.TryGetValue(name, out float found)) return found;
            throw Error(where, key, value, "is not one of " + string.Join(", ", named.Keys.OrderBy(k => k, StringComparer.Ordinal)));
        }
        return Number(value, where, key);
    }

    public float[] Numbers(JsonElement value, int count, string where, string key)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Error(where, key, value, "must be a list of " + count.ToString(CultureInfo.InvariantCulture) + " numbers");
        var numbers = new float[count];
        int i = 0;
        foreach (var item in value.EnumerateArray()) numbers[i++] = Number(item, where, key);
        return numbers;
    }

    public Vector2 Pair(JsonElement value, string where, string key)
    {
        var numbers = Numbers(value, 2, where, key);
        return new Vector2(numbers[0], numbers[1]);
    }

    /// <summary>A colour: "#RRGGBB" or "#RRGGBBAA", or the name of a palette colour.</summary>
    public Color Colour(JsonElement value, IReadOnlyDictionary<string, Color> palette, string where, string key)
    {
        string text = String(value, where, key);
        if (text.StartsWith('#'))
        {
            if (Color.TryParseHex(text, out var parsed)) return parsed;
            throw Error(where, key, value, "is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (palette.TryGetValue(text, out var named)) return named;
        throw Error(where, key, value, "is not a colour of the palette");
    }

    /// <summary>Fails on any key of the object that is not in <paramref name="known"/>, naming the keys it takes.</summary>
    public void OnlyKeys(JsonElement element, string where, IReadOnlyCollection<string> known)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
                throw Error(where, property.Name, null, "is not a key here (known: " + string.Join(", ", known.OrderBy(k => k, StringComparer.Ordinal)) + ")");
        }
    }

    private static string Shorten(string raw) => raw.Length <= 60 ? raw : raw[..57] + "...";
}
