/*
 * Reads and writes a Vector3 as an array of exactly three numbers in x, y, z order.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zozaz;

/// <summary>A point or size in the world as [x, y, z] (y up).</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Reading the whole array leaves the reader on its closing bracket, where the serializer
        // expects a converter to stop.
        var values = JsonSerializer.Deserialize<float[]>(ref reader);
        if (values is not { Length: 3 }) throw new JsonException("a triple [x, y, z] was expected");
        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z });
}
