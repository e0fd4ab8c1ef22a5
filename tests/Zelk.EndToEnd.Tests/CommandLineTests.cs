/*
 * Runs the real game with bad, impossible or unusual command lines and checks the exit code, the
 * wording on stderr or stdout, and what was left on disk. Two theories take their rows from the
 * tables beside them, and each row becomes a separate process with its own temporary folder.
 * Refused arguments and a missing display must exit with 2, a data folder that can't be created
 * with 1. GameProcess creates only the root folder, so a data or config folder found afterwards
 * was made by the game.
 */
namespace Zelk.EndToEnd.Tests;

public class CommandLineTests
{
    // Every registered scene, in the order they are registered.
    private static readonly string Scenes = $"one of {string.Join(", ", Zelk.Game.Content.GameScenes.Names)}";

    /// <summary>
    /// Each row pairs a command line with text that the error line must contain. Since it is
    /// matched as a substring, several rows stop after "expected" and leave the rest of the message
    /// to a fuller row for the same flag. Relative file names resolve against the game's working
    /// directory, the test's temporary root.
    /// </summary>
    public static TheoryData<string[], string> BadInput => new()
    {
        { ["--headless", "--bogus"], "--bogus: unknown flag (see --help)" },
        { ["-headless"], "-headless: unknown flag (did you mean --headless?)" },
        { ["-frames", "5"], "-frames: unknown flag (did you mean --frames?)" },
        { ["--headless", "maybe"], "\"maybe\": unexpected argument (flags start with --, see --help)" },
        { ["--headless=yes"], "--headless=yes: --headless takes no value" },
        { ["--seed", "many"], "--seed \"many\": expected a whole number from 0 to 18446744073709551615" },
        { ["--seed", "-1"], "--seed \"-1\": expected a whole number from 0" },
        { ["--seed", "1,000"], "--seed \"1,000\": expected a whole number" },
        { ["--headless", "--frames", "abc"], "--frames \"abc\": expected a whole number of frames, 1 or more" },
        { ["--headless", "--frames", "0"], "--frames \"0\": expected a whole number of frames, 1 or more" },
        { ["--headless", "--frames", "1.5"], "--frames \"1.5\": expected" },
        { ["--headless", "--frames", "99999999999999999999"], "--frames \"99999999999999999999\": expected" },
        { ["--headless", "--frames", "1,000"], "--frames \"1,000\": expected" },
        { ["--headless", "--seconds", "-3"], "--seconds \"-3\": expected a number of game seconds above 0, with a point for decimals (e.g. 1.5)" },
        { ["--headless", "--seconds", "1,5"], "--seconds \"1,5\": expected a number of game seconds" },
        { ["--headless", "--seconds", "1e400"], "--seconds \"1e400\": expected" },
        { ["--headless", "--seconds", "NaN"], "--seconds \"NaN\": expected" },
        { ["--headless", "--frames"], "--frames: needs a value (a whole number of frames, 1 or more)" },
        { ["--frames", "--headless"], "--frames: needs a value (a whole number of frames, 1 or more)" },
        { ["--headless", "--frames="], "--frames: needs a value (a whole number of frames, 1 or more)" },
        { ["--scene", "--headless"], $"--scene: needs a value ({Scenes})" },
        { ["--headless", "--frames", "5", "--frames", "6"], "--frames: given more than once; give it once" },
        { ["--headless", "--frames", "5", "--scene", "atlantis"], $"--scene \"atlantis\": expected {Scenes}" },
        { ["--headless", "--data-dir", "bad.txt"], "--data-dir \"bad.txt\": expected a folder path, not a file" },
        { ["--headless", "--script", "missing.txt"], "--script \"missing.txt\": no such script file" },
        { ["--headless", "--script", "bad.txt"], "bad.txt:2: unknown command \"jmup\"" },
        { ["--headless", "--script", "hold.txt"], "hold.txt:1: \"key hold W\" is missing its last part (expected \"key hold KEY SECONDS\")" },
        { ["--headless", "--script", "pad.rec"], "pad.rec:3: \"2\" is not a position for RightTrigger (a number from 0 to 1)" },
        { ["--headless", "--script", "scene.rec"], "scene.rec:2: unknown scene \"atlantis\" (one of " },
        { ["--headless", "--report", "no/such/folder/r.jsonl"], "--report \"no/such/folder/r.jsonl\": can't write a report there (the folder is missing)" },
        { ["--headless", "--frames", "1", "--report", "/proc/r.jsonl"], "--report \"/proc/r.jsonl\": can't write a report there" },
        { ["--headless", "--match", "vs100"], "--match \"vs100\": expected vs100:N or survival[:N], N a whole number from 1 to 10000" },
        { ["--headless", "--match", "vs100:0"], "--match \"vs100:0\": expected" },
        { ["--headless", "--match", "chess:3"], "--match \"chess:3\": expected" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_gets_one_line_naming_flag_value_and_what_is_accepted_exit_code_2_and_writes_nothing(string[] arguments, string expected)
    {
        using var game = new GameProcess();
        game.WriteFile("bad.txt", "wait 1\njmup high\n");
        game.WriteFile("hold.txt", "key hold W\n");
        game.WriteFile("pad.rec", "pad connect\nframe 0.016\npad axis RightTrigger 2\n");
        game.WriteFile("scene.rec", "seed 3\nscene atlantis\nframe 0.016\n");

        GameProcess.Result result = game.Run(arguments);

        Assert.Equal(2, result.ExitCode);
        // Empty pieces are dropped so the newline that ends the message doesn't count as a second
        // line. A stack trace or a second complaint makes Single fail.
        string line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("zelk-warfront: ", line);
        Assert.Contains(expected, line);
        // A .NET exception type such as System.FormatException showing through in the message
        // would be caught here.
        Assert.DoesNotContain("System.", line);
        Assert.Empty(result.Stdout);
        Assert.False(Directory.Exists(game.DataDir), "the data folder was created");
        Assert.False(Directory.Exists(game.ConfigDir), "the config folder was created");
    }

    /// <summary>
    /// Each row is a variable, its value and a piece of the expected message. A null value removes
    /// the variable from the game's environment, while ":4097" keeps DISPLAY set but names a screen
    /// that doesn't answer, so the two cases must be told apart.
    /// </summary>
    public static TheoryData<string, string?, string> NoWindow => new()
    {
        { "DISPLAY", null, "DISPLAY is not set" },
        { "DISPLAY", ":4097", "the X display \":4097\" does not answer" },
        { "LIBGL_ALWAYS_INDIRECT", "1", "OpenGL" },
    };

    [Theory]
    [MemberData(nameof(NoWindow))]
    public void Without_a_display_or_OpenGL_the_game_says_what_is_missing_in_one_line_and_exits_2(string variable, string? value, string expected)
    {
        using var game = new GameProcess();

        // Without --headless the game has to open a window. GameProcess.Start applies these
        // variables last, over the ones inherited from the test run, so the row's value is what
        // the game sees.
        GameProcess.Result result = game.Run(new[] { "--skip-splash", "--frames", "5" }, environment: new Dictionary<string, string?> { [variable] = value });

        Assert.Equal(2, result.ExitCode);
        string line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        // The message must also point to the flag that runs without a window.
        Assert.Contains("--headless", line);
        Assert.False(Directory.Exists(game.DataDir), "the data folder was created");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_and_leaves_no_report_behind()
    {
        using var game = new GameProcess();
        // A plain file named "taken" makes it impossible to create taken/data beneath it, whatever
        // rights the test runs with.
        game.WriteFile("taken", "a file where a folder should go");
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(["--headless", "--frames", "5", "--data-dir", "taken/data", "--report", report]);

        // The code is 1 rather than the 2 of the bad-input rows: the arguments can be read, but
        // the folder can't be made.
        Assert.Equal(1, result.ExitCode);
        string line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The flag was given as a relative path, yet the message must show the full one, resolved
        // against the working directory.
        Assert.StartsWith($"zelk-warfront: --data-dir \"{game.PathIn("taken/data")}\": could not create the data folder (", line);
        Assert.False(File.Exists(report), "an empty report was left");
        Assert.False(Directory.Exists(game.ConfigDir));
    }

    [Fact]
    public void Help_lists_every_flag_and_scene_and_version_names_the_game_and_its_commit()
    {
        using var game = new GameProcess();
        GameProcess.Result help = game.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        // The last entry is the whole joined scene list, so help must print the scenes in
        // registration order with the same separators.
        foreach (string word in new[] { "--headless", "--seed", "--data-dir", "--config-dir", "--skip-splash", "--script", "--report", "--frames", "--seconds", "--scene", "--check-data", "--content-dir", "--match", "--autoplay", "--version", Scenes })
        {
            Assert.Contains(word, help.Stdout);
        }

        GameProcess.Result version = game.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        // The commit is optional: both "Zelk Warfront 1.2.3" and "Zelk Warfront 1.2.3 (0a1b2c3)"
        // match.
        Assert.Matches(@"^Zelk Warfront \d+\.\d+\.\d+( \([0-9a-f]{7}\))?$", version.Stdout.Trim());
        Assert.False(Directory.Exists(game.DataDir));
    }

    [Fact]
    public void Numbers_are_read_the_same_on_every_machine()
    {
        using var game = new GameProcess();
        string report = game.PathIn("report.jsonl");

        // A bare leading point and leading zeros are both accepted: ".5" is half a second and
        // "007" is the seed 7.
        GameProcess.Result result = game.Run(["--headless", "--seconds", ".5", "--seed", "007", "--report", report]);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var lines = GameProcess.ReadReport(report);
        Assert.Equal(7, lines[0].GetProperty("seed").GetInt64());
        // Half a game second at 60 frames a second makes 30 frames, which proves that ".5" was
        // read as 0.5.
        Assert.Equal(30, lines.Single(l => l.GetProperty("event").GetString() == "frame_times").GetProperty("frames").GetInt32());
    }
}
