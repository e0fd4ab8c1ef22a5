/*
 * Times saving and loading of the player record against a plain write of the same data, then
 * saving during live frames. Run points the static SaveSystem.DataDirOverride at a temporary
 * folder, which both measurements share, and clears it before deleting the folder.
 * SaveAgainstBareLoop and SliderDrag collect their samples through Milliseconds, reduce them with
 * Percentile, print their figures and return whether their goal was met.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Serialization;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;

namespace Zelk.Bench.Progress;

/// <summary>
/// The save goals measured the way a shared, noisy machine allows: our save and the bare loop
/// alternate operation by operation in one run, so both see the same disk weather. Prints the
/// medians, P99 and the ratio of medians; then a slider drag of 60 saves a second through the
/// gameplay scene and its worst frames.
/// </summary>
public static class SaveRunner
{
    /// <summary>
    /// The operations count is both the number of timed rounds and the number of frames in the
    /// slider drag. The result is 0 even when a goal is missed.
    /// </summary>
    public static int Run(int operations = 1500)
    {
        string folder = Directory.CreateTempSubdirectory("zelk-bench-save-").FullName;
        try
        {
            SaveSystem.DataDirOverride = folder;
            // The single & evaluates both sides, so the slider drag runs even if the first goal
            // was missed.
            bool met = SaveAgainstBareLoop(folder, operations) & SliderDrag(folder, operations);
            Console.WriteLine(met ? "Save goals met." : "Some save goals missed.");
            return 0;
        }
        finally
        {
            SaveSystem.DataDirOverride = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool SaveAgainstBareLoop(string folder, int operations)
    {
        PlayerData record = PlayerData.CreateDefault();
        string bare = Path.Combine(folder, "bare", "playerDM1");
        string bareTemp = bare + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(bare)!);

        void Bare()
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(record, RecordSerializer.Options);
            using (var stream = new FileStream(bareTemp, FileMode.Create, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            // The temporary file lies in the same folder as its target, so the move is a rename
            // and not a copy.
            File.Move(bareTemp, bare, overwrite: true);
        }

        void Ours() => SaveSystem.SavePlayer(record);

        // Untimed rounds let the code be compiled and the files exist before the first sample.
        for (int i = 0; i < 50; i++)
        {
            Bare();
            Ours();
            SaveSystem.LoadPlayer();
        }

        var bareTimes = new double[operations];
        var saveTimes = new double[operations];
        var loadTimes = new double[operations];
        for (int i = 0; i < operations; i++)
        {
            bareTimes[i] = Milliseconds(Bare);
            saveTimes[i] = Milliseconds(Ours);
            loadTimes[i] = Milliseconds(() => SaveSystem.LoadPlayer());
        }

        double ratio = Percentile(saveTimes, 50) / Percentile(bareTimes, 50);
        Console.WriteLine($"  bare serialise+write+flush+rename: median {Percentile(bareTimes, 50):0.000} ms, p99 {Percentile(bareTimes, 99):0.000} ms");
        Console.WriteLine($"  SavePlayer (atomic, backup, folder sync): median {Percentile(saveTimes, 50):0.000} ms, p99 {Percentile(saveTimes, 99):0.000} ms");
        Console.WriteLine($"  LoadPlayer (read, check, complete): median {Percentile(loadTimes, 50):0.000} ms, p99 {Percentile(loadTimes, 99):0.000} ms");
        Console.WriteLine($"  save / bare: {ratio:0.00}x (goal <= 1.3x) -> {(ratio <= 1.3 ? "met" : "MISSED")}");
        return ratio <= 1.3;
    }

    private static bool SliderDrag(string folder, int frames)
    {
        var runtime = new Runtime(1);
        SaveSystem.DataDirOverride = folder;
        ZelkGameManager.ResetProcessState();
        GameScenes.Register(runtime);
        runtime.Scenes.LoadScene(GameScenes.GamePlay);
        // One game second lets the scene start up before its manager and slider are used, and
        // keeps loading out of the samples.
        for (int i = 0; i < 60; i++)
        {
            runtime.Frame(1.0 / 60.0);
        }

        ZelkGameManager manager = ZelkGameManager.Instance!;
        var frameTimes = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            frameTimes[i] = Milliseconds(() =>
            {
                // Ramps from 0.2 up to 0.795 over 120 frames and then jumps back: frame 60 gives
                // 0.5, frame 120 gives 0.2 again. The value therefore differs from the previous
                // frame's each time.
                manager.MusicSlider!.Value = 0.2f + (0.6f * (i % 120) / 120f);
                runtime.Frame(1.0 / 60.0);
            });
        }

        double p99 = Percentile(frameTimes, 99);
        Console.WriteLine($"  slider drag, a save every frame: median {Percentile(frameTimes, 50):0.000} ms, p99 {p99:0.000} ms, max {frameTimes.Max():0.000} ms (goal p99 <= 4 ms) -> {(p99 <= 4 ? "met" : "MISSED")}");
        return p99 <= 4;
    }

    private static double Milliseconds(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, so the caller's array keeps its order. With 1500
    /// samples, 50 picks index 749 and 99 picks index 1484. The array must not be empty, since the
    /// index would be -1.
    /// </summary>
    private static double Percentile(double[] times, int percentile)
    {
        double[] sorted = times.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1)];
    }
}
