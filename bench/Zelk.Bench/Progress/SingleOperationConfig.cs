using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace Zelk.Bench.Progress;

/// <summary>
/// Every operation timed on its own, slow ones kept: a save that stalls now and then is exactly
/// what a frame-time goal is about, so nothing is dropped as an outlier.
/// </summary>
public sealed class SingleOperationConfig : ManualConfig
{
    public SingleOperationConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithWarmupCount(30)
            .WithIterationCount(400)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(OutlierMode.DontRemove));
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
    }
}
