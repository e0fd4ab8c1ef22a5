namespace Zelk.EndToEnd.Tests;

public class CommandLineTests
{
    public static TheoryData<string[], string> BadInput => new()
    {
        { new[] { "--headless", "--bogus" }, "--bogus" },
        { new[] { "--seed", "many" }, "many" },
        { new[] { "--headless", "--frames", "0" }, "--frames must be 1 or more" },
        { new[] { "--headless", "--seconds", "-3" }, "--seconds must be a positive number" },
        { new[] { "--headless", "--script", "missing.txt" }, "missing.txt: no such script file" },
        { new[] { "--headless", "--script", "bad.txt" }, "bad.txt:2: unknown command \"jmup\"" },
        { new[] { "--headless", "--report", "no/such/folder/r.jsonl" }, "can't write a report there" },
        { new[] { "--headless", "--frames", "1", "--report", "/proc/r.jsonl" }, "/proc/r.jsonl: can't write a report there" },
        { new[] { "--headless", "--frames", "5", "--scene", "atlantis" }, "no scene named \"atlantis\"" },
        { new[] { "--headless", "--match", "vs100" }, "--match vs100: say which level" },
        { new[] { "--headless", "--match", "vs100:0" }, "the level must be a whole number from 1 to 10000" },
        { new[] { "--headless", "--match", "chess:3" }, "--match chess:3: expected vs100:N or survival[:N]" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_gets_one_line_exit_code_2_and_writes_nothing(string[] arguments, string expected)
    {
        using var game = new GameProcess();
        game.WriteFile("bad.txt", "wait 1\njmup high\n");

        GameProcess.Result result = game.Run(arguments);

        Assert.Equal(2, result.ExitCode);
        string line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.False(Directory.Exists(game.DataDir), "the data folder was created");
        Assert.False(Directory.Exists(game.ConfigDir), "the config folder was created");
    }

    [Fact]
    public void Help_and_version_answer_and_exit_cleanly()
    {
        using var game = new GameProcess();
        GameProcess.Result help = game.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        foreach (string flag in new[] { "--headless", "--seed", "--data-dir", "--config-dir", "--skip-splash", "--script", "--report", "--frames", "--seconds", "--scene", "--match", "--version" })
        {
            Assert.Contains(flag, help.Stdout);
        }

        GameProcess.Result version = game.Run(new[] { "--version" });
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Stdout.Trim());
        Assert.False(Directory.Exists(game.DataDir));
    }
}
