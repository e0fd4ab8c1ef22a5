/*
 * Compares FrameTimeStats with figures worked out from the full list of frames, then tries odd
 * input and memory use. Frames go in one by one through Add and come out together through
 * Summarise. Count, mean, maximum and average rate must match almost exactly, while percentiles
 * and the one percent low may be off by RelativeError.
 */
using Zelk.Engine.Automation;

namespace Zelk.Engine.Tests.Automation;

public class FrameTimeStatsTests
{
    [Fact]
    public void Figures_match_the_exact_ones_of_the_same_frames_within_the_stated_error()
    {
        // A run's shape: mostly steady frames, a slow tail and a few hitches.
        var random = new Random(11);
        var frames = new List<double>();
        for (int i = 0; i < 200_000; i++)
        {
            double roll = random.NextDouble();
            // About 97% of frames take 8 to 12 ms, 2.9% take 16 to 46 and 0.1% take 120 to 520, so
            // P99 lands in the slow tail.
            frames.Add(roll < 0.97 ? 8 + (random.NextDouble() * 4) : roll < 0.999 ? 16 + (random.NextDouble() * 30) : 120 + (random.NextDouble() * 400));
        }

        var stats = new FrameTimeStats();
        frames.ForEach(stats.Add);
        FrameTimeStats.Summary summary = stats.Summarise();

        double[] sorted = frames.Order().ToArray();
        // Nearest rank: for 0.95 of 200,000 frames the index is round(0.95 * 199,999) = 189,999.
        double Exact(double fraction) => sorted[(int)Math.Round(fraction * (sorted.Length - 1))];
        double exactMean = frames.Average();
        // The slowest hundredth, 2,000 frames here.
        double slowMean = sorted[^(sorted.Length / 100)..].Average();

        Assert.Equal(frames.Count, summary.Frames);
        Assert.Equal(exactMean, summary.MeanMs, 1e-9);
        Assert.Equal(sorted[^1], summary.MaxMs);
        Assert.Equal(1000 / exactMean, summary.Fps, 1e-6);
        foreach ((double fraction, double figure) in new[] { (0.50, summary.P50Ms), (0.95, summary.P95Ms), (0.99, summary.P99Ms) })
        {
            Assert.InRange(figure, Exact(fraction) * (1 - FrameTimeStats.RelativeError), Exact(fraction) * (1 + FrameTimeStats.RelativeError));
        }

        Assert.InRange(summary.OnePercentLowFps, 1000 / slowMean * (1 - FrameTimeStats.RelativeError), 1000 / slowMean * (1 + FrameTimeStats.RelativeError));
    }

    [Fact]
    public void Odd_frames_empty_runs_and_single_frames_give_sane_figures()
    {
        Assert.Equal(default, new FrameTimeStats().Summarise());

        var one = new FrameTimeStats();
        one.Add(16.6);
        FrameTimeStats.Summary single = one.Summarise();
        Assert.Equal(16.6, single.P50Ms, 1e-9);
        Assert.Equal(16.6, single.P99Ms, 1e-9);
        Assert.Equal(16.6, single.MaxMs);

        var odd = new FrameTimeStats();
        // Zero, negative and tiny times count as frames and only NaN is dropped, so six inputs
        // give five.
        foreach (double frame in new[] { 0, -1, double.NaN, 1e-9, 5e6, 10 })
        {
            odd.Add(frame);
        }

        FrameTimeStats.Summary summary = odd.Summarise();
        Assert.Equal(5, summary.Frames); // the NaN is no frame
        Assert.Equal(5e6, summary.MaxMs);
        Assert.True(double.IsFinite(summary.P99Ms) && summary.P99Ms <= summary.MaxMs);
    }

    [Fact]
    public void Ten_million_frames_take_no_more_memory_than_one()
    {
        var stats = new FrameTimeStats();
        // Runs ahead of the measurement so that anything allocated on first use is not counted; it
        // is also the extra one in 10,000,001.
        stats.Add(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000_000; i++)
        {
            stats.Add(5 + (i % 1000 * 0.01));
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10_000_001, stats.Summarise().Frames);
    }
}
