using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Authoring;
using Quillon.Simulation.Match.Data;

namespace Quillon.Simulation.Ball;

/// <summary>Reads the ball's and the figures' authored files: fixed-point decimals, asset paths, no unknown fields.</summary>
public static class PlayJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new FixedJsonConverter(), new FPVector2JsonConverter(), new FPVector3JsonConverter(), new AssetPathJsonConverter() },
    };

    /// <summary>The asset stored at <paramref name="path"/> (under the data folder, without ".json").</summary>
    public static T Read<T>(string dataRoot, string path)
    {
        string file = AssetFolder.FileOf(dataRoot, path);
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Options)
                ?? throw new InvalidDataException($"{path}: the file holds no {typeof(T).Name}");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }
}
