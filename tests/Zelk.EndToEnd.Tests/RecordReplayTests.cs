using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class RecordReplayTests
{
    private static string[] BattleEvents(string report) => GameProcess.ReadReport(report)
        .Where(e => e.GetProperty("event").GetString() is "spawn" or "death" or "match_end")
        .Select(e => string.Join(",", e.EnumerateObject().Where(p => !p.Name.StartsWith("wall", StringComparison.Ordinal)).Select(p => $"{p.Name}={p.Value}")))
        .ToArray();

    [Fact]
    public void A_match_recorded_in_the_window_replays_headless_with_the_same_spawns_and_deaths()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();

        // The hero walks, aims and fires into the enemy while the first groups meet.
        string play = game.WriteFile("play.txt", """
            wait 2
            pointer move 700 300
            mouse down left
            key down W
            wait 1.5
            key up W
            wait 6
            pointer move 560 280
            wait 8
            mouse up left
            wait 5
            quit
            """);
        string recording = game.PathIn("match.rec");
        string windowReport = game.PathIn("window.jsonl");
        GameProcess.Result recorded = game.Run(["--match", "vs100:1", "--seed", "7", "--script", play, "--record", recording, "--report", windowReport], TimeSpan.FromMinutes(3));
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        string[] head = File.ReadLines(recording).Take(3).ToArray();
        Assert.Equal(["seed 7", "match vs100:1"], head[1..]);

        // The bug report is one file: no flags but where to put things.
        string replayReport = game.PathIn("replay.jsonl");
        GameProcess.Result replayed = game.Run(["--headless", "--script", recording, "--report", replayReport], TimeSpan.FromMinutes(3));
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);

        string[] original = BattleEvents(windowReport);
        Assert.Contains(original, e => e.Contains("event=spawn", StringComparison.Ordinal));
        Assert.Equal(original, BattleEvents(replayReport));
    }
}
