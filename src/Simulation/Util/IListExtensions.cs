using Quillon.Lockstep.Random;

namespace Darevev;

/// <summary>Small list helpers. None of them takes a lock.</summary>
public static class IListExtensions
{
    public static bool Contains<T>(this IList<T> list, T item) => list.Contains(item);

    public static void AddUnique<T>(this IList<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    public static int SafeCount<T>(this IList<T>? list) => list == null ? 0 : list.Count;

    public static T? LastOrDefault<T>(this IList<T>? list) => list.SafeCount() == 0 ? default : list![list.Count - 1];

    /// <summary>
    /// Removes the element at index by moving the last element into its place; the order of the others
    /// is not kept. For a list of ints this overload wins over the one that removes an item.
    /// </summary>
    public static void RemoveBySwap<T>(this IList<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Removes the first element equal to item, by swap; nothing when there is none.</summary>
    public static void RemoveBySwap<T>(this IList<T> list, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], item))
            {
                list.RemoveBySwap(i);
                return;
            }
        }
    }

    /// <summary>Removes the first element the predicate accepts, by swap; nothing when there is none.</summary>
    public static void RemoveBySwap<T>(this IList<T> list, Predicate<T> predicate)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                list.RemoveBySwap(i);
                return;
            }
        }
    }

    /// <summary>
    /// Shuffles with the match's generator: for i from the end down to 1 the element at i swaps with one
    /// drawn from [0, i), so with two or more elements every element moves. The same generator state
    /// gives the same order on every participant.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, ref RNGSession rng)
    {
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = rng.Next(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
