using System.Diagnostics;
using System.Globalization;

namespace Zelk.Engine.Diagnostics;

/// <summary>
/// The one door to the real clock. Simulation runs on game time; only diagnostics, file names,
/// frame pacing and reports may look at the wall clock, and they all come through here so the
/// build can keep everything else honest.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // This is the one place allowed to read the wall clock.
    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();

    /// <summary>The current UTC date and time.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>
    /// Seconds on a monotonic clock (never jumps with clock changes), counted from the first time
    /// the clock was used in this process. Only differences between two readings mean anything.
    /// </summary>
    public static double MonotonicSeconds =>
        (Stopwatch.GetTimestamp() - StartTimestamp) / (double)Stopwatch.Frequency;

    /// <summary>A raw monotonic timestamp, for measuring short spans without rounding.</summary>
    public static long Timestamp => Stopwatch.GetTimestamp();

    /// <summary>Seconds between two <see cref="Timestamp"/> readings.</summary>
    public static double SecondsBetween(long startTimestamp, long endTimestamp) =>
        (endTimestamp - startTimestamp) / (double)Stopwatch.Frequency;

    /// <summary>The current UTC time as a file-name-safe stamp, e.g. 20261223-043000-123.</summary>
    public static string FileStamp() => FileStamp(UtcNow);

    /// <summary>
    /// A time as a file-name-safe UTC stamp, e.g. 20261223-043000-123. Local times are converted;
    /// unspecified ones are taken as UTC already.
    /// </summary>
    public static string FileStamp(DateTime utc)
    {
        var time = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc;
        return time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
    }
}
