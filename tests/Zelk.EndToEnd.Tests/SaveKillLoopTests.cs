using System.Diagnostics;
using Zelk.Engine.Serialization;
using Zelk.Game.Progress;

namespace Zelk.EndToEnd.Tests;

/// <summary>
/// The real game saving as fast as it can, killed outright at random moments of its saves: every
/// time, what is on disk is a whole save, the last one or the one before, and the next start
/// clears away what the killed write left.
/// </summary>
public class SaveKillLoopTests
{
    private const int Lanes = 5;
    private const int KillsPerLane = 11;

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_or_the_new_record_and_no_temp_file_after_the_next_start()
    {
        int[] kills = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillLoop(lane))));

        Assert.True(kills.Sum() >= 50, $"{kills.Sum()} kills");
    }

    private static int KillLoop(int lane)
    {
        using var game = new GameProcess();
        string folder = Path.Combine(game.DataDir, "save");
        string save = Path.Combine(folder, "playerDM1");
        string settings = Path.Combine(game.ConfigDir, "settings.json");
        var random = new Random(lane);
        var killed = new List<int>();
        int lastGold = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            using Process process = game.Start(["--headless", "--skip-splash", "--scene", "save-loop", "--seconds", "600"]);
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();

            // Once this run has saved, its first load has swept what the last kill left.
            GameProcess.WaitFor(() => GoldOf(save) > lastGold, process, "the game never saved");
            Assert.Empty(TempFilesOf(folder, killed));
            Assert.Empty(TempFilesOf(game.ConfigDir, killed));

            // Then anywhere in the next dozens of saves.
            Thread.Sleep(random.Next(0, 40));
            process.Kill();
            process.WaitForExit();
            killed.Add(process.Id);

            (int gold, int diamond) = Read(save);
            Assert.True(SettingOf(settings) <= gold + 1, "the settings file is not whole or ran ahead of the save");
            Assert.True(gold == diamond, $"a torn save: Gold {gold}, Diamond {diamond}");
            Assert.True(gold > lastGold, $"the save went back from {lastGold} to {gold}");
            if (File.Exists(save + ".bak"))
            {
                (int backupGold, int backupDiamond) = Read(save + ".bak");
                Assert.True(backupGold == backupDiamond && backupGold <= gold, $"backup {backupGold}/{backupDiamond} beside save {gold}");
            }

            lastGold = gold;
        }

        // One more start to its end: nothing left over, and it went on from the last save.
        GameProcess.Result last = game.Run(["--headless", "--skip-splash", "--scene", "save-loop", "--frames", "5"]);
        Assert.True(last.ExitCode == 0, last.Stderr);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp").Concat(Directory.GetFiles(game.ConfigDir, "*.tmp")));
        Assert.Empty(Directory.GetFiles(game.ConfigDir, "settings.json.broken-*"));
        Assert.True(Read(save).Gold > lastGold);
        return killed.Count;
    }

    /// <summary>The save's Gold and Diamond, read strictly: a save that does not parse fails the test.</summary>
    private static (int Gold, int Diamond) Read(string path)
    {
        PlayerData record = RecordSerializer.Deserialize<PlayerData>(File.ReadAllText(path));
        return (record.Gold, record.Diamond);
    }

    /// <summary>The "SaveLoop" setting, read strictly: a settings file that does not parse fails the test.</summary>
    private static int SettingOf(string path)
    {
        if (!File.Exists(path))
        {
            return 0;
        }

        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return file.RootElement.GetProperty("int").GetProperty("SaveLoop").GetInt32();
    }

    private static int GoldOf(string path)
    {
        try
        {
            return File.Exists(path) ? Read(path).Gold : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static string[] TempFilesOf(string folder, List<int> pids) => !Directory.Exists(folder)
        ? []
        : Directory.GetFiles(folder, ".*.tmp").Where(f => pids.Any(pid => Path.GetFileName(f).Contains($".{pid}", StringComparison.Ordinal))).ToArray();
}
