/*
 * Checks the static champion data the menus show: base values, level bonuses, body flags, rated
 * attributes, translated labels and portraits. Most tests first build an AppTestHost, often only
 * for its side effects, because the ChampionInfo getters and PlayerJSON.Instance take their
 * context from it. The edition passed to the host matters, as it changes slide distances and the
 * portrait list. Attribute ratings compare a champion with Kicker, so the table of Kicker's own
 * values is the yardstick for the table of other champions after it.
 */
using Quillon.Engine.Geometry;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Schema;
using static Quillon.Game.Progression.Champions.BattlerAttribute;
using C = Quillon.Game.Progression.Champions.ChampionInfo.Character;

namespace Quillon.Game.Tests.Progression;

public sealed class ChampionInfoTests
{
    /// <summary>The menus' catalogue and the match's authored one must not drift apart: a champion shown with one attack plays with another.</summary>
    [Fact]
    public void Every_champion_has_the_same_name_member_and_base_values_as_the_authored_catalogue()
    {
        var catalogue = PlayJson.Read<ChampionCatalogue>(GameHost.DataRoot(), ChampionData.CataloguePath);

        // The loop below walks only the authored entries, so the totals are compared first to
        // catch a champion that exists on the menus' side alone.
        Assert.Equal(catalogue.Champions.Length, ChampionInfo.TotalChampions());
        foreach (ChampionEntry entry in catalogue.Champions)
        {
            var character = (ChampionInfo.Character)entry.Character;
            // The character number stands on both sides on purpose: it cannot differ, but it names
            // the champion when another value does.
            Assert.Equal(
                (entry.Character, entry.Member, entry.Name, entry.BaseRecovery, entry.BaseAttack),
                (entry.Character, character.ToString(), ChampionInfo.GetChampName(character),
                    ChampionInfo.GetChampBaseRecovery(character), ChampionInfo.GetChampBaseAttack(character)));
        }
    }

    // Bonuses are the base's 2.5 % rounded halves to even: 500 gives 12, 900 gives 22, 2100 gives 52, 300 gives 8.
    [Theory]
    [InlineData(C.Kicker, 25, 12, false, false, false, 59)]
    [InlineData(C.Runner, 15, 8, true, false, true, 32)]
    [InlineData(C.KickerEvil, 50, 48, false, false, false, 83)]
    [InlineData(C.Hoopster, 21, 20, false, false, true, 72)]
    [InlineData(C.Swimmer, 25, 40, true, false, false, 59)]
    [InlineData(C.Athlete, 38, 50, false, false, false, 50)]
    [InlineData(C.Wrestler, 24, 52, true, false, false, 83)]
    [InlineData(C.Football, 28, 30, false, false, true, 44)]
    [InlineData(C.Decathlon, 18, 22, false, false, false, 46)]
    [InlineData(C.Karate, 21, 75, false, true, false, 71)]
    [InlineData(C.Boxer, 28, 52, true, true, true, 50)]
    [InlineData(C.Tennis, 20, 28, true, false, false, 16)]
    [InlineData(C.Rugby, 125, 30, false, false, false, 61)]
    [InlineData(C.Surfer, 25, 28, false, true, true, 61)]
    [InlineData(C.Racer, 50, 10, true, false, false, 38)]
    [InlineData(C.Yoga, 35, 12, true, false, false, 59)]
    [InlineData(C.Baseball, 21, 30, false, false, false, 74)]
    [InlineData(C.Skater, 25, 25, false, false, false, 59)]
    public void Each_champion_has_its_level_bonuses_body_flags_road_place_and_pass_rating(
        ChampionInfo.Character champion, int recoveryBonus, int attackBonus, bool female, bool small, bool trophyRoad, int pass)
    {
        // The host is built for its effect on PlayerJSON.Instance, which the trophy road check
        // reads.
        _ = new AppTestHost();
        // The last value needs no column of its own: Boxer is the one champion whose pass aimer is
        // curved.
        Assert.Equal(
            (recoveryBonus, attackBonus, female, small, trophyRoad, pass, champion == C.Boxer),
            (ChampionInfo.GetChampRecoveryUpgradeLevelBonus(champion), ChampionInfo.GetChampAttackUpgradeLevelBonus(champion),
                ChampionInfo.GetChampIsFemale(champion), ChampionInfo.GetChampIsSmall(champion), PlayerJSON.Instance.IsInTrophyRoad((int)champion),
                ChampionInfo.GetChampPass(champion), ChampionInfo.GetChampPassAimerIsCurved(champion)));
        // Level 1 carries no bonus, so the stats at that level must equal the base values.
        Assert.Equal(
            (ChampionInfo.GetChampBaseAttack(champion), ChampionInfo.GetChampBaseRecovery(champion)),
            (ChampionInfo.GetChampAttack(champion, 1), ChampionInfo.GetChampRecovery(champion, 1)));
    }

    /// <summary>
    /// A level adds the rounded bonus once for each step above 1. Kicker at level 10 has 500 + 9 ×
    /// 12 = 608 attack and 1000 + 9 × 25 = 1225 recovery; Wrestler at level 2 has 2100 + 52 = 2152
    /// and 950 + 24 = 974.
    /// </summary>
    [Theory]
    [InlineData(C.Kicker, 1, 500, 1000)]
    [InlineData(C.Kicker, 10, 608, 1225)]
    [InlineData(C.Rugby, 10, 1470, 6125)]
    [InlineData(C.Wrestler, 2, 2152, 974)]
    public void The_stats_without_a_level_are_those_of_the_players_upgrade_level(ChampionInfo.Character champion, int level, int attack, int recovery)
    {
        _ = new AppTestHost();
        // A fresh record stands at level 1, so the increase is one less than the level wanted, and
        // 0 for the first row.
        PlayerJSON.Instance.IncreaseUpgradeLevel((int)champion, level - 1);

        Assert.Equal((attack, recovery), (ChampionInfo.GetChampAttack(champion), ChampionInfo.GetChampRecovery(champion)));
    }

    /// <summary>
    /// Each key is both the name used in the test rows and the exact English label the getter must
    /// return, so changing a label means changing its key and rows too.
    /// </summary>
    private static readonly Dictionary<string, Func<ChampionInfo.Character, BattlerAttribute>> Getters = new()
    {
        ["Move speed"] = ChampionInfo.GetSpeed,
        ["Acceleration"] = ChampionInfo.GetAcceleration,
        ["Rotate speed"] = ChampionInfo.GetRotateSpeed,
        ["Move speed with ball"] = ChampionInfo.GetSpeedWithBall,
        ["Rotate speed with ball"] = ChampionInfo.GetRotateSpeedWithBall,
        ["Kick power"] = ChampionInfo.GetPassPower,
        ["Lob pass height"] = ChampionInfo.GetLobPassHeight,
        ["Kick delay"] = ChampionInfo.GetPassDelay,
        ["Size"] = ChampionInfo.GetSize,
        ["Telekinetic ball magnet"] = ChampionInfo.GetMagnet,
        ["Kick curve"] = ChampionInfo.GetSpin,
        ["Slide speed"] = ChampionInfo.GetSlideSpeed,
        ["Slide distance"] = ChampionInfo.GetSlideDistance,
        ["Slide start delay"] = ChampionInfo.GetSlideStartDelay,
        ["Slide end delay"] = ChampionInfo.GetSlideEndDelay,
        ["Slide kick power"] = ChampionInfo.GetSlideShootPower,
        ["Slide kick height"] = ChampionInfo.GetSlideShootHeight,
    };

    // The first champion against itself: every comparison ties, except the size rule (a tie is above -0.05) and the
    // rules that do not compare. The values are the authored ones, as the details list shows them.
    [Theory]
    [InlineData("Move speed", 5f, Rating.Average)]
    [InlineData("Acceleration", 40f, Rating.Average)]
    [InlineData("Rotate speed", 12f, Rating.Average)]
    [InlineData("Move speed with ball", 4.5f, Rating.Average)]
    [InlineData("Rotate speed with ball", 10f, Rating.Average)]
    [InlineData("Kick power", 8f, Rating.Average)]
    [InlineData("Lob pass height", 9f, Rating.Average)]
    [InlineData("Kick delay", 0.03f, Rating.Average)]
    [InlineData("Size", 3f, Rating.Good)]
    [InlineData("Telekinetic ball magnet", 0f, Rating.Average)]
    [InlineData("Kick curve", 0f, Rating.Average)]
    [InlineData("Slide speed", 9f, Rating.Average)]
    [InlineData("Slide distance", 0.8955f, Rating.Average)]
    [InlineData("Slide start delay", 0.12f, Rating.Average)]
    [InlineData("Slide end delay", 0.35f, Rating.Average)]
    [InlineData("Slide kick power", 0.5479f, Rating.Average)]
    [InlineData("Slide kick height", 3f, Rating.Good)]
    public void The_first_champion_rated_against_itself(string term, float value, Rating rating)
    {
        // The soccer edition is required here, because basketball would replace Kicker's slide
        // distance of 0.8955 with 0.1.
        _ = new AppTestHost(basketball: false);
        var attribute = Getters[term](C.Kicker);

        Assert.Equal((term, rating), (attribute.label, attribute.rating));
        // Three decimals are compared, since values such as 0.8955 and 0.5479 are rounded in the
        // rows.
        Assert.Equal(value, attribute.val, 3);
    }

    /// <summary>
    /// Each rating follows from Kicker's value above: a speed of 5.75 beats 5 and 4.5 falls short
    /// of it. Size 2.85 is 0.15 below 3, past the 0.05 allowed, so it is bad. The two basketball
    /// rows both show 0.1 and therefore tie as average, though the same champions rate good and bad
    /// in soccer.
    /// </summary>
    [Theory]
    [InlineData("Move speed", C.Runner, false, 5.75f, Rating.Good)]
    [InlineData("Move speed", C.Rugby, false, 4.5f, Rating.Bad)]
    [InlineData("Size", C.Runner, false, 2.85f, Rating.Bad)]
    [InlineData("Size", C.Wrestler, false, 3.3f, Rating.Good)]
    [InlineData("Telekinetic ball magnet", C.Tennis, false, 1.2f, Rating.Good)]
    [InlineData("Kick curve", C.Boxer, false, 0.04f, Rating.Good)]
    [InlineData("Slide speed", C.Football, false, 10.35f, Rating.Good)]
    [InlineData("Slide kick power", C.Baseball, false, 0.6849f, Rating.Good)]
    [InlineData("Lob pass height", C.Hoopster, false, 10.8f, Rating.Good)]
    [InlineData("Slide distance", C.Swimmer, false, 2.189f, Rating.Good)]
    [InlineData("Slide distance", C.Runner, false, 0.199f, Rating.Bad)]
    [InlineData("Slide distance", C.Swimmer, true, 0.1f, Rating.Average)]
    [InlineData("Slide distance", C.Runner, true, 0.1f, Rating.Average)]
    public void Other_champions_are_rated_by_their_attribute_rule(string term, ChampionInfo.Character champion, bool basketball, float value, Rating rating)
    {
        _ = new AppTestHost(basketball);
        var attribute = Getters[term](champion);

        Assert.Equal(rating, attribute.rating);
        Assert.Equal(value, attribute.val, 3);
    }

    [Fact]
    public void In_the_basketball_edition_every_slide_distance_is_the_floor_of_one_tenth()
    {
        _ = new AppTestHost(basketball: true);

        // Kicker is floored to 0.1 as well, so nobody differs from the yardstick and all ratings
        // are average.
        Assert.All(Enum.GetValues<ChampionInfo.Character>(), c => Assert.Equal((0.1f, Rating.Average), (ChampionInfo.GetSlideDistance(c).val, ChampionInfo.GetSlideDistance(c).rating)));
    }

    [Fact]
    public void A_kick_delay_of_the_usual_windup_shows_exactly_nought_and_a_longer_one_rates_bad()
    {
        var host = new AppTestHost();
        var assets = new AssetDatabase();
        ChampionData.LoadAll(GameHost.DataRoot(), assets);
        var catalogue = assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath)!;
        // Only Kicker's windup is changed, to 0.17 s. The delay shown is what exceeds that usual
        // windup, so Kicker drops from the 0.03 of the earlier table to 0 and becomes a stricter
        // yardstick.
        assets.Find<FigureSettings>(catalogue.Get((int)C.Kicker).FigureSettings)!.PassWindupSeconds = FP.Parse("0.17");
        // The edited assets must be registered with the engine before the getters run, or they
        // would not see the new windup.
        host.Engine.SetService(assets);

        var usual = ChampionInfo.GetPassDelay(C.Kicker);
        var slower = ChampionInfo.GetPassDelay(C.Runner);

        // Nought is compared without tolerance, so a tiny remainder left by the subtraction would
        // fail the test.
        Assert.Equal((0f, Rating.Average), (usual.val, usual.rating));
        // For a delay more is worse: Runner's 0.03 was average against an equal Kicker and is bad
        // against 0.
        Assert.Equal(Rating.Bad, slower.rating);
        Assert.Equal(0.03f, slower.val, 4);
    }

    [Theory]
    [InlineData("Spanish", C.Kicker, "Velocidad de movimiento")]
    [InlineData("French", C.Kicker, "Vitesse de déplacement")]
    [InlineData("English", C.Kicker, "Move speed")]
    public void Labels_are_translated(string language, ChampionInfo.Character champion, string label)
    {
        var host = new AppTestHost();
        // The language is loaded before the getter is called, because the label is translated when
        // the attribute is made.
        host.UseTranslations(language);

        Assert.Equal(label, ChampionInfo.GetSpeed(champion).label);
    }

    [Fact]
    public void A_magnet_label_is_the_coloured_english_term_in_every_language_and_no_magnet_is_translated()
    {
        var host = new AppTestHost();
        host.UseTranslations("Spanish");

        // Yoga has a magnet, so its label is the English term inside a colour tag even in Spanish;
        // Kicker has none and gets the plain translated label.
        Assert.Equal("<color=#FFA902>Telekinetic ball magnet</color>", ChampionInfo.GetMagnet(C.Yoga).label);
        Assert.NotEqual("Telekinetic ball magnet", ChampionInfo.GetMagnet(C.Kicker).label);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Portraits_come_from_the_running_editions_list(bool basketball)
    {
        _ = new AppTestHost(basketball);
        // Each sprite gets its own shade from its index, with 17 as the divisor because 18
        // champions run from 0 to 17.
        var images = ChampionImages.FromAccents(i => new Color(i / 17f, 0.5f, 0.5f, 1f));
        var list = basketball ? images.bballerSprites : images.championSprites;

        // Identity is compared, not looks, so a sprite from the other edition's list would fail.
        Assert.All(Enumerable.Range(0, ChampionInfo.TotalChampions()), i => Assert.Same(list[i], images.GetSprite(i)));
        // The two lists must hold different sprites, or the check above would pass whichever list
        // was used.
        Assert.NotSame(images.championSprites[3], images.bballerSprites[3]);
        // A list of 17 is one short of the 18 champions, and the constructor refuses it.
        Assert.Throws<ArgumentException>(() => new ChampionImages(images.championSprites.Take(17).ToList(), images.bballerSprites));
    }
}
