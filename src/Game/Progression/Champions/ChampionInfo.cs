using System.Text.Json;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Engine;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Progression.Champions;

/// <summary>The champion catalogue: the one champion enumeration of the game and each champion's fixed numbers.</summary>
public static partial class ChampionInfo
{
    public enum Character
    {
        Kicker = 0,
        Runner = 1,
        KickerEvil = 2,
        Hoopster = 3,
        Swimmer = 4,
        Athlete = 5,
        Wrestler = 6,
        Football = 7,
        Decathlon = 8,
        Karate = 9,
        Boxer = 10,
        Tennis = 11,
        Rugby = 12,
        Surfer = 13,
        Racer = 14,
        Yoga = 15,
        Baseball = 16,
        Skater = 17,
    }

    private static readonly string[] Names =
    [
        "Pell", "Bolt", "Slapshot", "Swish", "Chlorine", "Rome", "Crush", "Snap", "Decathlon",
        "Pow", "Hook", "Love", "Flank", "Wave", "Auto", "Namaste", "Slider", "Ollie",
    ];

    private static readonly int[] BaseRecovery = [1000, 600, 2000, 850, 1000, 1500, 950, 1100, 700, 850, 1100, 800, 5000, 1000, 2000, 1400, 850, 1000];

    private static readonly int[] BaseAttack = [500, 300, 1900, 800, 1600, 2000, 2100, 1200, 900, 3000, 2100, 1100, 1200, 1100, 400, 500, 1200, 1000];

    private static readonly int Count = Enum.GetValues<Character>().Length;

    /// <summary>How far forward of the figure the dash and tackle aimer starts, by champion.</summary>
    public static readonly float[] ChampTackleAimerOffsetZ =
    [
        -0.05f, -0.05f, -0.05f, -0.05f, 0.4f, -0.05f, -0.05f, -0.05f, 0.15f,
        -0.05f, -0.05f, -0.05f, -0.05f, -0.05f, -0.05f, -0.05f, -0.05f, -0.05f,
    ];

    public const string BodiesFile = "champion-bodies.json";

    private static ref Bodies? _bodies => ref _bodiesRun.Value;
    private static readonly RunLocal<Bodies?> _bodiesRun = new();

    public static int TotalChampions() => Count;

    public static string GetChampName(Character character) => Names[(int)character];

    public static int GetChampBaseRecovery(Character character) => BaseRecovery[(int)character];

    public static int GetChampBaseAttack(Character character) => BaseAttack[(int)character];

    public static int GetChampRecoveryUpgradeLevelBonus(Character character) => LevelBonus(BaseRecovery[(int)character]);

    public static int GetChampAttackUpgradeLevelBonus(Character character) => LevelBonus(BaseAttack[(int)character]);

    public static int GetChampRecovery(Character character, int upgradeLevel)
        => GetChampBaseRecovery(character) + GetChampRecoveryUpgradeLevelBonus(character) * (upgradeLevel - 1);

    public static int GetChampAttack(Character character, int upgradeLevel)
        => GetChampBaseAttack(character) + GetChampAttackUpgradeLevelBonus(character) * (upgradeLevel - 1);

    /// <summary>The recovery at the level the player has upgraded this champion to.</summary>
    public static int GetChampRecovery(Character character) => GetChampRecovery(character, PlayerJSON.Instance.GetUpgradeLevel(character));

    /// <summary>The attack at the level the player has upgraded this champion to.</summary>
    public static int GetChampAttack(Character character) => GetChampAttack(character, PlayerJSON.Instance.GetUpgradeLevel(character));

    /// <summary>A whole-number pass rating from the pass aimer's length (0.59 gives 59).</summary>
    public static int GetChampPass(Character character) =>
        (int)MathF.Round(GetChampPassAimerLength(character) * 100f - 0.05f, MidpointRounding.ToEven);

    // Computed in single precision and rounded halves to even: 12.5 gives 12, 7.5 gives 8.
    private static int LevelBonus(int baseValue) => (int)MathF.Round((float)baseValue * 0.025f, MidpointRounding.ToEven);

    public static bool GetChampIsFemale(Character character) => Flag(LoadedBodies.Female, character);

    public static bool GetChampIsSmall(Character character) => Flag(LoadedBodies.Small, character);

    // The aimers' extra lengths by champion: the dash and tackle reach, and the pass path.
    private static readonly float[] SoccerTackleAimerLength =
        [0.09f, 0.02f, 0.14f, 0.11f, 0.22f, 0.07f, 0.08f, 0.025f, 0.10f, 0.08f, 0.14f, 0.15f, 0.02f, 0.26f, 0.02f, 0.06f, 0.16f, 0.09f];

    private static readonly float[] PassAimerLength =
        [0.59f, 0.32f, 0.83f, 0.72f, 0.59f, 0.5f, 0.83f, 0.44f, 0.46f, 0.71f, 0.5f, 0.16f, 0.61f, 0.61f, 0.38f, 0.59f, 0.74f, 0.59f];

    public static float GetChampTackleAimerLength(Character character) =>
        GameEdition.Current.IsBasketball ? -0.05f : SoccerTackleAimerLength[(uint)character < (uint)Count ? (int)character : 0];

    public static float GetChampPassAimerLength(Character character) => PassAimerLength[(uint)character < (uint)Count ? (int)character : 0];

    /// <summary>Only the boxer's passes curve.</summary>
    public static bool GetChampPassAimerIsCurved(Character character) => character == Character.Boxer;

    public static float GetChampTackleAimerOffsetZ(Character character) =>
        (uint)character < (uint)ChampTackleAimerOffsetZ.Length ? ChampTackleAimerOffsetZ[(int)character] : ChampTackleAimerOffsetZ[0];

    /// <summary>
    /// The champion's figure settings: from the run's match assets when its data is installed, else the authored ones
    /// read once per data folder (the menus list attributes before any match was loaded); none outside 0..17.
    /// </summary>
    public static FigureSettings? GetFigureSettings(Character character)
    {
        if ((uint)character >= (uint)Count) return null;
        var assets = GameHost.Engine.GetService<AssetDatabase>() ?? AuthoredAssets();
        var catalogue = assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath);
        return catalogue == null ? null : assets.Find<FigureSettings>(catalogue.Get((int)character).FigureSettings);
    }

    private static ref (string Root, AssetDatabase Assets)? _authored => ref _authoredRun.Value;
    private static readonly RunLocal<(string Root, AssetDatabase Assets)?> _authoredRun = new();

    private static AssetDatabase AuthoredAssets()
    {
        string root = GameHost.DataRoot();
        if (_authored is { } kept && kept.Root == root) return kept.Assets;
        var assets = new AssetDatabase();
        ChampionData.LoadAll(root, assets);
        _authored = (root, assets);
        return assets;
    }

    /// <summary>The settings every attribute reads; a champion without them is an authoring error, named here.</summary>
    private static FigureSettings Settings(Character character) =>
        GetFigureSettings(character) ?? throw new InvalidDataException("ChampionInfo: champion " + character + " has no figure settings in " + ChampionData.CataloguePath);

    // Attribute values are shown in single precision, read straight from the raw fixed-point value.
    private static float Real(FP value) => value.RawValue * (1f / FP.RawOne);

    /// <summary>Reads the body tables; each must list every champion.</summary>
    public static void LoadBodies(string json)
    {
        var bodies = JsonSerializer.Deserialize<Bodies>(json, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new InvalidDataException(BodiesFile + ": the file holds no tables");
        if (bodies.Female.Length != Count || bodies.Small.Length != Count)
        {
            throw new InvalidDataException(BodiesFile + ": Female has " + bodies.Female.Length + " and Small " + bodies.Small.Length + " entries; each needs one per champion (" + Count + ")");
        }

        _bodies = bodies;
    }

    private static Bodies LoadedBodies
    {
        get
        {
            if (_bodies == null) LoadBodies(GameHost.ReadAppData(BodiesFile));
            return _bodies!;
        }
    }

    private static bool Flag(bool[] table, Character character) => (uint)character < (uint)table.Length && table[(int)character];

    private sealed class Bodies
    {
        public bool[] Female { get; set; } = [];

        public bool[] Small { get; set; } = [];
    }
}
