namespace Zelk.EndToEnd.Tests;

/// <summary>A full disk or an output that refuses writes costs that output, never the game.</summary>
public class DiskFullRunTests
{
    [Fact]
    public void A_report_on_a_full_device_is_told_once_and_the_game_ends_normally()
    {
        using var game = new GameProcess();

        GameProcess.Result result = game.Run(["--headless", "--frames", "30", "--report", "/dev/full"]);

        AssertWentOn(result, "could not write the report /dev/full");
    }

    [Fact]
    public void A_log_file_that_cannot_take_a_line_is_told_once_and_the_game_ends_normally()
    {
        using var game = new GameProcess();
        string logs = Path.Combine(game.DataDir, "logs");
        Directory.CreateDirectory(logs);
        File.CreateSymbolicLink(Path.Combine(logs, "zelk-warfront.log"), "/dev/full");
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(["--headless", "--frames", "30", "--report", report]);

        AssertWentOn(result, "could not write the log file");
        Assert.Equal("quit", GameProcess.ReadReport(report)[^1].GetProperty("event").GetString());
    }

    /// <summary>
    /// The whole data folder on a file system with no room left: the log, the save and its
    /// backup all fail. Needs a private mount namespace (root, or user namespaces); on a machine
    /// without one the two tests above cover the same code with one failing file each.
    /// </summary>
    [Fact]
    public void A_data_folder_on_a_full_file_system_reports_the_failed_save_and_ends_normally()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        string[] launcher = PrivateMount.Launcher("mount -t tmpfs -o size=256k tmpfs \"$0\" && (dd if=/dev/zero of=\"$0/fill\" bs=4k 2>/dev/null; true)", game.DataDir);
        if (!PrivateMount.IsAvailable(game))
        {
            return;
        }

        string report = game.PathIn("report.jsonl");
        GameProcess.Result result = game.Run(["--headless", "--skip-splash", "--frames", "30", "--report", report], launcher: launcher);

        AssertWentOn(result, "could not write the log file");
        string[] events = GameProcess.ReadReport(report).Select(l => l.GetProperty("event").GetString()!).ToArray();
        Assert.Contains("save_failed", events);
        Assert.Equal(["frame_times", "quit"], events[^2..]);
    }

    private static void AssertWentOn(GameProcess.Result result, string notice)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        Assert.Single(result.Stderr.Split('\n'), l => l.Contains(notice, StringComparison.Ordinal) && l.EndsWith("the game goes on without it", StringComparison.Ordinal));
        Assert.DoesNotContain("crashed", result.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Unhandled exception", result.Stderr, StringComparison.Ordinal);
    }
}
