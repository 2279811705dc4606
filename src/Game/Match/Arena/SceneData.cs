using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>
/// Reads the match scene's authored files under data/match/scene: field layouts, the camera rigs, the figure and
/// ball looks. Colours are "#RRGGBB", "#RRGGBBAA" or a colour name of the interface theme, so the sides wear the
/// theme's own colours. A mistake fails the read, naming the file and where in it.
/// </summary>
public static class SceneData
{
    public const string Folder = "match/scene";

    public static T Read<T>(string dataRoot, string file, IReadOnlyDictionary<string, Color> palette) where T : class
    {
        string path = Path.Combine(dataRoot, Folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException("Match scene data: no file " + Folder + "/" + file, path);
        return Parse<T>(File.ReadAllText(path), Folder + "/" + file, palette);
    }

    public static T Parse<T>(string json, string file, IReadOnlyDictionary<string, Color> palette) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options(palette)) ?? throw new InvalidDataException(file + ": the file is empty");
        }
        catch (JsonException error)
        {
            throw new InvalidDataException(file + ": " + error.Message, error);
        }
    }

    /// <summary>The file names of a folder below the scene data, in ordinal order.</summary>
    public static IReadOnlyList<string> FilesIn(string dataRoot, string folder)
    {
        string path = Path.Combine(dataRoot, Folder, folder);
        if (!Directory.Exists(path)) return Array.Empty<string>();
        return Directory.EnumerateFiles(path, "*.json").Select(f => folder + "/" + Path.GetFileName(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
    }

    private static JsonSerializerOptions Options(IReadOnlyDictionary<string, Color> palette) => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new Vector2JsonConverter(), new Vector3JsonConverter(), new ColorJsonConverter(palette), new JsonStringEnumConverter() },
    };
}
