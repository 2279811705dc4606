/*
 * Turns an authored JSON setup into checked start parameters and participant records, and hands
 * out fresh copies of them. LoadAll calls Load for each file, and Load parses the text and lets
 * the nested Reader walk it, resolving asset paths through the asset database. The Reader rejects
 * unknown fields and missing required ones with an error naming the setup and the field. What
 * passes is kept as serialised bytes, which NewGameConfig and NewPlayerConfigs decode again on
 * each call. The assets must therefore be in the database before anything is loaded here.
 */
using System.Text.Json;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// One authored runtime setup (data/match/setups/NAME.json): a match's start parameters with every asset named by
/// its path, and one participant record per champion. Read and checked once when the game starts; each copy a
/// scene makes is a fresh one, so changing a copy never changes the authored values.
/// </summary>
public sealed class RuntimeSetupFile
{
    public const string Folder = "match/setups";

    /// <summary>
    /// Kept as bytes because RuntimeConfig can be changed: decoding gives each caller its own
    /// object.
    /// </summary>
    private readonly byte[] _gameConfig;
    /// <summary>
    /// One serialised record per champion, in the order of the file; that position is the
    /// champion's number.
    /// </summary>
    private readonly byte[][] _playerConfigs;

    /// <summary>
    /// Private so that a setup comes only from the Reader, after its checks.
    /// </summary>
    private RuntimeSetupFile(string name, RuntimeConfig gameConfig, RuntimePlayer[] playerConfigs)
    {
        Name = name;
        // Only what survives ToByteArray and FromByteArray reaches a match, so a new config field
        // must be part of both.
        _gameConfig = RuntimeConfig.ToByteArray(gameConfig);
        _playerConfigs = playerConfigs.Select(RuntimePlayer.ToByteArray).ToArray();
    }

    /// <summary>The file's name, which is also its template's name ("runtimeSetup_Basketball_2v2_short").</summary>
    public string Name { get; }

    /// <summary>
    /// RuntimeSetup.TurnOffBots sets DisableBots on such a copy; the next call still returns the
    /// authored value.
    /// </summary>
    public RuntimeConfig NewGameConfig() => RuntimeConfig.FromByteArray(_gameConfig);

    public RuntimePlayer[] NewPlayerConfigs() => _playerConfigs.Select(RuntimePlayer.FromByteArray).ToArray();

    /// <summary>Every setup of the folder, in name order.</summary>
    public static IReadOnlyList<RuntimeSetupFile> LoadAll(string dataRoot, AssetDatabase assets)
    {
        // One bad file throws out of the loop, so the caller gets either the full list or none.
        var files = new List<RuntimeSetupFile>();
        foreach (string path in AssetFolder.PathsIn(dataRoot, Folder))
        {
            files.Add(Load(AssetFolder.FileOf(dataRoot, path), assets));
        }

        return files;
    }

    public static RuntimeSetupFile Load(string file, AssetDatabase assets)
    {
        // RuntimeSetups registers its template under this name, so it must equal the string chosen
        // there: "runtimeSetup_Hockey_2v2.json" gives "runtimeSetup_Hockey_2v2".
        string name = Path.GetFileNameWithoutExtension(file);
        try
        {
            // Comments and trailing commas are accepted in the authored files. The elements are
            // valid only until the document is disposed, so the Reader takes all values out before
            // this method returns.
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var reader = new Reader(name, assets);
            return reader.Read(document.RootElement);
        }
        catch (JsonException error)
        {
            // Adds the setup's name to syntax errors; the Reader's own errors already carry it and
            // pass through untouched.
            throw new InvalidDataException("Runtime setup " + name + ": " + error.Message, error);
        }
    }

    private sealed class Reader(string name, AssetDatabase assets)
    {
        public RuntimeSetupFile Read(JsonElement root)
        {
            RuntimeConfig? config = null;
            RuntimePlayer[]? players = null;
            // Fields may come in any order, so missing ones can only be found after the loop. If a
            // name occurs twice, the later value replaces the earlier.
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    // Free text for the authors; its value is never looked at.
                    case "Note":
                        break;
                    case "GameConfig":
                        config = Config(property.Value);
                        break;
                    case "PlayerConfigs":
                        players = Records(property.Value, "PlayerConfigs");
                        break;
                    default:
                        throw Fail(property.Name, "is not a field of a runtime setup");
                }
            }

            if (config == null) throw Fail("GameConfig", "is missing");
            // Records are looked up by champion number, so a short list would leave champions
            // without one. An absent list is reported as 0 records.
            if (players == null || players.Length != ChampionCatalogue.TotalChampions)
            {
                throw Fail("PlayerConfigs", "holds " + (players?.Length ?? 0) + " records; one per champion (" + ChampionCatalogue.TotalChampions + ") is needed");
            }

            return new RuntimeSetupFile(name, config, players);
        }

        private RuntimeConfig Config(JsonElement element)
        {
            var config = new RuntimeConfig();
            foreach (var property in element.EnumerateObject())
            {
                string field = "GameConfig." + property.Name;
                switch (property.Name)
                {
                    case "Map":
                        // Any asset type is accepted here, whereas the settings below must be of
                        // their own type.
                        config.Map = Asset<AssetObject>(property.Value, field);
                        break;
                    case "GameSettings":
                        config.GameSettings = new AssetRefGameSettings(Asset<GameSettings>(property.Value, field));
                        break;
                    case "GameplaySettings":
                        config.GameplaySettings = new AssetRefGameplaySettings(Asset<GameplaySettings>(property.Value, field));
                        break;
                    case "FieldSettings":
                        config.FieldSettings = new AssetRefFieldSettings(Asset<FieldSettings>(property.Value, field));
                        break;
                    case "BallSettings":
                        config.BallSettings = new AssetRefBallSettings(Asset<BallSettings>(property.Value, field));
                        break;
                    case "BallPrototype":
                        config.BallPrototype = Asset<AssetObject>(property.Value, field);
                        break;
                    case "DisableBots":
                        config.DisableBots = Bool(property.Value, field);
                        break;
                    case "AIConfigs":
                        // Follows the same record rules as PlayerConfigs, but with no fixed count.
                        config.AIConfigs = Records(property.Value, field).ToList();
                        break;
                    default:
                        throw Fail(field, "is not a field of a runtime configuration");
                }
            }

            // These six references are required, and the first unset one in this order is
            // reported. DisableBots and AIConfigs may be left out and then keep what a new
            // RuntimeConfig has.
            foreach (var (field, set) in new[] { ("Map", config.Map.IsValid), ("GameSettings", config.GameSettings.IsValid), ("GameplaySettings", config.GameplaySettings.IsValid), ("FieldSettings", config.FieldSettings.IsValid), ("BallSettings", config.BallSettings.IsValid), ("BallPrototype", config.BallPrototype.IsValid) })
            {
                if (!set) throw Fail("GameConfig." + field, "is missing");
            }

            return config;
        }

        private RuntimePlayer[] Records(JsonElement element, string field)
        {
            // Checked first because EnumerateArray throws on other kinds, without naming the
            // field.
            if (element.ValueKind != JsonValueKind.Array) throw Fail(field, "is not a list of records");
            var records = new List<RuntimePlayer>();
            int i = 0;
            foreach (var item in element.EnumerateArray())
            {
                // The index goes into the error path, so a bad flag in the third record reads
                // "PlayerConfigs[2].IsAI".
                records.Add(Record(item, field + "[" + i + "]"));
                i++;
            }

            return records.ToArray();
        }

        private RuntimePlayer Record(JsonElement element, string field)
        {
            var record = new RuntimePlayer();
            foreach (var property in element.EnumerateObject())
            {
                string at = field + "." + property.Name;
                switch (property.Name)
                {
                    case "FigureSettings":
                        record.FigureSettings = new AssetRefFigureSettings(Asset<FigureSettings>(property.Value, at));
                        break;
                    case "IsAI":
                        record.IsAI = Bool(property.Value, at);
                        break;
                    case "DumbBot":
                        record.DumbBot = Bool(property.Value, at);
                        break;
                    case "AutoSkipReplay":
                        record.AutoSkipReplay = Bool(property.Value, at);
                        break;
                    case "Stat_Attack":
                        // Stats are authored as whole numbers and converted to the simulation's FP
                        // type; 2.5 is refused rather than rounded.
                        record.Stat_Attack = FP.FromInt(Int(property.Value, at));
                        break;
                    case "Stat_Recovery":
                        record.Stat_Recovery = FP.FromInt(Int(property.Value, at));
                        break;
                    case "PlayerName":
                        record.PlayerName = property.Value.GetString();
                        break;
                    default:
                        throw Fail(at, "is not a field of a participant record");
                }
            }

            // The one required field of a record; the others keep the values of a new
            // RuntimePlayer.
            if (!record.FigureSettings.IsValid) throw Fail(field + ".FigureSettings", "is missing");
            return record;
        }

        private AssetRef Asset<T>(JsonElement value, string field) where T : AssetObject
        {
            // GetString throws on a number or an object, so the kind is tested first; those, null
            // and an empty string all end in the same named error.
            string? path = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            if (string.IsNullOrEmpty(path)) throw Fail(field, "is not an asset path");
            // The lookup is by path and type together, so the error covers both an unknown path
            // and an asset of another type.
            return (assets.FindByPath<T>(path) ?? throw Fail(field, "\"" + path + "\" is no " + typeof(T).Name + " of the match data")).Ref;
        }

        private bool Bool(JsonElement value, string field) => value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "is not true or false"),
        };

        /// <summary>
        /// TryGetInt32 throws on non-numbers, hence the kind test before it. It returns false for
        /// fractions and for values beyond 32 bits, such as 3000000000.
        /// </summary>
        private int Int(JsonElement value, string field) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : throw Fail(field, "is not a whole number");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside expressions and the compiler knows the path ends there.
        /// </summary>
        private InvalidDataException Fail(string field, string what) => new("Runtime setup " + name + ": " + field + " " + what);
    }
}
