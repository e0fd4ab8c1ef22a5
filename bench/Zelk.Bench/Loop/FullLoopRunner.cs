using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zelk.Bench.Loop;

/// <summary>
/// The whole loop drawn ("loop [SECONDS]", under xvfb-run): the game's window at 1280x720 with no
/// frame cap, the built-in player going from the menu (its shops, the mode, the abilities) through a
/// Vs100 level 10 to the end screen and back to the menu, against the showcase drawn in the same
/// window size for SECONDS (30 by default), alternately in fresh processes of the executable.
/// Prints both runs' frame times and the goal: the loop's median at most 1.2x the showcase's.
/// </summary>
public static partial class FullLoopRunner
{
    private const double Goal = 1.2;

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 30;
        Console.WriteLine($"Zelk Warfront full loop drawn at 1280x720 (Release build expected); load {Showcase.ShowcaseRunner.Load()}");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run)");
            return 0;
        }

        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-loop-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        try
        {
            Figures showcase = Game(folder, "showcase", ["--scene", "showcase", "--seconds", seconds.ToString(CultureInfo.InvariantCulture)], null);
            Figures loop = Game(folder, "loop", ["--autoplay", "--skip-splash"], LevelTen(folder));
            Print("showcase", showcase);
            Print("menu -> level 10 -> menu", loop);
            double ratio = loop.P50 / showcase.P50;
            bool met = ratio <= Goal;
            Console.WriteLine(FormattableString.Invariant(
                $"  loop median {loop.P50:0.0} ms against the showcase's {showcase.P50:0.0} ms -> {ratio:0.00}x (goal <= {Goal:0.0}x) -> {(met ? "met" : "MISSED")}"));
            Console.WriteLine(FormattableString.Invariant($"  the loop: {loop.Note}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    private sealed record Figures(int Frames, double Mean, double P50, double P95, double P99, double Fps, double Low1, string Note);

    private static void Print(string name, Figures f) => Console.WriteLine(FormattableString.Invariant(
        $"  {name,-26} {f.Frames,6} frames  mean {f.Mean,6:0.0} ms  p50 {f.P50,6:0.0}  p95 {f.P95,6:0.0}  p99 {f.P99,6:0.0}  {f.Fps,5:0} FPS  1% low {f.Low1,5:0} FPS"));

    // A record that is at level 10: a new player's, with the level counter moved on.
    private static string LevelTen(string folder)
    {
        string data = Path.Combine(folder, "loop-data");
        using (Process prepare = Start(["--headless", "--scene", "GamePlay", "--frames", "5", "--data-dir", data, "--config-dir", Path.Combine(folder, "loop-config")]))
        {
            prepare.StandardOutput.ReadToEnd();
            prepare.StandardError.ReadToEnd();
            prepare.WaitForExit();
        }

        string save = Path.Combine(data, "save", "playerDM1");
        File.WriteAllText(save, LevelCounter().Replace(File.ReadAllText(save), "\"LevelMapVs100\": 9"));
        File.Delete(save + ".bak");
        return data;
    }

    [GeneratedRegex("\"LevelMapVs100\": \\d+")]
    private static partial Regex LevelCounter();

    private static Process Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zelk.Desktop.dll"));
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    /// <summary>
    /// One windowed run. With a data folder it is the loop: it watches the report, and once the
    /// match has ended and the menu's scene is back (plus a few seconds of it), stops the game as a
    /// player's Ctrl+C would, so the report is written to its end.
    /// </summary>
    private static Figures Game(string folder, string name, string[] arguments, string? data)
    {
        string report = Path.Combine(folder, name + ".jsonl");
        string[] common = ["--frame-cap", "0", "--seed", "0", "--report", report,
            "--data-dir", data ?? Path.Combine(folder, name + "-data"), "--config-dir", Path.Combine(folder, name + "-config")];
        using Process process = Start([.. arguments, .. common]);
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        string note = "";
        if (data is not null)
        {
            note = WaitForTheWayBack(process, report);
            using Process stop = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!;
            stop.WaitForExit();
        }

        if (!process.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {name} run did not end");
        }

        foreach (string line in File.ReadLines(report))
        {
            using JsonDocument json = JsonDocument.Parse(line);
            JsonElement e = json.RootElement;
            if (e.GetProperty("event").GetString() == "frame_times")
            {
                return new Figures(
                    e.GetProperty("frames").GetInt32(),
                    e.GetProperty("mean_ms").GetDouble(),
                    e.GetProperty("p50_ms").GetDouble(),
                    e.GetProperty("p95_ms").GetDouble(),
                    e.GetProperty("p99_ms").GetDouble(),
                    e.GetProperty("fps").GetDouble(),
                    e.GetProperty("low_1pct_fps").GetDouble(),
                    note);
            }
        }

        throw new InvalidOperationException($"the {name} run wrote no frame times");
    }

    private static string WaitForTheWayBack(Process process, string report)
    {
        var clock = Stopwatch.StartNew();
        string? result = null;
        double started = double.NaN;
        double ended = double.NaN;
        while (!process.HasExited && clock.Elapsed < TimeSpan.FromMinutes(12))
        {
            Thread.Sleep(250);
            if (!File.Exists(report))
            {
                continue;
            }

            string[] lines;
            using (var stream = new FileStream(report, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var reader = new StreamReader(stream))
            {
                lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }

            bool back = false;
            foreach (string line in lines)
            {
                if (!line.EndsWith('}'))
                {
                    continue;
                }

                using JsonDocument json = JsonDocument.Parse(line);
                JsonElement e = json.RootElement;
                string? kind = e.GetProperty("event").GetString();
                if (kind == "match_start" && double.IsNaN(started))
                {
                    started = e.GetProperty("t").GetDouble();
                }
                else if (kind == "match_end" && result is null)
                {
                    result = e.GetProperty("result").GetString();
                    ended = e.GetProperty("t").GetDouble();
                }
                else if (kind == "scene_loaded" && result is not null)
                {
                    back = true;
                }
            }

            if (back)
            {
                // A few seconds of the menu (and its shops) again.
                Thread.Sleep(4000);
                return FormattableString.Invariant($"match from {started:0} s to {ended:0} s of game time ({result}), then back to the menu");
            }
        }

        return "did not come back to the menu in 12 minutes";
    }
}
