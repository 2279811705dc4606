using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Quillon.Tools.MatchBench;

/// <summary>
/// Watches for figures stuck in a wall: a body (the base radius, not the reach) that overlaps a blocking wall
/// of the map on every sample for 3 s. A push can press a figure a little into a post for a second or two
/// before the stepper frees it; that is reported as the longest overlap, not as being stuck.
/// </summary>
public sealed class WallCheck
{
    public const int SampleEvery = 16;
    public const int StuckSamples = 12;

    private readonly int[] _run = new int[Constants.PLAYERS];

    /// <summary>The most figures stuck at once so far.</summary>
    public int Stuck { get; private set; }

    /// <summary>The longest run of samples on which one figure overlapped a wall, in ticks.</summary>
    public int LongestOverlapTicks { get; private set; }

    public void Sample(FrameView frame)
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
            LongestOverlapTicks = Math.Max(LongestOverlapTicks, _run[i] * SampleEvery);
            if (_run[i] >= StuckSamples)
            {
                stuck++;
            }
        }

        Stuck = Math.Max(Stuck, stuck);
    }
}
