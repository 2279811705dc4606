/*
 * Atomic increments give concurrent callers distinct numbers, starting at 1.
 */
namespace Quillon.Lockstep.Frames;

internal static class ComponentTypeIds
{
    private static int _last;

    public static int Next() => Interlocked.Increment(ref _last);

    public static int Count => Volatile.Read(ref _last);
}
