/*
 * Plays level 1 of Vs100 headless with the built-in player at a fixed seed, then judges the run
 * from its exit code and the events in its JSON-lines report.
 */
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class AutoplayRunTests
{
    [Fact]
    public void The_built_in_player_wins_the_first_level_with_the_hero_shooting_and_reports_how_the_hero_fared()
    {
        using var game = new GameProcess();
        string report = game.PathIn("autoplay.jsonl");
        GameProcess.Result result = game.Run(["--headless", "--seed", "3", "--autoplay", "--match", "vs100:1", "--report", report], TimeSpan.FromMinutes(4));

        Assert.True(result.ExitCode == 0, result.Stderr);
        IReadOnlyList<JsonElement> lines = GameProcess.ReadReport(report);
        // Single fails the test both when the event is missing and when it is written twice.
        JsonElement end = lines.Single(e => e.GetProperty("event").GetString() == "autoplay_end");
        Assert.Equal("win", end.GetProperty("result").GetString());
        Assert.True(end.GetProperty("hero_health").GetDouble() > 0);
        // One death credited to the hero is enough; other killers may appear too.
        Assert.Contains(lines, e => e.GetProperty("event").GetString() == "death" && e.GetProperty("killer").GetString() == "player:Hero");
        Assert.DoesNotContain(lines, e => e.GetProperty("event").GetString() == "error");
    }
}
