/*
 * Checks the authored champion, ball and court data, and the validation that guards it. Refusal
 * tests read settings from the data files, spoil one value and expect an InvalidDataException
 * whose message names it. The remaining tests look at the assets shared through PlayMatch, the
 * path rules of the JSON reader, and a full champion load from an edited copy of the data in a
 * temporary folder.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests.Ball;

public class PlayDataTests
{
    private static string Root => MatchData.FindDataRoot();

    /// <summary>
    /// Goes through the data file instead of PlayMatch.Assets because the tests change the object
    /// they receive, and the shared settings are read by other tests.
    /// </summary>
    private static FigureSettings FreshKicker() => PlayJson.Read<FigureSettings>(Root, "champions/Kicker");

    private static BallSettings FreshBall() => PlayJson.Read<BallSettings>(Root, BallData.BasketballSettingsPath);

    [Theory]
    [InlineData(0, "Kicker", "Pell", 1000, 500)]
    [InlineData(9, "Karate", "Pow", 850, 3000)]
    [InlineData(12, "Rugby", "Flank", 5000, 1200)]
    [InlineData(17, "Skater", "Ollie", 1000, 1000)]
    public void The_catalogue_lists_every_champion_with_its_base_stats_and_its_own_figure_settings(int character, string member, string name, int recovery, int attack)
    {
        ChampionCatalogue catalogue = PlayMatch.Catalogue;
        ChampionEntry entry = catalogue.Get(character);

        Assert.Equal(ChampionCatalogue.TotalChampions, catalogue.Champions.Length);
        // Comparing one tuple shows all four values together when a row fails.
        Assert.Equal((member, name, recovery, attack), (entry.Member, entry.Name, entry.BaseRecovery, entry.BaseAttack));
        FigureSettings settings = PlayMatch.Assets.Find<FigureSettings>(entry.FigureSettings)!;
        // The settings must point back to the same character, so an entry linked to another
        // champion's settings fails here even though the asset exists.
        Assert.Equal(character, settings.Champion);
        Assert.NotNull(PlayMatch.Assets.Find<FigurePrototype>(settings.Prototype));
    }

    /// <summary>
    /// Pairs a piece of the expected message with the change that provokes it. The windup row sets
    /// windup equal to the total, so its text holds only while Kicker's PassTotalSeconds is 0.45.
    /// The energy row shows that a minimum equal to the maximum is refused, and the Champion row
    /// clashes with the character 0 that the test passes in.
    /// </summary>
    public static TheoryData<string, Action<FigureSettings>> BadFigureSettings => new()
    {
        { "DirectionTickDelay is 15", s => s.DirectionTickDelay = 15 },
        { "DirectionTickDelay is -1", s => s.DirectionTickDelay = -1 },
        { "InteractOffsetMultiplier is 0", s => s.InteractOffsetMultiplier = FP.Zero },
        { "InteractOffsetMultiplierTackle is -1", s => s.InteractOffsetMultiplierTackle = FP.MinusOne },
        { "SizeMultiplier is 0", s => s.SizeMultiplier = FP.Zero },
        { "PassWindupSeconds is 0.45", s => s.PassWindupSeconds = s.PassTotalSeconds },
        { "EnergyMin", s => s.EnergyMin = s.EnergyMax },
        { "Champion is 4", s => s.Champion = 4 },
    };

    [Theory]
    [MemberData(nameof(BadFigureSettings))]
    public void A_champion_tuning_the_rules_cannot_work_with_is_refused_naming_the_value(string named, Action<FigureSettings> spoil)
    {
        FigureSettings settings = FreshKicker();
        // The unspoiled settings have to pass first; otherwise the exception below could come from
        // the authored data and not from the spoiled value.
        ChampionData.ValidateFigureSettings(settings, "champions/Kicker", null, 0);
        spoil(settings);

        var error = Assert.Throws<InvalidDataException>(() => ChampionData.ValidateFigureSettings(settings, "champions/Kicker", null, 0));
        Assert.Contains("champions/Kicker", error.Message);
        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// Each row breaks one setting and gives the text the error must contain. Extents is replaced
    /// as a whole vector, with Y and Z at one, so that only X is small enough to be named.
    /// </summary>
    public static TheoryData<string, Action<BallSettings>> BadBallSettings => new()
    {
        { "ShotAngle is 80", s => s.ShotAngle = FP.FromInt(80) },
        { "ShotAngle is 90", s => s.ShotAngle = FP.FromInt(90) },
        { "Extents.X is 0.015", s => s.PhysicsSettings.Extents = new FPVector3(PlayMatch.Num("0.015"), FP.One, FP.One) },
        { "Gravity is 0", s => s.Gravity = FP.Zero },
        { "BounceY is 1.5", s => s.BounceY = PlayMatch.Num("1.5") },
        { "MaxBounces is -1", s => s.MaxBounces = -1 },
    };

    [Theory]
    [MemberData(nameof(BadBallSettings))]
    public void A_ball_that_would_break_the_rules_is_refused_naming_the_value(string named, Action<BallSettings> spoil)
    {
        BallSettings settings = FreshBall();
        BallData.ValidateSettings(settings, BallData.BasketballSettingsPath, null);
        spoil(settings);

        var error = Assert.Throws<InvalidDataException>(() => BallData.ValidateSettings(settings, BallData.BasketballSettingsPath, null));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_ball_whose_template_radius_disagrees_with_its_extents_is_refused()
    {
        var prototype = PlayJson.Read<BallPrototype>(Root, BallData.BasketballPrototypePath);
        prototype.Radius = PlayMatch.Num("0.2");

        // The settings are unspoiled and pass with a null prototype in the test above, so the
        // refusal can only come from comparing them with the changed radius.
        var error = Assert.Throws<InvalidDataException>(() => BallData.ValidateSettings(FreshBall(), BallData.BasketballSettingsPath, prototype));
        Assert.Contains("radius", error.Message);
    }

    [Fact]
    public void The_play_files_are_found_through_the_asset_folder_which_keeps_reads_inside_the_data_folder()
    {
        // The target is a file that exists under Root, so the failure comes from leaving the given
        // base folder, not from a missing file. The second call shows that the reader adds the
        // .json ending itself.
        Assert.Contains("leads out of the data folder", Assert.Throws<InvalidDataException>(() => PlayJson.Read<BallSettings>(Path.Combine(Root, "settings"), "../champions/Kicker")).Message);
        Assert.Contains("zzz.json", Assert.Throws<FileNotFoundException>(() => PlayJson.Read<BallSettings>(Root, "settings/zzz")).Message);
    }

    [Fact]
    public void A_catalogue_with_a_champion_of_no_recovery_is_refused_when_the_data_loads()
    {
        // A new Guid in the name keeps runs that overlap from sharing or deleting each other's
        // folder.
        string root = Path.Combine(Path.GetTempPath(), "quillon-champions-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "champions"));
            Directory.CreateDirectory(Path.Combine(root, "prototypes"));
            foreach (string file in Directory.GetFiles(Path.Combine(Root, "champions")))
            {
                File.Copy(file, Path.Combine(root, "champions", Path.GetFileName(file)));
            }

            File.Copy(Path.Combine(Root, "prototypes", "Figure.json"), Path.Combine(root, "prototypes", "Figure.json"));
            string catalogue = Path.Combine(root, "champions", "Champions.json");
            // A plain text replacement that depends on the exact spacing and on Rugby's recovery
            // being 5000. If either changes in the catalogue, nothing is replaced, the load meets
            // no zero recovery and the expected exception does not come.
            File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace("\"BaseRecovery\": 5000", "\"BaseRecovery\": 0", StringComparison.Ordinal));

            // Loads into its own database, which keeps the broken catalogue out of the one the
            // other tests share.
            var error = Assert.Throws<InvalidDataException>(() => ChampionData.LoadAll(root, new AssetDatabase()));
            Assert.Contains("Rugby", error.Message);
            Assert.Contains("recovery 0", error.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so the copied data does not pile up in the temp
            // folder.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Every_authored_champion_and_ball_passes_its_checks_and_the_court_has_three_point_corners()
    {
        foreach (ChampionEntry entry in PlayMatch.Catalogue.Champions)
        {
            FigureSettings settings = PlayMatch.Assets.Find<FigureSettings>(entry.FigureSettings)!;
            // Passing the entry's own character also checks that the settings belong to that
            // champion.
            ChampionData.ValidateFigureSettings(settings, entry.Member, null, entry.Character);
            Assert.InRange(settings.DirectionTickDelay, 0, ChampionData.MaxDirectionTickDelay);
        }

        var court = PlayMatch.Assets.FindByPath<Lockstep.Physics.PhysicsMap>(MatchData.CourtMapPath)!;
        // Picked by position, so reordering the static colliders in the court map makes this
        // measure a different one.
        Lockstep.Physics.StaticCollider2D east = court.GetStaticCollider(2);
        FP innerFace = east.Position.X - east.Shape.Extents.X;
        // The furthest x the centre of champion 0 can get to: the collider's centre less its X
        // extent, less the figure's radius. An inner face at 5 and a radius of 0.3 would give 4.7,
        // which passes the 4.5 limit.
        FP reach = innerFace - FigureFields.GetRadius(PlayMatch.Assets.Find<FigureSettings>(PlayMatch.Catalogue.Get(0).FigureSettings)!);
        Assert.True(reach > PlayMatch.Num("4.5"), $"a figure reaches only x {reach}");
    }
}
