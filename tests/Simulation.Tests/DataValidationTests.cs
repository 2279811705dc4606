/*
 * Checks the match data loader: hand-built pitches and gameplay settings go straight to the
 * validators in MatchData, while the authored assets are read back by path. Each validation theory
 * wraps its call in a local Check; a null error means Check must return quietly, and otherwise the
 * text must appear in the InvalidDataException it throws. Two further tests cover a geometry
 * helper and the tagged storage of GameplayData. Nothing here runs a match.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests;

public class DataValidationTests
{
    /// <summary>
    /// Only the first team varies. The second is always valid with goal 5, so passing goalId 5
    /// produces the duplicate, while 8 passes and 3 and 99 fail against the real court map.
    /// </summary>
    private static FieldSettings Pitch(int goalId, int corners, int spawnPoints) => new()
    {
        Teams =
        [
            new FieldSettings.Team { Goals = [new FieldSettings.Goal { ID = goalId, AimCorners = new FPVector2[corners] }], SpawnPoints = new FieldSettings.SpawnPoint[spawnPoints] },
            new FieldSettings.Team { Goals = [new FieldSettings.Goal { ID = 5, AimCorners = new FPVector2[2] }], SpawnPoints = new FieldSettings.SpawnPoint[1] },
        ],
    };

    [Theory]
    [InlineData(8, 2, 1, null)]
    [InlineData(8, 1, 1, "aim corners")]
    [InlineData(8, 2, 0, "no spawn points")]
    [InlineData(3, 2, 1, "not on the Goal layer")]
    [InlineData(99, 2, 1, "names no static collider")]
    [InlineData(5, 2, 1, "listed twice")]
    public void A_pitch_is_checked_against_its_map_when_it_loads(int goalId, int corners, int spawnPoints, string? error)
    {
        var assets = TestMatch.LoadAssets();
        var map = assets.FindByPath<Quillon.Lockstep.Physics.PhysicsMap>(MatchData.CourtMapPath);
        void Check() => MatchData.ValidateFieldSettings(Pitch(goalId, corners, spawnPoints), "pitches/Test", map);
        if (error == null)
        {
            Check();
            return;
        }

        var e = Assert.Throws<InvalidDataException>(Check);
        Assert.Contains(error, e.Message);
        Assert.StartsWith("pitches/Test", e.Message);
    }

    [Theory]
    [InlineData(2, 0, "Invalid team size, range is <1,4>. Please fix your gameplay settings.")]
    [InlineData(2, 5, "Invalid team size, range is <1,4>. Please fix your gameplay settings.")]
    [InlineData(3, 2, "exactly 2 teams")]
    [InlineData(2, 4, null)]
    public void Gameplay_settings_outside_the_supported_teams_fail_once_at_load(int teams, int teamPlayers, string? error)
    {
        var settings = new GameplaySettingsFree { Teams = teams, TeamPlayers = teamPlayers };
        void Check() => MatchData.ValidateGameplaySettings(settings, "settings/Test");
        if (error == null)
        {
            Check();
            // Logic and Players are not set by the test: the type supplies Free, and 2 teams of 4
            // give 8 players.
            Assert.Equal(EGameplay.Free, settings.Logic);
            Assert.Equal(8, settings.Players);
            return;
        }

        Assert.Contains(error, Assert.Throws<InvalidDataException>(Check).Message);
    }

    [Fact]
    public void The_authored_settings_load_through_the_games_loader()
    {
        var assets = TestMatch.LoadAssets();
        var duel = assets.FindByPath<GameplaySettingsDuel>(MatchData.DuelPath)!;
        Assert.True(duel.Quillon);
        Assert.Equal(2, duel.TeamPlayers);
        var court = assets.FindByPath<FieldSettings>(MatchData.CourtPath)!;
        Assert.Equal(FP.FromRaw(-514458), court.Teams[0].Goals[0].AimCorners[0].Y);
        Assert.False(assets.FindByPath<GameplaySettingsDuel>(MatchData.DuelSoccerPath)!.Quillon);
    }

    [Fact]
    public void SqDistpointSegment_of_a_zero_length_segment_is_the_squared_distance_to_its_point()
    {
        var a = new FPVector2(FP.One, FP.One);
        // From (1,1) to (4,5) is 3 across and 4 up, so 9 + 16 = 25.
        Assert.Equal(FP.FromInt(25), GameplayFields.SqDistpointSegment(a, a, new FPVector2(FP.FromInt(4), FP.FromInt(5))));
        // The point (2,1) projects inside the segment at (2,0), one unit away.
        Assert.Equal(FP.One, GameplayFields.SqDistpointSegment(FPVector2.Zero, new FPVector2(FP.FromInt(4), FP.Zero), new FPVector2(FP.Two, FP.One)));
    }

    [Fact]
    public void The_union_switches_members_clearing_the_storage()
    {
        var data = new GameplayData();
        Assert.Equal(0, data.Field);
        data.Free.IsActive = true;
        data.Duel.RemainingTime = FP.One;
        // Field has to be read before Free is touched again, because merely accessing a member
        // selects it: the read of Free below clears the storage and turns the tag back to FREE.
        Assert.Equal(GameplayData.DUEL, data.Field);
        Assert.False(data.Free.IsActive);
        Assert.Equal(GameplayData.FREE, data.Field);
    }
}
