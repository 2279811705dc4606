/*
 * Reads and writes a Vector2 as a two-number array, with the vector's Y holding the pitch's z.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zozaz;

/// <summary>A point on the pitch plane as [x, z].</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var values = JsonSerializer.Deserialize<float[]>(ref reader);
        // A JSON null gives a null array and fails here too, as does a wrong count, so a bad point
        // stops the load.
        if (values is not { Length: 2 }) throw new JsonException("a pair [x, z] was expected");
        return new Vector2(values[0], values[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new[] { value.X, value.Y });
}
