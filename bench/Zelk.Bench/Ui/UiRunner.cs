/*
 * Times the busy UI screen and the sound synthesis with a stopwatch and prints the figures beside
 * their goals. Run calls the two measurements in turn, and each returns whether its own goals were
 * met. Best supplies the UI timings, while the allocation count and the sound timings are taken
 * directly. A missed goal shows only in the printed text, since Run returns 0 either way.
 */
using System.Diagnostics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Audio;

namespace Zelk.Bench.Ui;

/// <summary>
/// Quick UI and sound figures with their goals ("ui" mode): a 300-widget screen laid out and
/// hit-tested every frame under 1 ms with nothing allocated once warm, all sounds synthesised
/// under 300 ms.
/// </summary>
public static class UiRunner
{
    public static int Run()
    {
        Console.WriteLine("Zelk Warfront UI and sound benchmarks (Release build expected)");
        bool met = LayoutAndHits();
        // The &= operator does not short-circuit, so the sounds are measured even when the UI has
        // missed its goal.
        met &= Synthesis();
        Console.WriteLine(met ? "All goals met." : "Some goals missed.");
        return 0;
    }

    private static bool LayoutAndHits()
    {
        Runtime runtime = UiBenchScreens.BusyScreen(out UiSystem ui);
        // Shared by both local functions, so each measurement carries the pointer on from where
        // the last one left it.
        int frame = 0;
        void Frame()
        {
            runtime.Input.SetPointer(UiBenchScreens.Sweep(frame++));
            runtime.Frame(1.0 / 60.0);
        }

        void LayoutAndHit()
        {
            ui.Layout();
            ui.Raycast(UiBenchScreens.Sweep(frame++));
        }

        // Runs before the timings and the allocation count, so that first-time work such as JIT
        // compilation is not charged to them.
        for (int i = 0; i < 2000; i++)
        {
            Frame();
        }

        var empty = new Runtime(1);
        double bare = Best(() => empty.Frame(1.0 / 60.0), 2000);
        double pass = Best(LayoutAndHit, 2000);
        double whole = Best(Frame, 2000);

        // This total covers every thread in the process, and a single byte over the 600 frames
        // misses the goal.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"  300 widgets, layout + one hit test: {pass:0.0} us");
        Console.WriteLine($"  300 widgets, whole frame with a moving pointer: {whole:0.0} us (an empty frame: {bare:0.0} us) -> {(whole < 1000 ? "met" : "MISSED")} (goal < 1000 us)");
        Console.WriteLine($"  600 steady frames: {bytes} bytes allocated -> {(bytes == 0 ? "met" : "MISSED")} (goal 0)");
        return whole < 1000 && bytes == 0;
    }

    private static bool Synthesis()
    {
        long start = Stopwatch.GetTimestamp();
        SoundBank.Synthesize();
        // Kept apart from the warm runs because the goal is about start-up: this figure, not the
        // best one, decides the result.
        double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            start = Stopwatch.GetTimestamp();
            SoundBank.Synthesize();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        // One core's worth, for machines with few: every recipe rendered in turn.
        start = Stopwatch.GetTimestamp();
        foreach (ESoundName name in Enum.GetValues<ESoundName>())
        {
            _ = SoundBank.IsMusic(name)
                ? Zelk.Engine.Audio.Synthesis.Synthesizer.Render(MusicRecipes.For(name))
                : Zelk.Engine.Audio.Synthesis.Synthesizer.Render(EffectRecipes.For(name));
        }

        double serial = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Console.WriteLine($"  all 19 sounds on one thread: {serial:0} ms");
        Console.WriteLine($"  all 19 sounds synthesised: first run {first:0} ms, warm best {best:0} ms -> {(first < 300 ? "met" : "MISSED")} (goal < 300 ms at start)");
        return first < 300;
    }

    /// <summary>
    /// Returns the lowest batch mean in microseconds, so a batch slowed by other load does not
    /// count. 2000 iterations become 10 batches of 200; the division is integer, so pass at least
    /// 10, and a remainder is not run.
    /// </summary>
    private static double Best(Action action, int iterations)
    {
        double best = double.MaxValue;
        for (int batch = 0; batch < 10; batch++)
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
}
