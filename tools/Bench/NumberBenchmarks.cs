/*
 * Compares fixed-point operations with a plain long multiply over the same kind of loop. Setup
 * fills the operand arrays once before the timed runs, and the benchmarks only read them, so their
 * order does not matter. Each benchmark walks one or two arrays and returns the sum of the raw
 * results, which keeps the work observable.
 */
using BenchmarkDotNet.Attributes;
using Quillon.Lockstep.Numerics;

namespace Quillon.Tools.Bench;

/// <summary>
/// Fixed-point throughput on one core: every operation reads its operands from arrays and the results
/// are summed, so the work can be neither hoisted nor folded away. The plain long multiply is the baseline.
/// </summary>
[Config(typeof(ThroughputConfig))]
public class NumberBenchmarks
{
    /// <summary>
    /// Operands per array, and also the OperationsPerInvoke of each benchmark: BenchmarkDotNet
    /// divides the time of a call by it, so the loops must cover exactly this many elements for the
    /// per-operation times to hold.
    /// </summary>
    private const int Count = 4096;

    private long[] _longA = null!;
    private long[] _longB = null!;
    private FP[] _a = null!;
    private FP[] _b = null!;
    private FP[] _positive = null!;
    private FP[] _angles = null!;
    private FPVector2[] _vectors = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each run the same operands, so results can be compared between
        // runs.
        var random = new Random(1234);
        _longA = new long[Count];
        _longB = new long[Count];
        _a = new FP[Count];
        _b = new FP[Count];
        _positive = new FP[Count];
        _angles = new FP[Count];
        _vectors = new FPVector2[Count];
        for (var i = 0; i < Count; i++)
        {
            // Magnitudes a match meets: up to a few hundred units.
            var a = random.NextInt64(-(300L << 16), 300L << 16);
            // The magnitude starts at 1 and the sign is drawn apart, so b is never zero and
            // FPDivide has no zero divisor.
            var b = random.NextInt64(1, 300L << 16) * (random.Next(2) == 0 ? 1 : -1);
            _longA[i] = a;
            _longB[i] = b;
            // The same raw values go into the long and the FP arrays, so the baseline multiplies
            // the same bits as FPMultiply.
            _a[i] = FP.FromRaw(a);
            _b[i] = FP.FromRaw(b);
            // The range starts at zero because these are the operands of Sqrt.
            _positive[i] = FP.FromRaw(random.NextInt64(0, 100000L << 16));
            _angles[i] = FP.FromRaw(random.NextInt64(-(50L << 16), 50L << 16));
            _vectors[i] = new FPVector2(FP.FromRaw(a), FP.FromRaw(random.NextInt64(-(300L << 16), 300L << 16)));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public long LongMultiply()
    {
        long sum = 0;
        var a = _longA;
        var b = _longB;
        for (var i = 0; i < a.Length; i++)
        {
            // Raw magnitudes stay within 300 * 65536 = 19,660,800, so a product is below 3.9e14
            // and 4096 of them sum to less than 1.6e18, inside a long.
            sum += a[i] * b[i];
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long FPMultiply()
    {
        long sum = 0;
        var a = _a;
        var b = _b;
        for (var i = 0; i < a.Length; i++)
        {
            sum += (a[i] * b[i]).RawValue;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long FPDivide()
    {
        long sum = 0;
        var a = _a;
        var b = _b;
        for (var i = 0; i < a.Length; i++)
        {
            sum += (a[i] / b[i]).RawValue;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Sqrt()
    {
        long sum = 0;
        var values = _positive;
        for (var i = 0; i < values.Length; i++)
        {
            sum += FPMath.Sqrt(values[i]).RawValue;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Sin()
    {
        long sum = 0;
        var angles = _angles;
        for (var i = 0; i < angles.Length; i++)
        {
            sum += FPMath.Sin(angles[i]).RawValue;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Atan2()
    {
        long sum = 0;
        var a = _a;
        var b = _b;
        for (var i = 0; i < a.Length; i++)
        {
            sum += FPMath.Atan2(a[i], b[i]).RawValue;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Normalize()
    {
        long sum = 0;
        var vectors = _vectors;
        for (var i = 0; i < vectors.Length; i++)
        {
            var n = vectors[i].Normalized;
            // Both components enter the sum, so neither can be dropped as unused.
            sum += n.X.RawValue + n.Y.RawValue;
        }
        return sum;
    }
}
