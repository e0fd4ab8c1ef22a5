/*
 * Adds one percentile to a BenchmarkDotNet summary table; the percentile is part of the Id and the
 * heading, so several instances can stand side by side.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Zelk.Bench.Progress;

/// <summary>A percentile of the single-operation times, in milliseconds (BenchmarkDotNet lists P95 at most).</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => $"P{percentile}ms";

    public string ColumnName => $"P{percentile} [ms]";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    /// <summary>
    /// The cell text is already converted to milliseconds, so the library is not told that it is a
    /// time to be scaled.
    /// </summary>
    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"{percentile}th percentile of one operation, milliseconds";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // The library's statistics are in nanoseconds, so 2,500,000 becomes "2.500"; a case
        // without results shows "-".
        return statistics is null ? "-" : (statistics.Percentiles.Percentile(percentile) / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
