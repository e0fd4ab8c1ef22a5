namespace Zelk.Engine.Automation;

/// <summary>Collects frame durations and sums them up the way the report shows them.</summary>
public sealed class FrameTimeStats
{
    private readonly List<double> milliseconds = new(4096);

    public int Count => milliseconds.Count;

    public void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    public Summary Summarise()
    {
        if (milliseconds.Count == 0)
        {
            return default;
        }

        double[] sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (double value in sorted)
        {
            sum += value;
        }

        double mean = sum / sorted.Length;

        // 1% low: the mean frame rate of the slowest 1% of frames.
        int slowCount = Math.Max(1, sorted.Length / 100);
        double slowSum = 0;
        for (int i = sorted.Length - slowCount; i < sorted.Length; i++)
        {
            slowSum += sorted[i];
        }

        double slowMean = slowSum / slowCount;
        return new Summary(
            sorted.Length,
            mean,
            Percentile(sorted, 0.50),
            Percentile(sorted, 0.95),
            Percentile(sorted, 0.99),
            sorted[^1],
            mean > 0 ? 1000.0 / mean : 0,
            slowMean > 0 ? 1000.0 / slowMean : 0);
    }

    private static double Percentile(double[] sorted, double fraction)
    {
        double rank = fraction * (sorted.Length - 1);
        int low = (int)Math.Floor(rank);
        int high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (rank - low));
    }

    public readonly record struct Summary(int Frames, double MeanMs, double P50Ms, double P95Ms, double P99Ms, double MaxMs, double Fps, double OnePercentLowFps);
}
