/*
 * Drives the ball's view by writing ball and gameplay fields into a match frame and stepping a
 * ViewHarness, then reads the result from the driver's sound log, the recorded vibration calls,
 * the trail flags and the orb's stats. Field writes reach the view at the next Step, while a wall
 * hit or a far kick is delivered by calling the event relay or the orb directly. The register's
 * orb is fetched only after a step has run. Sounds and vibrations pile up over a match, so they
 * are mostly compared with a count taken beforehand.
 */
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The ball view on a frozen match: what a collection sounds like, its trails and its possession record.</summary>
public sealed class BallViewTests
{
    private static int Played(ViewHarness match, string clip) => match.Match.Driver.SoundsPlayed.Count(s => s.Clip == clip);

    /// <summary>
    /// Writes the holder into the ball's fields and steps once so that the view sees it;
    /// EntityRef.None makes the ball free. Two calls with the same figure give a step without a
    /// change of holder.
    /// </summary>
    private static void Hold(ViewHarness match, EntityRef holder)
    {
        match.Frame.Get<BallFields>(match.Ball).Controller = holder;
        match.Step();
    }

    /// <summary>The local player collects: one click; passed straight on to another holder: nothing; free, then an opponent collects: a slap.</summary>
    [Fact]
    public void A_collection_sounds_once_and_a_hand_over_not_at_all()
    {
        using var match = new ViewHarness();
        match.Step();
        Hold(match, EntityRef.None);
        // Counted after a step with a free ball, so the next holder is a collection and not a
        // hand-over.
        int clicks = Played(match, "light_click"), slaps = Played(match, "slap_deeper");

        Hold(match, match.FigureOf(0));
        // The second step with the same holder must add no click, because the sound belongs to the
        // change from free to held.
        Hold(match, match.FigureOf(0));
        Assert.Equal((clicks + 1, slaps), (Played(match, "light_click"), Played(match, "slap_deeper")));
        Assert.True(match.Context.Register!.Orb!.IsControlledByLocalPlayer());

        Hold(match, match.FigureOf(2));
        Assert.Equal((clicks + 1, slaps), (Played(match, "light_click"), Played(match, "slap_deeper")));

        // One step with a free ball is the whole difference from the silent hand-over above:
        // figure 2 again takes the ball, but now from nobody, so the slaps rise by one and the
        // clicks stay.
        Hold(match, EntityRef.None);
        Hold(match, match.FigureOf(2));
        Assert.Equal((clicks + 1, slaps + 1), (Played(match, "light_click"), Played(match, "slap_deeper")));
        Assert.False(match.Context.Register!.Orb!.IsControlledByLocalPlayer());
        Assert.Contains("CollectedBall:True", GameVibrations.Instance!.Calls);
    }

    [Theory]
    [InlineData(EGameplayState.Game, 1)]
    [InlineData(EGameplayState.Warmup, 0)]
    [InlineData(EGameplayState.Score, 0)]
    public void A_wall_hit_sounds_only_in_play(EGameplayState state, int sounds)
    {
        using var match = new ViewHarness();
        match.Frame.GetSingleton<GameplayFields>().State = state;
        match.Step();
        // Either clip may answer a hit, so the two counts are added together.
        int before = Played(match, "boing_muted") + Played(match, "boing_shortLoud");
        int shakes = GameVibrations.Instance!.Calls.Count(c => c == "BallHitWall");

        match.Context.Events.OnEventBallHitWall(new EventBallHitWall { Game = match.Session });

        Assert.Equal(before + sounds, Played(match, "boing_muted") + Played(match, "boing_shortLoud"));
        // The vibration is expected in all three states, also in those where the sound is held
        // back.
        Assert.Equal(shakes + 1, GameVibrations.Instance.Calls.Count(c => c == "BallHitWall"));
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.56, true)]
    [InlineData(2.0, true)]
    public void The_in_air_trail_shows_above_the_height_of_a_jump(double height, bool trail)
    {
        using var match = new ViewHarness();
        match.Step();
        match.Frame.Get<BallFields>(match.Ball).Controller = EntityRef.None;
        // The raw value is the height times 65536: 0.5 gives 32768, and 0.56 gives 36700 because
        // the cast drops the fraction. The height is therefore compared to three decimals below.
        match.Frame.Get<Transform2DVertical>(match.Ball).Position = FP.FromRaw((long)(height * 65536));
        match.Step();

        var orb = match.Context.Register!.Orb!;
        Assert.Equal(trail, orb.BallVisual!.BallTailInAir!.Emitting);
        Assert.Equal((float)height, orb.Transform.Position.Y, 3);
    }

    /// <summary>A far kick lights the powerful trail for two seconds of ticks; a second one restarts the two seconds.</summary>
    [Fact]
    public void A_far_kick_lights_the_powerful_trail_for_two_seconds()
    {
        using var match = new ViewHarness();
        match.Step();
        var orb = match.Context.Register!.Orb!;
        Assert.False(orb.IsPowerfulTrailOn);

        orb.KickedBallFar();
        match.Step(60);
        Assert.True(orb.IsPowerfulTrailOn);
        orb.KickedBallFar();
        // Sixty ticks of the first kick are already used up, so without a restart the trail would
        // go out halfway through this wait. It is still lit 119 ticks after the second kick and
        // out at 121.
        match.Step(119);
        Assert.True(orb.IsPowerfulTrailOn);
        match.Step(2);
        Assert.False(orb.IsPowerfulTrailOn);
    }

    [Fact]
    public void The_possession_record_copies_the_simulations_seconds()
    {
        using var match = new ViewHarness();
        match.Step();
        // The ref local writes straight into the frame, so the next step's view update reads the
        // new seconds.
        ref var ball = ref match.Frame.Get<BallFields>(match.Ball);
        ball.SecondsPossessedByTeam0 = FP.FromInt(12);
        // This raw value is 5.5 seconds, so a fraction has to survive the copy as well.
        ball.SecondsPossessedByTeam1 = FP.FromRaw(5 * 65536 + 32768);
        match.Step();

        var stats = match.Context.Register!.Orb!.OrbStats;
        Assert.Equal((FP.FromInt(12), FP.FromRaw(5 * 65536 + 32768)), (stats.SecondsPossessedByTeam0, stats.SecondsPossessedByTeam1));
        match.Step();
        Assert.Equal(FP.FromInt(12), stats.SecondsPossessedByTeam0);
    }
}
