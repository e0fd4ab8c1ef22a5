/*
 * Checks how the game treats its JSON data files, both through --check-data and in an ordinary
 * start. The shipped files must pass; the other tests damage a copy in a temporary folder, so the
 * build's own files stay untouched. The same damage gives exit code 2 with the problems on stdout
 * from the check, but exit code 1 with the problems on stderr from a start.
 */
namespace Zelk.EndToEnd.Tests;

public class DataCheckTests
{
    [Fact]
    public void The_shipped_data_files_pass_the_check()
    {
        using var game = new GameProcess();

        GameProcess.Result result = game.Run(["--check-data"]);

        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        Assert.Contains("all good", result.Stdout);
        Assert.False(Directory.Exists(game.DataDir), "checking data wrote to the data folder");
    }

    [Fact]
    public void A_broken_copy_gets_one_line_per_problem_and_exit_code_2()
    {
        using var game = new GameProcess();
        string copy = game.PathIn("content");
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(GameProcess.ShippedDataFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        string guns = Path.Combine(copy, "guns.json");
        // Replace changes nothing when the text isn't found, so rewording this entry in guns.json
        // leaves the copy valid and the test fails at its assertions. The magazine size is part of
        // the search to pin down the gun meant.
        File.WriteAllText(guns, File.ReadAllText(guns).Replace("\"Damage\": 15, \"Magazine\": 8", "\"Damage\": -15, \"Magazine\": 8"));
        File.Delete(Path.Combine(copy, "supports.json"));

        GameProcess.Result result = game.Run(["--check-data", "--content-dir", copy]);

        Assert.Equal(2, result.ExitCode);
        string[] lines = result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole list is compared, so an extra problem, a missing one or another order fails.
        Assert.Equal(
            ["guns.json: Shotgun: Damage: must be at least 0, not -15", $"supports.json: no such file in {copy}"],
            lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broken_install_says_what_is_wrong_and_writes_nothing(bool headless)
    {
        // A copy of the game whose shipped guns file is broken: the data is read on a worker from
        // the first moment (in a window's start, while the window opens), and its problem must
        // still stop the start before any folder is made.
        using var setup = new GameProcess();
        // The copied install lives in the root of setup, while game has a root of its own for the
        // data and config folders.
        string install = setup.PathIn("install");
        foreach (string file in Directory.GetFiles(GameProcess.InstallFolder, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(install, Path.GetRelativePath(GameProcess.InstallFolder, file));
            // File.Copy doesn't create folders, so each file's parent is made first; doing it
            // again for an existing folder is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string guns = Path.Combine(install, "Content", "Data", "guns.json");
        File.WriteAllText(guns, File.ReadAllText(guns).Replace("\"Damage\": 15, \"Magazine\": 8", "\"Damage\": -15, \"Magazine\": 8"));
        // Starting the copy's dll instead of the build's makes the damaged Content folder the one
        // beside the executable.
        using var game = new GameProcess { Executable = Path.Combine(install, "Zelk.Desktop.dll") };

        // The false case opens a real window and so needs a display; --skip-splash stands in its
        // place because every run needs one of the two flags here.
        GameProcess.Result result = game.Run([headless ? "--headless" : "--skip-splash", "--frames", "5", "--data-dir", game.DataDir, "--config-dir", game.ConfigDir]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("the game's data files are broken", result.Stderr);
        Assert.Contains("guns.json: Shotgun: Damage: must be at least 0, not -15", result.Stderr);
        Assert.False(Directory.Exists(game.DataDir), "a broken install wrote to the data folder");
        Assert.False(Directory.Exists(game.ConfigDir), "a broken install wrote to the config folder");
    }
}
