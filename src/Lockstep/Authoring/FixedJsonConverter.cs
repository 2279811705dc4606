/*
 * Converts FP values during JSON serialization by way of their decimal text, in both directions,
 * so no double comes between; a bad token or number raises a JsonException.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Authoring;

/// <summary>Reads and writes authored fixed-point fields of assets as plain decimal numbers.</summary>
public sealed class FixedJsonConverter : JsonConverter<FP>
{
    public override FP Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"Reading a fixed-point value: expected a number, found {reader.TokenType}");
        }

        // A token split across buffer segments is held in ValueSequence, with ValueSpan left
        // empty, so both cases are needed to get the whole number.
        string text = reader.HasValueSequence
            ? Encoding.UTF8.GetString(System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence))
            : Encoding.UTF8.GetString(reader.ValueSpan);
        if (!FP.TryParse(text, out FP value))
        {
            throw new JsonException($"Reading a fixed-point value: '{text}' is not a decimal number within the fixed-point range");
        }

        return value;
    }

    /// <summary>
    /// Written raw so the number gets no quotes, which Read would refuse; the text of FP must
    /// therefore itself be a valid JSON number.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, FP value, JsonSerializerOptions options) =>
        writer.WriteRawValue(value.ToString());
}
