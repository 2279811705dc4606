/*
 * Prints how many points one shot scores from each of ten floor positions under three ball drags,
 * and asserts nothing. Every shot gets a fresh match, so no result depends on the one before. The
 * drag is written to the prototype held by PlayMatch.Assets, which outlives the matches, so the
 * saved value is put back after the sweep.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Schema;
using Xunit.Abstractions;

namespace Quillon.Simulation.Tests.Figures;

public class ZzExplore(ITestOutputHelper output)
{
    [Fact]
    public void Explore_shots()
    {
        var proto = PlayMatch.Assets.FindByPath<BallPrototype>(BallData.BasketballPrototypePath)!;
        FP saved = proto.Drag;
        foreach (var drag in new[] { 1.6m, 1.7m, 1.8m })
        {
            proto.Drag = FP.FromDecimal(drag);
            string line = $"drag {drag}:";
            foreach (var (x, y) in new[] { (0m, 6.5m), (0.0m, 5.5m), (1.5m, 4.0m), (0m, 1.9m), (0m, 1.5m), (5.4m, 6.5m), (-5.4m, 7.6m), (2m, 7m), (3m, 3.5m), (5.4m, 5m) })
            {
                var m = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
                int shooter = m.Team(0)[0];
                for (int p = 0; p < 4; p++) if (p != shooter) m.Park(p, FP.FromDecimal(-4.5m + p), FP.FromInt(-8));
                FP px = FP.FromDecimal(x), py = FP.FromDecimal(y);
                m.Place(shooter, px, py, FP.PiOver2);
                m.PlaceBall(px, py + FP.FromDecimal(0.3m), FP.Zero);
                m.Tick(20);
                m.Steer(shooter, FPVector2.Zero, special: true);
                m.Tick(1);
                m.Release(shooter);
                // A shot that never takes the state out of Game is given up after 200 ticks and
                // printed with whatever points were counted.
                for (int i = 0; i < 200 && m.State == EGameplayState.Game; i++) m.Tick();
                line += $" ({x},{y})={m.Figure(shooter).NumPoints}";
            }
            output.WriteLine(line);
        }
        proto.Drag = saved;
    }
}
