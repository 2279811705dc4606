/*
 * Converts between a JSON array and a fixed-point vector, handing each component to one shared
 * FixedJsonConverter so that vectors and single numbers follow the same number rules.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Authoring;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Ball;

/// <summary>An authored 3D vector as a three-number array [x, y, z], each read exactly into fixed point.</summary>
public sealed class FPVector3JsonConverter : JsonConverter<FPVector3>
{
    private static readonly FixedJsonConverter Fixed = new();

    public override FPVector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Reading a vector: expected [x, y, z], found {reader.TokenType}");
        }

        // Each step moves onto the next number before Fixed parses it, so the order of these calls
        // is what assigns x, y and z.
        reader.Read();
        FP x = Fixed.Read(ref reader, typeof(FP), options);
        reader.Read();
        FP y = Fixed.Read(ref reader, typeof(FP), options);
        reader.Read();
        FP z = Fixed.Read(ref reader, typeof(FP), options);
        reader.Read();
        // A fourth element lands here and is rejected instead of ignored; PlayJson.Read rethrows
        // the exception with the asset path in front.
        if (reader.TokenType != JsonTokenType.EndArray)
        {
            throw new JsonException("Reading a vector: more than three numbers in [x, y, z]");
        }

        return new FPVector3(x, y, z);
    }

    public override void Write(Utf8JsonWriter writer, FPVector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        Fixed.Write(writer, value.X, options);
        Fixed.Write(writer, value.Y, options);
        Fixed.Write(writer, value.Z, options);
        writer.WriteEndArray();
    }
}
