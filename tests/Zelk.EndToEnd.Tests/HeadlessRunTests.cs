/*
 * Checks the report that headless runs write: its order and fields in a run bounded by --frames,
 * and its repeatability in a scripted one. The repeat test plays one script twice through
 * RunAndStrip, which turns each report into plain strings without the timing figures, so that two
 * runs can be compared line by line.
 */
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class HeadlessRunTests
{
    /// <summary>
    /// The closing quit is what ends the run, as RunAndStrip passes no --frames or --seconds.
    /// </summary>
    private const string Script = """
        # a short scripted session
        wait 0.5
        key hold W 0.5
        key press F3
        pointer move 400 300
        mouse click left
        screenshot shot.png
        wait 10 frames
        quit
        """;

    [Fact]
    public void A_bounded_headless_run_reports_start_scene_and_frame_times_and_uses_the_data_folder()
    {
        using var game = new GameProcess();
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(new[] { "--headless", "--seed", "7", "--frames", "120", "--report", report });

        Assert.True(result.ExitCode == 0, result.Stderr);
        IReadOnlyList<JsonElement> lines = GameProcess.ReadReport(report);
        string[] events = lines.Select(l => l.GetProperty("event").GetString()!).ToArray();
        Assert.Equal("start", events[0]);
        Assert.Contains("scene_loaded", events);
        // The stats below are read from the second-last line, which relies on this order.
        Assert.Equal(new[] { "frame_times", "quit" }, events[^2..]);
        JsonElement start = lines[0];
        Assert.Equal(7, start.GetProperty("seed").GetInt64());
        Assert.True(start.GetProperty("headless").GetBoolean());
        JsonElement stats = lines[^2];
        Assert.Equal(120, stats.GetProperty("frames").GetInt32());
        foreach (string field in new[] { "mean_ms", "p50_ms", "p95_ms", "p99_ms", "max_ms", "fps" })
        {
            // Only the presence of the timings is checked, since their values depend on the
            // machine.
            Assert.True(stats.TryGetProperty(field, out _), field);
        }

        Assert.All(lines, l => Assert.True(l.TryGetProperty("t", out _) && l.TryGetProperty("frame", out _)));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "logs", "zelk-warfront.log")));
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_report_twice()
    {
        using var game = new GameProcess();
        string script = game.WriteFile("session.txt", Script);
        // Both runs share one data folder, so the second starts with whatever the first left there
        // and must still match.
        string[] first = RunAndStrip(game, script, "a.jsonl");
        string[] second = RunAndStrip(game, script, "b.jsonl");

        // Guards against two reports that are equal only because they hold next to nothing.
        Assert.True(first.Length > 3);
        Assert.Equal(first, second);
    }

    /// <summary>The report less its wall-clock figures: what is left is a pure function of seed, flags and script.</summary>
    private static string[] RunAndStrip(GameProcess game, string script, string name)
    {
        string report = game.PathIn(name);
        GameProcess.Result result = game.Run(new[] { "--headless", "--seed", "99", "--script", script, "--report", report });
        Assert.True(result.ExitCode == 0, result.Stderr);
        // The frame_times event is dropped whole, and other events lose just the properties whose
        // names start with "wall". GetRawText keeps values as written, so 1 and 1.0 would count as
        // different.
        return GameProcess.ReadReport(report)
            .Where(l => l.GetProperty("event").GetString() != "frame_times")
            .Select(l => string.Join(",", l.EnumerateObject().Where(p => !p.Name.StartsWith("wall", StringComparison.Ordinal)).Select(p => $"{p.Name}={p.Value.GetRawText()}")))
            .ToArray();
    }
}
