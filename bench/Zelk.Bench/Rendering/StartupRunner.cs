using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Zelk.Bench.Showcase;

namespace Zelk.Bench.Rendering;

/// <summary>
/// Start-up against a bare Raylib-cs window ("startup" mode), in alternating fresh processes: the
/// time from launch to the first frame on screen and the memory resident then, for the game's
/// menu (a plain start past the splash wait) and for a bare window that clears and draws a line of
/// text. Goals: at most 1.5x the bare window's time and memory. Needs a display: run under xvfb-run.
/// </summary>
public static partial class StartupRunner
{
    private const double Goal = 1.5;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5;
        Console.WriteLine($"Zelk Warfront start-up against a bare Raylib-cs window (Release build, a display needed); load {ShowcaseRunner.Load()}");
        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        var game = new List<(double Ms, double Mb)>();
        var built = new List<(double Ms, double Mb)>();
        var bare = new List<(double Ms, double Mb)>();
        try
        {
            string here = AppContext.BaseDirectory;
            string shipped = ShowcaseRunner.Publish(Path.Combine(folder, "shipped")) ?? Path.Combine(here, "Zelk.Desktop.dll");
            for (int i = 0; i < runs; i++)
            {
                bare.Add(FirstFrame([Path.Combine(here, "Zelk.Bench.dll"), "bare-window"]));
                game.Add(FirstFrame([shipped, "--skip-splash", "--frames", "3",
                    "--data-dir", Path.Combine(folder, $"data{i}"), "--config-dir", Path.Combine(folder, $"config{i}")]));
                built.Add(FirstFrame([Path.Combine(here, "Zelk.Desktop.dll"), "--skip-splash", "--frames", "3",
                    "--data-dir", Path.Combine(folder, $"built{i}"), "--config-dir", Path.Combine(folder, $"builtconfig{i}")]));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        double gameMs = Median(game.Select(g => g.Ms));
        double builtMs = Median(built.Select(g => g.Ms));
        double bareMs = Median(bare.Select(b => b.Ms));
        double gameMb = Median(game.Select(g => g.Mb));
        double bareMb = Median(bare.Select(b => b.Mb));
        bool fast = gameMs <= Goal * bareMs;
        bool small = gameMb <= Goal * bareMb;
        Console.WriteLine($"  first frame of the menu, the shipped game (ReadyToRun): {gameMs:0} ms against a bare window's {bareMs:0} ms, {gameMs / bareMs:0.00}x (median of {runs} alternating launches; goal <= {Goal:0.0}x) -> {(fast ? "met" : "MISSED")}");
        Console.WriteLine($"  first frame of the menu, the build (JIT): {builtMs:0} ms, {builtMs / bareMs:0.00}x the bare window's");
        Console.WriteLine($"  resident memory then, the shipped game: {gameMb:0} MB against {bareMb:0} MB, {gameMb / bareMb:0.00}x (goal <= {Goal:0.0}x) -> {(small ? "met" : "MISSED")}");
        Console.WriteLine($"load {ShowcaseRunner.Load()}");
        Console.WriteLine(fast && small ? "All goals met." : "Some goals missed.");
        return 0;
    }

    /// <summary>The bare counterpart: a window, one frame with a line of text, its figures printed, gone.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare window", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"First frame on screen, {process.WorkingSet64 / (1024 * 1024)} MB resident");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    // From launch to the line each process prints once its first frame is on screen.
    private static (double Ms, double Mb) FirstFrame(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        long launched = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start)!;
        double ms = double.NaN;
        double mb = double.NaN;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(ms) && FirstFrameLine().Match(line) is { Success: true } match)
            {
                ms = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
                mb = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }

        process.WaitForExit();
        return (ms, mb);
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    [GeneratedRegex(@"First frame on screen, (\d+) MB resident")]
    private static partial Regex FirstFrameLine();
}
