/*
 * Converts between a point in fixed point and its JSON array, handing both numbers to the
 * converter for single fixed-point values.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Authoring;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Match.Data;

/// <summary>An authored point as a two-number array [x, y], each read exactly into fixed point.</summary>
public sealed class FPVector2JsonConverter : JsonConverter<FPVector2>
{
    private static readonly FixedJsonConverter Fixed = new();

    public override FPVector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Reading a point: expected [x, y], found {reader.TokenType}");
        }

        // The reader stands on the opening bracket, and each Read moves it one token. For [3, -7]
        // the three calls land on 3, on -7 and on the closing bracket, where a converter must
        // leave the reader; a third number is found there instead and refused.
        reader.Read();
        FP x = Fixed.Read(ref reader, typeof(FP), options);
        reader.Read();
        FP y = Fixed.Read(ref reader, typeof(FP), options);
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndArray)
        {
            throw new JsonException("Reading a point: more than two numbers in [x, y]");
        }

        return new FPVector2(x, y);
    }

    public override void Write(Utf8JsonWriter writer, FPVector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        Fixed.Write(writer, value.X, options);
        Fixed.Write(writer, value.Y, options);
        writer.WriteEndArray();
    }
}
