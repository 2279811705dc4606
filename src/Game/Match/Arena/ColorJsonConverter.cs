/*
 * Reads a JSON string as hex first and then as a name in the palette given to the constructor;
 * writing gives ToHex's text, so a colour read by name is not written back as that name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or the name of a theme colour.</summary>
public sealed class ColorJsonConverter(IReadOnlyDictionary<string, Color> palette) : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string text = reader.GetString() ?? throw new JsonException("a colour was expected");
        if (Color.TryParseHex(text, out Color color) || palette.TryGetValue(text, out color)) return color;
        // Reached when both lookups fail, so a misspelt theme name stops the load instead of
        // passing as some default colour.
        throw new JsonException("\"" + text + "\" is neither a #RRGGBB colour nor a colour of the theme");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
