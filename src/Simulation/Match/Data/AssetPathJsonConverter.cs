/*
 * Turns asset paths written in the authored JSON into asset references; the reading goes one way,
 * and Write throws NotSupportedException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Assets;

namespace Quillon.Simulation.Match.Data;

/// <summary>An authored asset reference as the asset's path under the data folder; null names no asset.</summary>
public sealed class AssetPathJsonConverter : JsonConverter<AssetRef>
{
    public override AssetRef Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return AssetRef.None;
        }

        // A number, object or other token is refused here with its kind named, before GetString is
        // asked for text.
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"Reading an asset reference: expected a path, found {reader.TokenType}");
        }

        string? path = reader.GetString();
        // An empty string counts as null does, so FromPath only sees a path with characters in it.
        return string.IsNullOrEmpty(path) ? AssetRef.None : AssetId.FromPath(path);
    }

    public override void Write(Utf8JsonWriter writer, AssetRef value, JsonSerializerOptions options) =>
        throw new NotSupportedException("AssetPathJsonConverter.Write: asset references are authored as paths and not written back");
}
