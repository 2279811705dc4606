/*
 * Reads the match's authored JSON into an asset database, with each asset stored under its path
 * relative to the data folder. FindDataRoot locates that folder, and LoadAll then loads the
 * prototypes, maps, settings and pitches before handing over to the ball, champion and bot
 * loaders. Plain settings go through Read and then a validation step. Pitches are taken apart
 * property by property, because they also name the map that their goals are checked against. A
 * broken rule throws InvalidDataException, which ends the load with the assets added so far still
 * in the database.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Authoring;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Prototypes;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match.Data;

/// <summary>
/// Loads the match's authored settings from the data folder into the asset database and checks
/// them as they load, so a bad asset fails once, with the file and the value named, before any match starts.
/// The game and the tests load them through this same path.
/// </summary>
public static class MatchData
{
    /// <summary>
    /// These paths serve twice: FileOf turns one into the file to read, and Add uses the same text
    /// as the asset's key in the database. Changing one therefore means moving the file and
    /// updating whatever refers to the asset by path.
    /// </summary>
    public const string GameSettingsPath = "settings/GameSettings";
    public const string DuelPath = "settings/GameplaySettingsDuel";
    public const string DuelSoccerPath = "settings/GameplaySettingsDuelSoccer";

    /// <summary>The basketball duel with a 20-second clock, for connection checks and benchmarks of whole matches.</summary>
    public const string DuelCheckPath = "settings/GameplaySettingsDuelCheck";
    public const string FreePath = "settings/GameplaySettingsFree";
    /// <summary>
    /// LoadAll does not add the pitch paths one by one; the pitches come in with the load of
    /// PitchesFolder.
    /// </summary>
    public const string CourtPath = "pitches/Court";
    public const string SoccerPath = "pitches/Soccer";
    public const string CourtMapPath = "maps/court";
    public const string SoccerMapPath = "maps/soccer";
    public const string SoccerTutorialPath = "pitches/SoccerTutorial";

    /// <summary>Pitches: every file below this folder is a pitch, checked against the map it names.</summary>
    public const string PitchesFolder = "pitches";

    /// <summary>The duel settings of the other team sizes and clocks (one against one, the short practice, hockey...).</summary>
    public const string DuelModesFolder = "settings/modes";

    /// <summary>Entity prototypes: every file below this folder, each one an asset under its own path.</summary>
    public const string EntityPrototypesFolder = "entities";

    /// <summary>
    /// Built when the first prototype file is read and then reused for the others, so the component
    /// model is created once.
    /// </summary>
    private static readonly Lazy<SimulationModel> PrototypeModel = new(MatchSimulation.CreateModel);

    /// <summary>
    /// Shared by Read and Deserialize. Public fields are bound as well as properties, and a JSON
    /// name that matches no member is an error, so a misspelt setting stops the load instead of
    /// silently leaving the default in place. Comments and trailing commas are allowed because the
    /// files are written by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new FixedJsonConverter(), new FPVector2JsonConverter(), new AssetPathJsonConverter(), new JsonStringEnumConverter<EEntity>() },
    };

    /// <summary>The data folder of the repository or of the installed game: the first "data" folder at or above the base directory.</summary>
    public static string FindDataRoot()
    {
        // Climbs from the base directory to the file system root, where Parent is null. Started in
        // /game/bin/Release, it tries /game/bin/Release/data, /game/bin/data, /game/data and so
        // on.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "data");
            // A folder named data counts only if it contains settings, so an unrelated data folder
            // on the way up is passed over.
            if (Directory.Exists(Path.Combine(candidate, "settings")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"MatchData.FindDataRoot: no data folder with settings above {AppContext.BaseDirectory}");
    }

    /// <summary>Loads every settings asset and pitch of the match into the database.</summary>
    public static void LoadAll(string dataRoot, AssetDatabase assets)
    {
        LoadEntityPrototypes(dataRoot, assets);
        Add(assets, CourtMapPath, PhysicsMapLoader.LoadFile(FileOf(dataRoot, CourtMapPath)));
        Add(assets, SoccerMapPath, PhysicsMapLoader.LoadFile(FileOf(dataRoot, SoccerMapPath)));
        Add(assets, GameSettingsPath, LoadGameSettings(dataRoot, GameSettingsPath));
        Add(assets, DuelPath, LoadGameplaySettings<GameplaySettingsDuel>(dataRoot, DuelPath));
        Add(assets, DuelSoccerPath, LoadGameplaySettings<GameplaySettingsDuel>(dataRoot, DuelSoccerPath));
        Add(assets, DuelCheckPath, LoadGameplaySettings<GameplaySettingsDuel>(dataRoot, DuelCheckPath));
        Add(assets, FreePath, LoadGameplaySettings<GameplaySettingsFree>(dataRoot, FreePath));
        // Each file in this folder is read as GameplaySettingsDuel, so a new duel mode needs a
        // file and no code, while a mode of another settings type needs its own Add line.
        AssetFolder.LoadFolder(assets, dataRoot, DuelModesFolder, (root, path) => LoadGameplaySettings<GameplaySettingsDuel>(root, path));
        AssetFolder.LoadFolder(assets, dataRoot, PitchesFolder, LoadFieldSettings);
        Ball.BallData.LoadAll(dataRoot, assets);
        Figures.ChampionData.LoadAll(dataRoot, assets);
        Bots.BotGraphs.LoadAll(dataRoot, assets);
    }

    /// <summary>Every entity prototype under <see cref="EntityPrototypesFolder"/>, read against the match's components.</summary>
    public static IReadOnlyList<AssetRef> LoadEntityPrototypes(string dataRoot, AssetDatabase assets) =>
        AssetFolder.LoadFolder(assets, dataRoot, EntityPrototypesFolder,
            (root, path) => EntityPrototypeLoader.LoadFile(root, path, PrototypeModel.Value));

    public static GameSettings LoadGameSettings(string dataRoot, string path)
    {
        // Only the lengths in Time are checked here. Zero is accepted and negative values are
        // refused.
        var settings = Read<GameSettings>(dataRoot, path);
        TimeSettings time = settings.Time;
        RequireNotNegative(path, "Time.MaxWaitForPlayers", time.MaxWaitForPlayers);
        RequireNotNegative(path, "Time.Preparation", time.Preparation);
        RequireNotNegative(path, "Time.AfterPrepration", time.AfterPrepration);
        RequireNotNegative(path, "Time.Warmup", time.Warmup);
        RequireNotNegative(path, "Time.Score", time.Score);
        RequireNotNegative(path, "Time.Replay", time.Replay);
        return settings;
    }

    /// <summary>
    /// The type argument also decides the checks: validation tests the runtime type, so the clock
    /// and goal limits are looked at only for duel settings.
    /// </summary>
    public static T LoadGameplaySettings<T>(string dataRoot, string path) where T : GameplaySettings
    {
        var settings = Read<T>(dataRoot, path);
        ValidateGameplaySettings(settings, path);
        return settings;
    }

    /// <summary>
    /// The path is used only to name the asset in error messages; nothing is read from disk, so
    /// settings built in code can be checked as well.
    /// </summary>
    public static void ValidateGameplaySettings(GameplaySettings settings, string path)
    {
        if (settings.Teams != Constants.TEAMS)
        {
            throw new InvalidDataException($"{path}: Teams is {settings.Teams}; a match has exactly {Constants.TEAMS} teams");
        }

        // Both ends are allowed: 1 and MAX_TEAM_SIZE pass, 0 and MAX_TEAM_SIZE + 1 do not.
        if (settings.TeamPlayers < 1 || settings.TeamPlayers > Constants.MAX_TEAM_SIZE)
        {
            throw new InvalidDataException($"{path}: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, GameplayFields.InvalidTeamSizeMessage, Constants.MAX_TEAM_SIZE) + $" (TeamPlayers is {settings.TeamPlayers})");
        }

        if (settings is GameplaySettingsDuel duel)
        {
            RequireNotNegative(path, "TimeLimit", duel.TimeLimit);
            RequireNotNegative(path, "OvertimeLimit", duel.OvertimeLimit);
            RequireNotNegative(path, "PostgameTimeLimit", duel.PostgameTimeLimit);
            // Unlike the time limits above, where 0 passes, a goal limit of 0 is refused.
            if (duel.GoalLimit < 1)
            {
                throw new InvalidDataException($"{path}: GoalLimit is {duel.GoalLimit}; a match needs at least 1 point to win");
            }
        }
    }

    /// <summary>Loads a pitch and checks it against the map its file names.</summary>
    public static FieldSettings LoadFieldSettings(string dataRoot, string path)
    {
        string file = FileOf(dataRoot, path);
        // The file is parsed as a document first because Map is needed for the checks but is not
        // copied into FieldSettings. The parser does not use Options, so comments and trailing
        // commas have to be allowed again here.
        using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!document.RootElement.TryGetProperty("Map", out JsonElement mapElement) || mapElement.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"{path}: the pitch names no Map to check its goals against");
        }

        string mapPath = mapElement.GetString()!;
        // The map is read from its own file and not from the database, so a pitch can be checked
        // whether or not its map has been added yet.
        PhysicsMap map = PhysicsMapLoader.LoadFile(FileOf(dataRoot, mapPath));
        var settings = new FieldSettings();
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            // Properties are matched by hand, so a new field of FieldSettings needs a case here or
            // files that use it are refused as unknown. A property left out keeps the value of a
            // new FieldSettings; for Teams, validation then decides.
            switch (property.Name)
            {
                // Already used above; without this case Map would fall through to default and be
                // refused.
                case "Map":
                    break;
                case nameof(FieldSettings.Teams):
                    settings.Teams = Deserialize<FieldSettings.Team[]>(property.Value, path, property.Name);
                    break;
                case nameof(FieldSettings.Ball):
                    settings.Ball = Deserialize<FieldSettings.SpawnPoint>(property.Value, path, property.Name);
                    break;
                case nameof(FieldSettings.IsTutorial):
                    settings.IsTutorial = Deserialize<bool>(property.Value, path, property.Name);
                    break;
                default:
                    throw new InvalidDataException($"{path}: unknown field {property.Name}");
            }
        }

        ValidateFieldSettings(settings, path, map);
        return settings;
    }

    /// <summary>
    /// Two teams, each with a spawn point and a first goal with two aim corners; every goal id names a
    /// goal collider of the map, and every goal collider of the map is listed (the goal test needs its team).
    /// </summary>
    public static void ValidateFieldSettings(FieldSettings settings, string path, PhysicsMap? map)
    {
        if (settings.Teams == null || settings.Teams.Length != Constants.TEAMS)
        {
            throw new InvalidDataException($"{path}: Teams has {settings.Teams?.Length ?? 0} entries; a pitch has exactly {Constants.TEAMS}");
        }

        // Collects the goal IDs of both teams, so a goal listed under each of them is caught as a
        // duplicate, and the last loop can find colliders that nobody listed.
        var listed = new List<int>();
        for (int t = 0; t < settings.Teams.Length; t++)
        {
            FieldSettings.Team team = settings.Teams[t] ?? throw new InvalidDataException($"{path}: Teams[{t}] is empty");
            if (team.SpawnPoints == null || team.SpawnPoints.Length == 0)
            {
                throw new InvalidDataException($"{path}: Teams[{t}] has no spawn points; every team needs at least one");
            }

            if (team.Goals == null || team.Goals.Length == 0)
            {
                throw new InvalidDataException($"{path}: Teams[{t}] has no goals; every team defends at least one");
            }

            for (int g = 0; g < team.Goals.Length; g++)
            {
                FieldSettings.Goal goal = team.Goals[g];
                if (goal.AimCorners == null || goal.AimCorners.Length < 2)
                {
                    throw new InvalidDataException($"{path}: Teams[{t}].Goals[{g}] (ID {goal.ID}) has {goal.AimCorners?.Length ?? 0} aim corners; a goal needs at least two");
                }

                if (listed.Contains(goal.ID))
                {
                    throw new InvalidDataException($"{path}: goal ID {goal.ID} is listed twice");
                }

                listed.Add(goal.ID);
                // Without a map, only the rules that the pitch can be checked for by itself apply.
                if (map != null)
                {
                    // Goal IDs count from 1 and collider indices from 0. On a map with 12 static
                    // colliders, ID 1 gives index 0 and ID 12 gives index 11, while ID 0 gives -1
                    // and ID 13 gives 12, and both are refused. This range check must come before
                    // the collider is fetched below.
                    int index = goal.ID - 1;
                    if (index < 0 || index >= map.StaticColliderCount)
                    {
                        throw new InvalidDataException($"{path}: goal ID {goal.ID} names no static collider of map {map.Name} (it has {map.StaticColliderCount})");
                    }

                    if (map.GetStaticCollider(index).Layer != (int)EGameLayer.Goal)
                    {
                        throw new InvalidDataException($"{path}: goal ID {goal.ID} names {map.GetStaticColliderName(index)} of map {map.Name}, which is not on the Goal layer");
                    }
                }
            }
        }

        if (map != null)
        {
            // The opposite direction: each Goal-layer collider must appear in the list. The
            // collider at index 4 is looked up as ID 5.
            for (int i = 0; i < map.StaticColliderCount; i++)
            {
                if (map.GetStaticCollider(i).Layer == (int)EGameLayer.Goal && !listed.Contains(i + 1))
                {
                    throw new InvalidDataException($"{path}: goal collider {map.GetStaticColliderName(i)} of map {map.Name} (ID {i + 1}) belongs to no team");
                }
            }
        }
    }

    private static void Add(AssetDatabase assets, string path, AssetObject asset) => assets.Add(path, asset);

    private static T Read<T>(string dataRoot, string path)
    {
        string file = FileOf(dataRoot, path);
        try
        {
            // A file that holds only the JSON literal null deserializes to null and is reported as
            // empty. That exception is not a JsonException, so it passes the catch below
            // unchanged, as does a failure to open the file.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Options)
                ?? throw new InvalidDataException($"{path}: the file holds no {typeof(T).Name}");
        }
        catch (JsonException e)
        {
            // The parser's message does not know the asset, so the path is put in front and the
            // original exception is kept as the inner one.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The counterpart of Read for one property of a parsed pitch; errors also name the field. The
    /// null check matters for the arrays and objects, since a bool is never null.
    /// </summary>
    private static T Deserialize<T>(JsonElement element, string path, string field)
    {
        try
        {
            return element.Deserialize<T>(Options) ?? throw new InvalidDataException($"{path}: {field} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {field}: {e.Message}", e);
        }
    }

    private static string FileOf(string dataRoot, string path) => AssetFolder.FileOf(dataRoot, path);

    private static void RequireNotNegative(string path, string field, int value)
    {
        if (value < 0)
        {
            throw new InvalidDataException($"{path}: {field} is {value}; a length in seconds is never negative");
        }
    }
}
