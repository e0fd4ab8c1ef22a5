using System.Text.Json.Nodes;
using Zelk.Engine.Serialization;
using Zelk.Game.Progress;

namespace Zelk.EndToEnd.Tests;

/// <summary>The player's save across real runs of the game: first start, a hand edit, a broken file.</summary>
public class SaveFileRunTests
{
    private static readonly string[] Run = ["--headless", "--skip-splash", "--frames", "30"];

    [Fact]
    public void The_save_is_created_kept_across_runs_and_a_broken_one_is_set_aside_while_the_game_runs()
    {
        using var game = new GameProcess();
        string save = Path.Combine(game.DataDir, "save", "playerDM1");

        // A new player: the default record is written on the first start.
        (GameProcess.Result first, string[] firstEvents) = Start(game, "first.jsonl");
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal(RecordSerializer.Serialize(PlayerData.CreateDefault()), File.ReadAllText(save));
        Assert.DoesNotContain("error", firstEvents);

        // A hand edit survives the next start (and the saves it makes).
        JsonObject edited = JsonNode.Parse(File.ReadAllText(save))!.AsObject();
        edited["Gold"] = 1234;
        edited["LevelMapVs100"] = 7;
        File.WriteAllText(save, edited.ToJsonString());
        (GameProcess.Result second, string[] secondEvents) = Start(game, "second.jsonl");
        Assert.True(second.ExitCode == 0, second.Stderr);
        PlayerData kept = RecordSerializer.Deserialize<PlayerData>(File.ReadAllText(save));
        Assert.Equal((1234, 7), (kept.Gold, kept.LevelMapVs100));
        Assert.DoesNotContain("error", secondEvents);

        // A broken file: the game runs to the end, the file is kept aside, the report says so.
        byte[] garbage = [0x7B, 0x22, 0x47, 0x6F, 0x6C, 0xFF, 0x00, 0x13];
        File.WriteAllBytes(save, garbage);
        (GameProcess.Result third, string[] thirdEvents) = Start(game, "third.jsonl");
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.Contains("save_recovered", thirdEvents);
        Assert.Contains("error", thirdEvents);
        Assert.Equal(["frame_times", "quit"], thirdEvents[^2..]);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(save)!, "playerDM1.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        PlayerData recovered = RecordSerializer.Deserialize<PlayerData>(File.ReadAllText(save));
        Assert.Equal(1234, recovered.Gold);
    }

    /// <summary>
    /// An unreadable save that cannot be moved aside, in a save folder mounted read-only: the
    /// file is left exactly as it was, and the player is told once, in the log and the report,
    /// that this session's progress will not be saved.
    /// </summary>
    [Fact]
    public void An_unreadable_save_in_a_read_only_folder_is_left_alone_and_said_once()
    {
        using var game = new GameProcess();
        string folder = Path.Combine(game.DataDir, "save");
        Directory.CreateDirectory(folder);
        byte[] garbage = [0x7B, 0x22, 0x47, 0xFF, 0x00];
        File.WriteAllBytes(Path.Combine(folder, "playerDM1"), garbage);
        if (!PrivateMount.IsAvailable(game))
        {
            return;
        }

        string report = game.PathIn("report.jsonl");
        string[] launcher = PrivateMount.Launcher("mount --bind \"$0\" \"$0\" && mount -o remount,ro,bind \"$0\"", folder);
        GameProcess.Result result = game.Run([.. Run, "--report", report], launcher: launcher);

        Assert.True(result.ExitCode == 0, result.Stderr);
        string[] events = GameProcess.ReadReport(report).Select(l => l.GetProperty("event").GetString()!).ToArray();
        Assert.Single(events, e => e == "save_failed");
        Assert.Single(events, e => e == "save_recovered");
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(folder, "playerDM1")));
        Assert.Equal(["playerDM1"], Directory.GetFiles(folder).Select(Path.GetFileName));
        string log = File.ReadAllText(Path.Combine(game.DataDir, "logs", "zelk-warfront.log"));
        Assert.Contains("Your progress in this session will not be saved", log);
    }

    private static (GameProcess.Result Result, string[] Events) Start(GameProcess game, string reportName)
    {
        string report = game.PathIn(reportName);
        GameProcess.Result result = game.Run([.. Run, "--report", report]);
        string[] events = GameProcess.ReadReport(report).Select(l => l.GetProperty("event").GetString()!).ToArray();
        return (result, events);
    }
}
