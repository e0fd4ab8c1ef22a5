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

    /// <summary>
    /// The shipped game (published ahead-of-time compiled, as players get it) and the build's
    /// JIT-compiled one, in alternating fresh processes; the goal is judged on the shipped one.
    /// </summary>
    private static bool HeadlessMinute(int runs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        try
        {
            string? shipped = Publish(Path.Combine(folder, "shipped"));
            var games = new List<(string Name, string Dll, List<double> Walls, List<double> Loops)>
            {
                ("the build (JIT)", Path.Combine(AppContext.BaseDirectory, "Zelk.Desktop.dll"), new(), new()),
            };
            if (shipped is not null)
            {
                games.Insert(0, ("the shipped game (ReadyToRun)", shipped, new(), new()));
            }

            for (int i = 0; i < runs; i++)
            {
                foreach ((string _, string dll, List<double> walls, List<double> loops) in games)
                {
                    string report = Path.Combine(folder, $"run{i}.jsonl");
                    walls.Add(RunMinute(dll, folder, report));
                    loops.Add(LoopSeconds(report));
                }
            }

            bool met = false;
            for (int g = 0; g < games.Count; g++)
            {
                double wall = Median(games[g].Walls);
                double loop = Median(games[g].Loops);
                double ratio = 60.0 / wall;
                string verdict = g == 0 ? (ratio >= RealTimeGoal ? " -> met" : " -> MISSED") : "";
                met |= g == 0 && ratio >= RealTimeGoal;
                Console.WriteLine($"  60 s of showcase headless, {games[g].Name}, fresh processes (median of {runs}): {wall * 1000:0} ms launch to exit, {loop * 1000:0} ms in frames"
                    + $" -> {ratio:0}x real time, {60.0 / loop:0}x counting frames only (goal >= {RealTimeGoal:0}x, start-up and JIT included){verdict}");
            }

            return met;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double RunMinute(string dll, string folder, string report)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in (string[])[dll, "--headless", "--scene", "showcase", "--seconds", "60", "--seed", "0",
                     "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"), "--report", report])
        {
            start.ArgumentList.Add(argument);
        }

        long launched = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return Stopwatch.GetElapsedTime(launched).TotalSeconds;
    }

    /// <summary>Publishes the game as it ships (ReadyToRun for this machine); null, saying why, when it can't.</summary>
    internal static string? Publish(string into)
    {
        string? repository = AppContext.BaseDirectory;
        while (repository is not null && !File.Exists(Path.Combine(repository, "Zelk.sln")))
        {
            repository = Path.GetDirectoryName(repository.TrimEnd(Path.DirectorySeparatorChar));
        }

        if (repository is null)
        {
            Console.WriteLine("  (the repository was not found above the benchmark; only the build is measured)");
            return null;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repository };
        foreach (string argument in (string[])["publish", "src/Zelk.Desktop", "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-o", into, "-nologo", "-v", "q"])
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        string dll = Path.Combine(into, "Zelk.Desktop.dll");
        if (process.ExitCode != 0 || !File.Exists(dll))
        {
            Console.WriteLine($"  (publishing the shipped game failed; only the build is measured): {output.Trim()}");
            return null;
        }

        return dll;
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

    internal static double Median(List<double> values)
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
