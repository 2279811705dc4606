namespace Quillon.Simulation.Util;

/// <summary>
/// In-place quicksort of figure or seat lists: by ball distance ascending, or bots before humans.
/// Equal items may end in any order, but always the same order for the same input.
/// </summary>
public static class SortHelper
{
    public static IList<T> Sort<TFrame, T>(TFrame frame, IList<T> list, bool byBallDistance)
        where TFrame : ISortHelperFrame<T>
    {
        if (list.Count > 1)
        {
            SortQuick(frame, list, 0, list.Count - 1, byBallDistance);
        }
        return list;
    }

    public static void SortQuick<TFrame, T>(TFrame frame, IList<T> list, int left, int right, bool byBallDistance)
        where TFrame : ISortHelperFrame<T>
    {
        while (left < right)
        {
            var pivot = Partition(frame, list, left, right, byBallDistance);
            // Recurse into the smaller side so a sorted list cannot exhaust the stack.
            if (pivot - left < right - pivot)
            {
                SortQuick(frame, list, left, pivot - 1, byBallDistance);
                left = pivot + 1;
            }
            else
            {
                SortQuick(frame, list, pivot + 1, right, byBallDistance);
                right = pivot - 1;
            }
        }
    }

    /// <summary>Partitions around the first element of the range and returns where it ends.</summary>
    public static int Partition<TFrame, T>(TFrame frame, IList<T> list, int left, int right, bool byBallDistance)
        where TFrame : ISortHelperFrame<T>
    {
        var pivot = list[left];
        var store = left;
        for (var i = left + 1; i <= right; i++)
        {
            var order = byBallDistance ? ComparerBallDistance(frame, list[i], pivot) : ComparerGhost(frame, list[i], pivot);
            if (order < 0)
            {
                store++;
                (list[store], list[i]) = (list[i], list[store]);
            }
        }
        (list[left], list[store]) = (list[store], list[left]);
        return store;
    }

    /// <summary>Figures by <c>BallDistance</c>, nearest first.</summary>
    public static int ComparerBallDistance<TFrame, T>(TFrame frame, T a, T b)
        where TFrame : ISortHelperFrame<T>
    {
        var da = frame.GetBallDistance(a);
        var db = frame.GetBallDistance(b);
        return da < db ? -1 : da > db ? 1 : 0;
    }

    /// <summary>Seats: a bot comes before a human; two of a kind are equal.</summary>
    public static int ComparerGhost<TFrame, T>(TFrame frame, T a, T b)
        where TFrame : ISortHelperFrame<T>
    {
        var aiA = frame.GetIsAI(a);
        var aiB = frame.GetIsAI(b);
        if (aiA == aiB)
        {
            return 0;
        }
        return aiA ? -1 : 1;
    }
}
