/*
 * Counts seconds from its own construction with Stopwatch, so system clock changes don't affect
 * it.
 */
using System.Diagnostics;

namespace Quillon.Engine.Core;

public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
