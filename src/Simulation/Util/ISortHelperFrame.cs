using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Util;

/// <summary>
/// What <see cref="SortHelper"/> reads from the frame about each item: the figure's distance to the
/// ball and whether the seat is a bot. A small struct over the frame implements it, so sorting neither
/// boxes nor allocates.
/// </summary>
public interface ISortHelperFrame<in T>
{
    FP GetBallDistance(T item);

    bool GetIsAI(T item);
}
