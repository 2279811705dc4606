/*
 * Loads the match scene's looks through SceneData, with one palette resolving colour names in them
 * all. Load is the only way in, as the constructor is private, so an instance exists only once
 * every file has parsed.
 */
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>The match scene's authored looks, read once per run: every field layout, the figures', the ball's and the arena's look.</summary>
public sealed class MatchSceneData
{
    public const string FieldsFolder = "fields";

    private MatchSceneData(IReadOnlyList<FieldLayout> fields, FigureLook figures, BallLook ball, ArenaLook arena)
    {
        Fields = fields;
        Figures = figures;
        Ball = ball;
        Arena = arena;
    }

    public IReadOnlyList<FieldLayout> Fields { get; }

    public FigureLook Figures { get; }

    public BallLook Ball { get; }

    public ArenaLook Arena { get; }

    public static MatchSceneData Load(string dataRoot, IReadOnlyDictionary<string, Color> palette)
    {
        // Layouts keep the ordinal order of their file names, so "10.json" comes before "2.json".
        // ToList reads them here, so a bad file fails the load.
        var fields = SceneData.FilesIn(dataRoot, FieldsFolder).Select(file => SceneData.Read<FieldLayout>(dataRoot, file, palette)).ToList();
        // FilesIn returns an empty list for a missing folder too, so both cases end here.
        if (fields.Count == 0) throw new InvalidDataException("Match scene data: no field layout in " + SceneData.Folder + "/" + FieldsFolder);
        return new MatchSceneData(fields, SceneData.Read<FigureLook>(dataRoot, FigureLook.File, palette), SceneData.Read<BallLook>(dataRoot, BallLook.File, palette),
            SceneData.Read<ArenaLook>(dataRoot, ArenaLook.File, palette));
    }
}
