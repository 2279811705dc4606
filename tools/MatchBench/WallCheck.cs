using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Quillon.Tools.MatchBench;

/// <summary>
/// Watches for figures stuck in a wall: a body (the base radius, not the reach) that overlaps a blocking wall
/// of the map on several samples in a row. A push can press a figure into a wall for a few ticks before the
/// stepper frees it; that is not being stuck.
/// </summary>
public sealed class WallCheck
{
    public const int SampleEvery = 16;
    public const int StuckSamples = 4;

    private readonly int[] _run = new int[Constants.PLAYERS];

    /// <summary>The most figures stuck at once so far.</summary>
    public int Stuck { get; private set; }

    public void Sample(Frame frame)
    {
        int stuck = 0;
        int mask = frame.GetGlobals<_globals_>().WallLayerMask;
        int count = Math.Min(frame.Count<FigureFields>(), _run.Length);
        for (int i = 0; i < count; i++)
        {
            EntityRef figure = frame.EntityOf<FigureFields>(i);
            HitCollection2D hits = Physics2D.OverlapCircle(frame, frame.Get<Transform2D>(figure).Position, FigureFields.PlayerRadius, mask, QueryOptions2D.All);
            bool inWall = false;
            foreach (ref readonly Hit2D hit in hits.AsSpan())
            {
                inWall |= hit.StaticColliderIndex >= 0 && !hit.IsTrigger;
            }

            _run[i] = inWall ? _run[i] + 1 : 0;
            if (_run[i] >= StuckSamples)
            {
                stuck++;
            }
        }

        Stuck = Math.Max(Stuck, stuck);
    }
}
