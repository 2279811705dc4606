/*
 * Plays whole matches from scripted input and checks that the simulation repeats itself exactly.
 * Run builds a match with a fixed seed and feeds it Script before each tick in which play or
 * scoring is on. One test compares the checksums of two such runs; the other lets the sync test
 * session do the checking within a single run.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests.Ball;

public class PlayDeterminismTests
{
    private static int[] Champions(Edition edition) => edition == Edition.Basketball ? [0, 3, 10, 12] : [1, 6, 9, 11, 15, 17];

    /// <summary>
    /// Every player runs in a slowly turning circle, passes or slides now and then and presses the special,
    /// all as a function of the tick alone, so two runs see the same inputs.
    /// </summary>
    private static void Script(PlayMatch match, int tick)
    {
        int players = match.Session.LocalPlayers.Count;
        for (int p = 0; p < players; p++)
        {
            // Player 1 at tick 10 gets raw angle 15000 + 70000 = 85000; the remainder makes the
            // angle wrap after about 274 ticks.
            FP angle = FP.FromRaw(((tick * 1500L) + (p * 70000L)) % 411774);
            // The offset per player spreads the presses: player 0 dashes at ticks 0 and 70, player
            // 1 at 57 and 127.
            bool dash = (tick + (p * 13)) % 70 == 0;
            bool special = (tick + (p * 29)) % 97 == 0;
            // Works in blocks of 40 ticks: player 0 chases during ticks 0 to 39, player 2 during
            // 40 to 79, player 1 during 80 to 119. The chase reads the ball's position, so a
            // divergence between runs would also feed into later inputs.
            bool toTheBall = (tick / 40 + p) % 3 == 0;
            FPVector2 direction = toTheBall && match.State == EGameplayState.Game
                ? (match.BallTransform.Position - match.Position(p)).Normalized
                : new FPVector2(FPMath.Cos(angle), FPMath.Sin(angle));
            // The last value runs from -100 to 99 and so fits an sbyte.
            match.Steer(p, direction, dash, special, (sbyte)((tick % 200) - 100));
        }
    }

    private static PlayMatch Run(Edition edition, int ticks, bool syncTest = false)
    {
        var match = new PlayMatch(edition, Champions(edition), seed: 4242, syncTest: syncTest);
        for (int t = 0; t < ticks; t++)
        {
            if (match.State is EGameplayState.Game or EGameplayState.Score)
            {
                Script(match, t);
            }

            match.Tick();
        }

        return match;
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void Two_runs_of_a_scripted_match_have_equal_checksums_on_every_tick(Edition edition)
    {
        PlayMatch a = Run(edition, 1500);
        PlayMatch b = Run(edition, 1500);

        Assert.Equal(1500, a.Checksums.Count);
        Assert.Equal(a.Checksums, b.Checksums);
        // Equal checksums would prove little if nobody touched the ball, so the totals below
        // require real play.
        int collections = 0;
        int dashes = 0;
        for (int p = 0; p < a.Session.LocalPlayers.Count; p++)
        {
            collections += a.Figure(p).NumTimesCollectingBall;
            dashes += a.Figure(p).NumPasses + a.Figure(p).NumSlideKicks;
        }

        Assert.True(collections > 0, "the script should make the figures play the ball");
        Assert.True(dashes > 0, "the script should make the figures pass or slide into the ball");
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void The_sync_test_mode_finds_no_divergence_in_a_scripted_match(Edition edition)
    {
        PlayMatch match = Run(edition, 900, syncTest: true);

        // The cast works only because the run asked for syncTest; the count shows that comparisons
        // really took place.
        Assert.True(((SyncTestSession)match.Session).Checks > 300);
        Assert.Contains(match.State, new[] { EGameplayState.Warmup, EGameplayState.Game, EGameplayState.Score, EGameplayState.Replay });
        Assert.NotEqual(FPVector2.Zero, match.Figure(0).DirectionInputHistory[0]);
    }
}
