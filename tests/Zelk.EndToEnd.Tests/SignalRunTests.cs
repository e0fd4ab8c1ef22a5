using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelk.EndToEnd.Tests;

/// <summary>A polite stop from outside ends the run like a quit: settings, save and report written.</summary>
public class SignalRunTests
{
    private const int SigHup = 1;
    private const int SigTerm = 15;

    [Fact]
    public void A_closing_terminal_ends_the_run_like_a_polite_kill()
    {
        using var game = new GameProcess();
        string report = game.PathIn("report.jsonl");

        // A hang-up ignored by whatever started the tests (nohup, a CI runner) stays ignored in the
        // game, as it should; the game starts here as from a terminal, where a hang-up is not ignored.
        using Process process = game.Start(["--headless", "--report", report], launcher: ["env", "--default-signal=HUP"]);

        GameProcess.WaitFor(() => File.Exists(report) && File.ReadAllText(report).Contains("\"scene_loaded\"", StringComparison.Ordinal), process, "the game never got there");
        Assert.Equal(0, kill(process.Id, SigHup));

        AssertStoppedWithQuitLine(process, report, 128 + SigHup);
    }

    [Fact]
    public void A_kill_the_moment_the_game_writes_anything_still_ends_with_a_full_report()
    {
        using var game = new GameProcess();
        string report = game.PathIn("report.jsonl");
        using Process process = game.Start(["--headless", "--report", report]);

        // The report is the first thing the game writes; the stop handlers are there before it.
        GameProcess.WaitFor(() => File.Exists(report), process, "the game never got there");
        Assert.Equal(0, kill(process.Id, SigTerm));

        AssertStoppedWithQuitLine(process, report, 128 + SigTerm);
    }

    private static void AssertStoppedWithQuitLine(Process process, string report, int exitCode)
    {
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        bool stopped = process.WaitForExit(TimeSpan.FromMinutes(1));
        if (!stopped)
        {
            process.Kill(entireProcessTree: true); // not left running after the test
        }

        Assert.True(stopped, "the game did not stop");
        Assert.True(process.ExitCode == exitCode, $"exit {process.ExitCode}\n{stderr.Result}");
        var lines = GameProcess.ReadReport(report);
        Assert.Equal("start", lines[0].GetProperty("event").GetString());
        Assert.Equal("quit", lines[^1].GetProperty("event").GetString());
        Assert.Equal(exitCode, lines[^1].GetProperty("exit_code").GetInt32());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
