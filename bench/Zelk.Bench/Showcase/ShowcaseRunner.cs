using System.Diagnostics;
using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Content;
using Zelk.Game.Content.Scenes;

namespace Zelk.Bench.Showcase;

/// <summary>
/// The showcase without a window ("showcase" mode): garbage in steady frames (goal 0 B over a
/// minute of frames) and a minute of game in a fresh process of the real executable, start-up
/// and JIT warm-up included (goal at least 200x real time). Prints the machine's load beside
/// the figures: other work on a shared machine moves them.
/// </summary>
public static class ShowcaseRunner
{
    /// <summary>Frames in a minute of the showcase at 60 frames a second.</summary>
    public const int MinuteOfFrames = 3600;

    private const double RealTimeGoal = 200.0;

    public static int Run(string[] args)
    {
        Console.WriteLine($"Zelk Warfront showcase benchmarks, headless (Release build expected); load {Load()}");
        bool met = SteadyGarbage();
        met &= HeadlessMinute(runs: args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3);
        Console.WriteLine(met ? "All goals met." : "Some goals missed.");
        return 0;
    }

    /// <summary>The showcase built as the game builds it for --scene showcase, headless, seed 0.</summary>
    public static HeadlessHost Build()
    {
        var runtime = new Runtime(0);
        var host = new HeadlessHost(runtime);
        GameScenes.Register(runtime);
        runtime.Scenes.LoadScene(ShowcaseScene.Name);
        return host;
    }

    private static bool SteadyGarbage()
    {
        HeadlessHost host = Build();

        // The first minute meets every fall, get-up, bombing run and clip once: pools and lists grow to their size.
        host.StepFrames(MinuteOfFrames);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long started = Stopwatch.GetTimestamp();
        host.StepFrames(MinuteOfFrames);
        double warmMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds / MinuteOfFrames;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"  steady showcase frames, headless: {bytes} B over {MinuteOfFrames} frames after a minute's warm-up (goal 0) -> {(bytes == 0 ? "met" : "MISSED")}; {warmMs:0.000} ms a warm frame");
        return bytes == 0;
    }

    private static bool HeadlessMinute(int runs)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Zelk.Desktop.dll");
        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        var walls = new List<double>();
        var loops = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                string report = Path.Combine(folder, $"run{i}.jsonl");
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (string argument in (string[])[game, "--headless", "--scene", "showcase", "--seconds", "60", "--seed", "0",
                             "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"), "--report", report])
                {
                    start.ArgumentList.Add(argument);
                }

                long launched = Stopwatch.GetTimestamp();
                using Process process = Process.Start(start)!;
                process.StandardOutput.ReadToEnd();
                process.StandardError.ReadToEnd();
                process.WaitForExit();
                walls.Add(Stopwatch.GetElapsedTime(launched).TotalSeconds);
                loops.Add(LoopSeconds(report));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        double wall = Median(walls);
        double loop = Median(loops);
        double ratio = 60.0 / wall;
        bool met = ratio >= RealTimeGoal;
        Console.WriteLine($"  60 s of showcase headless in a fresh process (median of {runs}): {wall * 1000:0} ms launch to exit, {loop * 1000:0} ms in frames"
            + $" -> {ratio:0}x real time, {60.0 / loop:0}x counting frames only (goal >= {RealTimeGoal:0}x, start-up and JIT included) -> {(met ? "met" : "MISSED")}");
        return met;
    }

    // Frames times their mean: the run loop's own wall time, from the report.
    private static double LoopSeconds(string report)
    {
        foreach (string line in File.ReadLines(report))
        {
            using JsonDocument json = JsonDocument.Parse(line);
            JsonElement root = json.RootElement;
            if (root.GetProperty("event").GetString() == "frame_times")
            {
                return root.GetProperty("frames").GetDouble() * root.GetProperty("mean_ms").GetDouble() / 1000.0;
            }
        }

        return double.NaN;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The machine's load averages, as uptime shows them.</summary>
    public static string Load()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
