/*
 * Sends one dash pass along +y in a six-seat soccer match and prints the ball's path for reading
 * by eye, with no assertion.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;
using Xunit.Abstractions;

namespace Quillon.Simulation.Tests.Figures;

public class ZzExplore2(ITestOutputHelper output)
{
    [Fact]
    public void Explore_pass()
    {
        var m = new PlayMatch(Edition.Soccer, [10, 10, 10, 10, 10, 10]).Start();
        int passer = m.Team(0)[0];
        for (int p = 0; p < 6; p++) if (p != passer) m.Park(p, FP.FromDecimal(-6m + p), FP.FromInt(-10));
        m.Place(passer, FP.Zero, FP.Zero, FP.PiOver2);
        m.PlaceBall(FP.Zero, FP.FromDecimal(0.3m), FP.Zero);
        m.Tick(20);
        // Shows whether the passer really held the ball after the 20 settling ticks; if it prints
        // False, the lines below do not describe a pass.
        output.WriteLine($"ctrl={m.Ball.Controller == m.FigureOf(passer)}");
        m.Steer(passer, new FPVector2(FP.Zero, FP.One), dash: true);
        m.Tick(1);
        m.Release(passer);
        for (int i = 0; i < 100; i++)
        {
            m.Tick();
            if (i % 4 == 0) output.WriteLine($"{i} pos={m.BallTransform.Position} h={m.BallVertical.Position} lob={m.Figure(passer).DirectionInputZeroWhenPassStarted} np={m.Figure(passer).NumPasses}");
        }
    }
}
