/*
 * Checks three engine costs against fixed goals: update hooks against a delegate loop, allocation
 * while routines wait, and the rate of empty frames. Run calls the checks in turn; each builds its
 * own runtime, warms it up before measuring, prints a line and returns whether its goal was met.
 */
using System.Diagnostics;
using Zelk.Bench.Engine;
using Zelk.Engine.Core;

namespace Zelk.Bench;

/// <summary>
/// Whole-frame figures, measured side by side with a bare loop in the same run (machines here
/// are shared and noisy). Prints each goal, the figure and its ratio to the goal.
/// </summary>
public static class FrameRunner
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Zelk Warfront frame benchmarks (Release build expected)");
        bool allMet = true;
        // The &= operator does not short-circuit, so a missed goal does not stop the later checks.
        // The outcome is only printed; the exit code is 0 either way.
        allMet &= UpdateHooks();
        allMet &= WaitingRoutines();
        allMet &= EmptyFrames();
        Console.WriteLine(allMet ? "All goals met." : "Some goals missed.");
        return 0;
    }

    private static bool UpdateHooks()
    {
        Runtime runtime = BenchWorlds.WithTickers(2000, out BenchWorlds.Ticker[] tickers);
        // Each delegate raises the same Ticks field its ticker's Update does, so the ratio shows
        // what the engine adds around equal work.
        Action[] calls = tickers.Select(t => (Action)(() => t.Ticks++)).ToArray();

        void Plain()
        {
            for (int i = 0; i < calls.Length; i++)
            {
                calls[i]();
            }
        }

        double plain = BestMicroseconds(Plain, 3000);
        double engine = BestMicroseconds(() => runtime.Frame(1.0 / 60.0), 3000);
        double ratio = engine / plain;
        return Print("2,000 Update hooks vs plain delegate loop", $"{engine:0.0} us vs {plain:0.0} us", ratio, 1.5, "x (goal <= 1.5x)");
    }

    private static bool WaitingRoutines()
    {
        Runtime runtime = BenchWorlds.WithWaitingRoutines(500);
        for (int i = 0; i < 600; i++)
        {
            runtime.Frame(1.0 / 60.0);
        }

        // The count is process-wide, so an allocation on any thread would spoil the zero. It is
        // read again before the result line is formatted, which keeps that string out of it.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < 600; i++)
        {
            runtime.Frame(1.0 / 60.0);
        }

        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"  500 waiting routines, 600 steady frames: {bytes} bytes allocated (goal 0) -> {(bytes == 0 ? "met" : "MISSED")}");
        return bytes == 0;
    }

    private static bool EmptyFrames()
    {
        var runtime = new Runtime(1);
        for (int i = 0; i < 10_000; i++)
        {
            runtime.Frame(1.0 / 60.0);
        }

        const int frames = 200_000;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            runtime.Frame(1.0 / 60.0);
        }

        double fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The rate is divided by the goal first, so the limit is 1: 200,000 frames in 1.6 s make
        // 125,000 a second and a ratio of 1.25.
        return Print("empty headless frames", $"{fps:N0} frames/s", fps / 100_000, 1.0, "x the goal of 100,000 frames/s (goal >= 1x)", higherIsBetter: true);
    }

    /// <summary>Best of several batches: the least disturbed figure on a shared machine.</summary>
    private static double BestMicroseconds(Action action, int iterations)
    {
        // A full warm-up of the given iterations, then 15 batches of a tenth each: 3000 gives
        // batches of 300. Pass at least 10, or a batch is empty and its average divides by zero.
        for (int i = 0; i < iterations; i++)
        {
            action();
        }

        double best = double.MaxValue;
        for (int batch = 0; batch < 15; batch++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < iterations / 10; i++)
            {
                action();
            }

            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMicroseconds / (iterations / 10));
        }

        return best;
    }

    private static bool Print(string what, string figure, double ratio, double goal, string unit, bool higherIsBetter = false)
    {
        bool met = higherIsBetter ? ratio >= goal : ratio <= goal;
        Console.WriteLine($"  {what}: {figure} -> ratio {ratio:0.00}{unit} -> {(met ? "met" : "MISSED")}");
        return met;
    }
}
