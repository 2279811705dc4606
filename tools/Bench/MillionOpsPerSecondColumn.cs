/*
 * Turns the mean time BenchmarkDotNet has already computed into a throughput cell for its summary
 * table, with no measuring of its own. The two-argument GetValue hands over to the one that takes
 * a style, which does the work without reading that style.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quillon.Tools.Bench;

/// <summary>Throughput in millions of operations per second, from the mean time of one operation.</summary>
public sealed class MillionOpsPerSecondColumn : IColumn
{
    public string Id => nameof(MillionOpsPerSecondColumn);

    public string ColumnName => "M ops/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Millions of operations per second (1000 / mean ns per operation)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        var mean = report?.ResultStatistics?.Mean;
        // A case with no report or no statistics, or a mean that is not positive, shows a dash, so
        // the division below has a positive divisor.
        if (mean is null or <= 0)
        {
            return "-";
        }
        // The mean is in nanoseconds, so 2.5 ns gives 1000 / 2.5 = 400.0.
        return (1000.0 / mean.Value).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public override string ToString() => ColumnName;
}
