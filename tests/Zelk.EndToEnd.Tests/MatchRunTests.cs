/*
 * Plays a Vs100 match started from the command line to its end without a window, then checks the
 * report's start and end events and the save file left in the data folder.
 */
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class MatchRunTests
{
    [Fact]
    public void A_headless_command_line_match_plays_to_its_end_reports_it_and_leaves_the_level_counter_alone()
    {
        using var game = new GameProcess();
        string report = game.PathIn("match.jsonl");
        GameProcess.Result result = game.Run(["--headless", "--seed", "2", "--match", "vs100:1", "--report", report], TimeSpan.FromMinutes(4));

        Assert.True(result.ExitCode == 0, result.Stderr);
        IReadOnlyList<JsonElement> lines = GameProcess.ReadReport(report);
        JsonElement start = lines.Single(e => e.GetProperty("event").GetString() == "match_start");
        Assert.Equal("Vs100", start.GetProperty("mode").GetString());
        Assert.Equal(1, start.GetProperty("level").GetInt32());
        JsonElement end = lines.Single(e => e.GetProperty("event").GetString() == "match_end");
        // No --autoplay is given and the outcome isn't the point, so winning and losing both pass;
        // only another result, or none, fails.
        Assert.Contains(end.GetProperty("result").GetString(), new[] { "win", "lose" });
        Assert.True(end.GetProperty("wall_s").GetDouble() > 0);
        Assert.Contains(lines, e => e.GetProperty("event").GetString() == "death");
        Assert.DoesNotContain(lines, e => e.GetProperty("event").GetString() == "error");

        string save = File.ReadAllText(Path.Combine(game.DataDir, "save", "playerDM1"));
        // The counter must still be 0 even if the match was won, because a match chosen by flag
        // doesn't count as progress.
        Assert.Contains("\"LevelMapVs100\": 0", save);
    }
}
