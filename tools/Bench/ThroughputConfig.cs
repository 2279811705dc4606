/*
 * Sets up BenchmarkDotNet runs of three warm-up and twelve measured iterations; the custom column
 * reports speed, while the memory diagnoser supplies the allocation figures.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Quillon.Tools.Bench;

/// <summary>Short runs with medians, allocations and a millions-per-second column.</summary>
public sealed class ThroughputConfig : ManualConfig
{
    public ThroughputConfig()
    {
        AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(12));
        AddColumn(StatisticColumn.Median, new MillionOpsPerSecondColumn());
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
