namespace Zelk.Engine.Automation;

/// <summary>
/// Collects frame durations and sums them up the way the report shows them, in fixed memory
/// however long the run: a soak or an unbounded headless run must not grow by a number a frame.
/// </summary>
/// <remarks>
/// Frames are counted in buckets whose bounds grow by <see cref="RelativeError"/> from 1 µs to
/// 100 s, each keeping its count and the sum of its frames. The count, mean and max are exact;
/// a percentile is the mean of the frames in its bucket, so it is off by less than
/// <see cref="RelativeError"/> of the true value; the 1% low is exact but for the one bucket it
/// splits. Frames below 1 µs share the first bucket, frames above 100 s the last.
/// </remarks>
public sealed class FrameTimeStats
{
    /// <summary>Largest relative error of a percentile against the exact figure of the same frames.</summary>
    public const double RelativeError = 0.01;

    private const double SmallestMs = 0.001;
    private const double LargestMs = 100_000;
    private static readonly double LogGrowth = Math.Log(1 + RelativeError);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(LargestMs / SmallestMs) / LogGrowth) + 2;

    private readonly long[] counts = new long[BucketCount];
    private readonly double[] sums = new double[BucketCount];
    private long count;
    private double sum;
    private double max;

    public long Count => count;

    public void Add(double frameMilliseconds)
    {
        if (double.IsNaN(frameMilliseconds))
        {
            return;
        }

        double value = Math.Max(0, frameMilliseconds);
        int bucket = BucketOf(value);
        counts[bucket]++;
        sums[bucket] += value;
        count++;
        sum += value;
        max = count == 1 ? value : Math.Max(max, value);
    }

    public Summary Summarise()
    {
        if (count == 0)
        {
            return default;
        }

        double mean = sum / count;

        // 1% low: the mean frame rate of the slowest 1% of frames.
        long slowCount = Math.Max(1, count / 100);
        double slowSum = 0;
        long taken = 0;
        for (int b = BucketCount - 1; b >= 0 && taken < slowCount; b--)
        {
            if (counts[b] == 0)
            {
                continue;
            }

            long take = Math.Min(counts[b], slowCount - taken);
            slowSum += take == counts[b] ? sums[b] : take * (sums[b] / counts[b]);
            taken += take;
        }

        double slowMean = slowSum / slowCount;
        return new Summary(
            count,
            mean,
            Percentile(0.50),
            Percentile(0.95),
            Percentile(0.99),
            max,
            mean > 0 ? 1000.0 / mean : 0,
            slowMean > 0 ? 1000.0 / slowMean : 0);
    }

    /// <summary>The mean of the frames in the bucket holding the frame of that rank (nearest rank).</summary>
    private double Percentile(double fraction)
    {
        long rank = (long)Math.Round(fraction * (count - 1));
        long seen = 0;
        for (int b = 0; b < BucketCount; b++)
        {
            seen += counts[b];
            if (seen > rank)
            {
                return Math.Min(max, sums[b] / counts[b]);
            }
        }

        return max;
    }

    private static int BucketOf(double milliseconds)
    {
        if (milliseconds < SmallestMs)
        {
            return 0;
        }

        int bucket = 1 + (int)(Math.Log(milliseconds / SmallestMs) / LogGrowth);
        return Math.Min(bucket, BucketCount - 1);
    }

    public readonly record struct Summary(long Frames, double MeanMs, double P50Ms, double P95Ms, double P99Ms, double MaxMs, double Fps, double OnePercentLowFps);
}
