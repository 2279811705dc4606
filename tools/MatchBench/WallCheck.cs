using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Quillon.Tools.MatchBench;

/// <summary>Finds figures whose body (the base radius, not the reach) overlaps a blocking wall of the map.</summary>
public static class WallCheck
{
    public static int FiguresInsideWalls(Frame frame)
    {
        int stuck = 0;
        int mask = frame.GetGlobals<_globals_>().WallLayerMask;
        int count = frame.Count<FigureFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef figure = frame.EntityOf<FigureFields>(i);
            HitCollection2D hits = Physics2D.OverlapCircle(frame, frame.Get<Transform2D>(figure).Position, FigureFields.PlayerRadius, mask, QueryOptions2D.All);
            foreach (ref readonly Hit2D hit in hits.AsSpan())
            {
                if (hit.StaticColliderIndex >= 0 && !hit.IsTrigger)
                {
                    stuck++;
                    break;
                }
            }
        }

        return stuck;
    }
}
