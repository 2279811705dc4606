/*
 * These tests cover how JSON prototypes turn into component records. Prototype.Parse reads the
 * text, and either Materialize fills a record held by the test or AddToEntity puts the component
 * on an entity of a frame. Wrong values throw while parsing, whereas unknown names and lists of
 * the wrong length are collected in Problems and the rest still loads. Entity fields hold link
 * numbers, which a MaterializationContext turns into entity references, so links must be set
 * before materializing.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Prototypes;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Prototypes;

public class SchemaPrototypeTests
{
    /// <summary>
    /// The model is shared by the tests, while each one builds its own Frame from it and so starts
    /// without entities.
    /// </summary>
    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    /// <summary>
    /// Builds a JSON list of vectors whose entries differ, so a misplaced one shows: History(2)
    /// gives [[1, -1.5],[2, -2.5]].
    /// </summary>
    private static string History(int entries) =>
        "[" + string.Join(",", Enumerable.Range(1, entries).Select(i => $"[{i}, -{i}.5]")) + "]";

    [Fact]
    public void A_longer_history_fills_the_fixed_array_and_reports_the_length()
    {
        var prototype = Prototype<FigureFields>.Parse($$"""{ "DirectionInputHistory": {{History(20)}}, "TeamID": 1 }""", "figure-20");
        FigureFields figure = default;
        prototype.Materialize(new Frame(Model), ref figure, new MaterializationContext());
        for (int i = 0; i < 15; i++)
        {
            // Index 0 must hold (1, -1.5) and index 14 must hold (15, -15.5); entries 16 to 20 of
            // the JSON are dropped.
            Assert.Equal(new FPVector2(FP.FromInt(i + 1), -FP.FromInt(i + 1) - FP.One / 2), figure.DirectionInputHistory[i]);
        }

        Assert.Equal(1, figure.TeamID);
        var problem = Assert.Single(prototype.Problems);
        Assert.Contains("DirectionInputHistory has 20 entries, the record holds 15", problem);
    }

    [Fact]
    public void A_shorter_history_added_to_an_entity_leaves_the_rest_at_zero()
    {
        var prototype = Prototype<FigureFields>.Parse($$"""{ "DirectionInputHistory": {{History(10)}} }""", "figure-10");
        var frame = new Frame(Model);
        EntityRef e = frame.Create();
        Assert.True(prototype.AddToEntity(frame, e, new MaterializationContext()));
        ref FigureFields figure = ref frame.Get<FigureFields>(e);
        // Ten entries fill indexes 0 to 9, so index 9 holds the last one given and 10 to 14 were
        // not named by the JSON.
        Assert.Equal(FP.FromInt(10), figure.DirectionInputHistory[9].X);
        for (int i = 10; i < 15; i++)
        {
            Assert.Equal(FPVector2.Zero, figure.DirectionInputHistory[i]);
        }

        Assert.Contains(prototype.Problems, p => p.Contains("has 10 entries, the record holds 15"));
    }

    [Fact]
    public void Add_to_entity_is_true_only_when_the_component_is_new()
    {
        var prototype = Prototype<FigureFields>.Parse("""{ "TeamID": 1, "Energy": 2.5 }""", "figure");
        var frame = new Frame(Model);
        EntityRef e = frame.Create();
        var context = new MaterializationContext();
        Assert.True(prototype.AddToEntity(frame, e, context));
        // Changing the value first shows that the second call, though it returns false, still
        // writes the prototype's TeamID of 1 over the existing component.
        frame.Get<FigureFields>(e).TeamID = 0;
        Assert.False(prototype.AddToEntity(frame, e, context));
        Assert.Equal(1, frame.Get<FigureFields>(e).TeamID);
        Assert.Equal(FP.FromInt(5) / 2, frame.Get<FigureFields>(e).Energy);
        // With no entity to add to, the result is also false, and the call does not throw.
        Assert.False(prototype.AddToEntity(frame, EntityRef.None, context));
    }

    [Theory]
    [InlineData("DUEL", GameplayData.DUEL)]
    [InlineData("FREE", GameplayData.FREE)]
    public void The_union_member_is_chosen_by_name(string member, int selector)
    {
        // The JSON carries data for both members on purpose, so only the Member name can decide
        // which one ends up selected.
        var prototype = Prototype<GameplayFields>.Parse($$"""
            { "GameplayData": { "Member": "{{member}}", "Duel": { "RemainingTime": 90 }, "Free": { "IsActive": true } } }
            """, "gameplay");
        GameplayFields gameplay = default;
        // RemainingOvertime is absent from the JSON. Its 3 must survive in the DUEL case, which
        // shows that materializing fills the record in place rather than starting from zero.
        gameplay.GameplayData.Duel.RemainingOvertime = FP.FromInt(3);
        prototype.Materialize(new Frame(Model), ref gameplay, new MaterializationContext());
        Assert.Equal(selector, gameplay.GameplayData.Field);
        if (selector == GameplayData.DUEL)
        {
            Assert.Equal(FP.FromInt(90), gameplay.GameplayData.Duel.RemainingTime);
            Assert.Equal(FP.FromInt(3), gameplay.GameplayData.Duel.RemainingOvertime);
        }
        else
        {
            Assert.True(gameplay.GameplayData.Free.IsActive);
        }
    }

    /// <summary>
    /// An unknown name is reported as a problem, while an empty or absent one is accepted silently.
    /// In all three cases the union keeps what it held.
    /// </summary>
    [Theory]
    [InlineData("""{ "GameplayData": { "Member": "TOURNEY" } }""", true)]
    [InlineData("""{ "GameplayData": { "Member": "" } }""", false)]
    [InlineData("""{ "GameplayData": { } }""", false)]
    public void An_unknown_or_missing_member_leaves_the_union_unchanged(string json, bool reported)
    {
        var prototype = Prototype<GameplayFields>.Parse(json, "gameplay");
        GameplayFields gameplay = default;
        // The 7 tells a union that was left alone from one that was reset to zero.
        gameplay.GameplayData.Duel.RemainingTime = FP.FromInt(7);
        prototype.Materialize(new Frame(Model), ref gameplay, new MaterializationContext());
        Assert.Equal(GameplayData.DUEL, gameplay.GameplayData.Field);
        Assert.Equal(FP.FromInt(7), gameplay.GameplayData.PeekDuel.RemainingTime);
        Assert.Equal(reported, prototype.Problems.Any(p => p.Contains("unknown union member \"TOURNEY\"")));
    }

    [Fact]
    public void Entity_links_resolve_through_the_context_and_nested_records_fill_field_by_field()
    {
        var prototype = Prototype<GameplayFields>.Parse("""
            {
              "Settings": "settings/GameplaySettingsDuel",
              "closestPlayerTeam": [1, -1],
              "Teams": [ { "ID": 4, "Players": [ { "Player": 2, "Ghost": 0, "Statistics": { "Goals": 3 } } ] } ]
            }
            """, "gameplay");
        var frame = new Frame(Model);
        var context = new MaterializationContext();
        var first = frame.Create();
        var second = frame.Create();
        // The numbers in entity fields are keys into these links. closestPlayerTeam [1, -1]
        // therefore becomes second and then EntityRef.None, and Ghost 0 becomes first. The Player
        // field is not a link: its 2 goes straight to PlayerRef.FromValue.
        context.SetLink(0, first);
        context.SetLink(1, second);
        GameplayFields gameplay = default;
        // The JSON lists one team out of two, so this 9 must still be there afterwards: a short
        // list leaves the later elements as they were.
        gameplay.Teams[1].ID = 9;
        prototype.Materialize(frame, ref gameplay, context);
        Assert.Equal(AssetId.FromPath("settings/GameplaySettingsDuel").Id, gameplay.Settings.Id.Id);
        Assert.Equal(second, gameplay.closestPlayerTeam[0]);
        Assert.Equal(EntityRef.None, gameplay.closestPlayerTeam[1]);
        Assert.Equal(4, gameplay.Teams[0].ID);
        Assert.Equal(PlayerRef.FromValue(2), gameplay.Teams[0].Players[0].Player);
        Assert.Equal(first, gameplay.Teams[0].Players[0].Ghost);
        Assert.Equal(3, gameplay.Teams[0].Players[0].Statistics.Goals);
        Assert.Equal(9, gameplay.Teams[1].ID);
        Assert.Contains(prototype.Problems, p => p.Contains("Teams has 1 entries, the record holds 2"));
        Assert.Contains(prototype.Problems, p => p.Contains("Players has 1 entries, the record holds 4"));
    }

    [Fact]
    public void Flags_kept_one_by_one_take_the_list_in_turn()
    {
        // Three flags are given for eight places, and they differ so that a shifted or repeated
        // element would be noticed. Controller 0 is a link number, not a player.
        var prototype = Prototype<BallFields>.Parse("""{ "InCollectRange": [true, false, true], "InGoal": true, "Controller": 0 }""", "ball");
        BallFields ball = default;
        var frame = new Frame(Model);
        var context = new MaterializationContext();
        context.SetLink(0, frame.Create());
        prototype.Materialize(frame, ref ball, context);
        Assert.True(ball.InCollectRange[0]);
        Assert.False(ball.InCollectRange[1]);
        Assert.True(ball.InCollectRange[2]);
        Assert.True(ball.InGoal);
        Assert.Equal(context.Resolve(0), ball.Controller);
        Assert.Contains(prototype.Problems, p => p.Contains("InCollectRange has 3 entries, the record holds 8"));
    }

    /// <summary>
    /// The rows are text for an integer, a boolean for a fixed-point number, a vector with one
    /// component, a link number that is refused, and JSON that ends early. The last has no field to
    /// blame, so its message says malformed instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "TeamID": "one" }""", "FigureFields.TeamID")]
    [InlineData("""{ "Energy": true }""", "FigureFields.Energy")]
    [InlineData("""{ "PassDirection": [1] }""", "FigureFields.PassDirection")]
    [InlineData("""{ "Owner": 5000 }""", "FigureFields.Owner")]
    [InlineData("""{ "TeamID": 1 """, "malformed")]
    public void A_wrong_value_fails_the_load_naming_the_field(string json, string named)
    {
        // Parse itself throws, before any frame or context is involved, and the message must also
        // carry the name passed as its second argument.
        var error = Assert.Throws<InvalidDataException>(() => Prototype<FigureFields>.Parse(json, "bad"));
        Assert.Contains(named, error.Message);
        Assert.Contains("'bad'", error.Message);
    }

    [Fact]
    public void An_unknown_field_is_reported_and_the_rest_still_loads()
    {
        // Field names are case-sensitive: TeamId does not match TeamID. That is only a reported
        // problem, so Logo still receives its 3.
        var prototype = Prototype<FigureFields>.Parse("""{ "TeamId": 1, "Logo": 3 }""", "typo");
        FigureFields figure = default;
        prototype.Materialize(new Frame(Model), ref figure, new MaterializationContext());
        Assert.Equal(3, figure.Logo);
        Assert.Contains(prototype.Problems, p => p.Contains("FigureFields has no field TeamId"));
    }
}
