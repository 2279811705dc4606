/*
 * Checks what the match takes from the framework: the order of systems, the seeded random
 * generator, the connection flags, and the shuffle and sort helpers working on a frame. Most tests
 * use a match that has only been constructed, so its generator still stands at the seed. Expected
 * random results come from a separate RNGSession or a copy of the frame's, advanced by the same
 * draws.
 */
using Darevev;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Random;
using Quillon.Lockstep.Systems;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Util;

namespace Quillon.Simulation.Tests;

public class MatchFrameworkTests
{
    private static readonly AssetDatabaseHolder Data = new();

    [Fact]
    public void The_match_runs_the_framework_s_six_systems_before_its_own()
    {
        var systems = SystemSetup.CreateSystems(null, new Lockstep.Sessions.SessionConfig());
        // Compares exact types in sequence, so an added, missing or reordered system fails the
        // test.
        Assert.Equal(
            new[]
            {
                typeof(CullingSystem2D), typeof(PhysicsSystem2D), typeof(DebugCommandSystem), typeof(NavigationSystem),
                typeof(EntityPrototypeSystem), typeof(PlayerConnectedSystem), typeof(GameSystem),
            },
            systems.Select(s => s.GetType()));
    }

    [Fact]
    public void The_rules_draw_from_the_framework_s_generator_seeded_with_the_match_seed()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets, seed: 4242), Data.Assets, [0]);
        var frame = match.Frame;
        var expected = new RNGSession(4242);
        Assert.Equal(expected, frame.RNG());
        Assert.Equal(expected.Next(0, 1 << 30), frame.RNG().Next(0, 1 << 30));
        // The draw made through frame.RNG() must show up in the globals, which proves that it
        // advanced the stored generator and not a copy.
        Assert.Equal(expected, frame.FrameworkGlobals.RngSession);
    }

    [Fact]
    public void Two_matches_with_the_same_seed_agree_and_the_seats_see_their_players_connect()
    {
        var a = new TestMatch(TestMatch.Basketball(Data.Assets, seed: 5), Data.Assets, [0, 2]);
        var b = new TestMatch(TestMatch.Basketball(Data.Assets, seed: 5), Data.Assets, [0, 2]);
        a.Tick(120);
        b.Tick(120);
        Assert.Equal(a.Checksums, b.Checksums);
        // One character per player slot, with 1 for connected: slots 0 and 2 joined, so the first
        // and third are set.
        Assert.Equal("101000000", a.Frame.FrameworkGlobals.PlayerConnections.ToString());
    }

    [Fact]
    public void Shuffle_over_the_frame_uses_and_advances_the_frame_s_generator()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets, seed: 77), Data.Assets, [0]);
        var frame = match.Frame;
        // Has to be copied before the frame's shuffle, so that both shuffles start from the same
        // generator state.
        var copy = frame.RNG();
        var expected = new List<int> { 1, 2, 3, 4, 5, 6 };
        expected.Shuffle(ref copy);
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        list.Shuffle(frame);
        Assert.Equal(expected, list);
        Assert.Equal(copy, frame.RNG());
        // Rules out a shuffle that draws nothing, for which the two equalities above would hold as
        // well.
        Assert.NotEqual(new RNGSession(77), frame.RNG());
    }

    [Fact]
    public void Sort_over_the_frame_reads_ball_distances_and_bot_flags()
    {
        var match = new TestMatch(TestMatch.Basketball(Data.Assets), Data.Assets, [0]);
        var frame = match.Frame;
        var figures = new List<EntityRef>();
        int[] distances = [5, 1, 3];
        foreach (var d in distances)
        {
            var e = frame.Create();
            frame.Add(e, new FigureFields { BallDistance = FP.FromInt(d) });
            figures.Add(e);
        }

        var sorted = SortHelper.Sort(frame, figures, byBallDistance: true);
        Assert.Same(figures, sorted);
        // Shifting out the 16 fractional bits leaves the whole number: a distance of 3 is raw
        // 196608, and 196608 >> 16 is 3.
        Assert.Equal(new long[] { 1, 3, 5 }, sorted.Select(e => frame.Get<FigureFields>(e).BallDistance.RawValue >> 16));

        var seats = Enumerable.Range(0, frame.Count<GhostFields>()).Select(frame.EntityOf<GhostFields>).ToList();
        // Get gives access to the stored component, so this marks the third seat in the frame
        // itself. The sort must then bring that seat to the front.
        frame.Get<GhostFields>(seats[2]).IsAI = true;
        SortHelper.Sort(frame, seats, byBallDistance: false);
        Assert.True(frame.Get<GhostFields>(seats[0]).IsAI);
        Assert.All(seats.Skip(1), s => Assert.False(frame.Get<GhostFields>(s).IsAI));
    }
}
