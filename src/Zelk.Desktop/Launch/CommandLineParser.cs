using System.CommandLine;
using Zelk.Engine.Automation;

namespace Zelk.Desktop.Launch;

/// <summary>
/// The command line. Bad input (an unknown flag, a bad value, an unreadable or broken script)
/// gets one line on stderr and exit code 2, before anything is written anywhere.
/// </summary>
public static class CommandLineParser
{
    public const int BadInput = 2;

    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run without a window on a simulated clock, as fast as possible." };
    private static readonly Option<ulong?> SeedOption = new("--seed") { Description = "Seed of every random draw, so a run can be replayed." };
    private static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for saves, logs and crash reports (default: $ZELK_DATA_DIR or the user's data folder)." };
    private static readonly Option<string?> ConfigDirOption = new("--config-dir") { Description = "Folder for settings (default: $ZELK_CONFIG_DIR or the user's config folder)." };
    private static readonly Option<bool> SkipSplashOption = new("--skip-splash") { Description = "Skip the start-up wait (development runs)." };
    private static readonly Option<string?> ScriptOption = new("--script") { Description = "Play a script of waits, keys, clicks and screenshots (see docs/automation.md).", HelpName = "FILE" };
    private static readonly Option<string?> ReportOption = new("--report") { Description = "Write what happened as JSON lines to FILE.", HelpName = "FILE" };
    private static readonly Option<long?> FramesOption = new("--frames") { Description = "Quit after N frames.", HelpName = "N" };
    private static readonly Option<double?> SecondsOption = new("--seconds") { Description = "Quit after S seconds of game time.", HelpName = "S" };
    private static readonly Option<string?> SceneOption = new("--scene") { Description = "Start in the named scene (demos, development).", HelpName = "NAME" };
    private static readonly Option<string?> MatchOption = new("--match") { Description = "Start a match straight away: vs100:N (level N) or survival[:N] (stage N); the record's level is not changed. Headless with nothing else to do, the run ends with the match.", HelpName = "MODE" };

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with the exit code to end
    /// with (0 after --help or --version, 2 for bad input).
    /// </summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        RootCommand root = BuildCommand();
        ParseResult result = root.Parse(args);
        exitCode = 0;

        if (result.Errors.Count > 0)
        {
            error.WriteLine($"zelk-warfront: {result.Errors[0].Message} (see --help)");
            exitCode = BadInput;
            return null;
        }

        if (result.Action is not null && result.Action != root.Action)
        {
            // --help or --version: let the library print them.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        long? frames = result.GetValue(FramesOption);
        double? seconds = result.GetValue(SecondsOption);
        if (frames is <= 0)
        {
            return Fail(error, $"--frames must be 1 or more, not {frames}", out exitCode);
        }

        if (seconds is { } s && (!double.IsFinite(s) || s <= 0))
        {
            return Fail(error, $"--seconds must be a positive number, not {s}", out exitCode);
        }

        string? scriptPath = result.GetValue(ScriptOption);
        IReadOnlyList<ScriptCommand>? script = null;
        if (scriptPath is not null)
        {
            if (!File.Exists(scriptPath))
            {
                return Fail(error, $"{scriptPath}: no such script file", out exitCode);
            }

            try
            {
                script = ScriptParser.ParseFile(scriptPath);
            }
            catch (ScriptParseException exception)
            {
                return Fail(error, exception.Message, out exitCode);
            }
        }

        string? reportPath = result.GetValue(ReportOption);
        if (reportPath is not null)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(reportPath));
            if (Directory.Exists(reportPath) || (folder is not null && !Directory.Exists(folder)))
            {
                return Fail(error, $"{reportPath}: can't write a report there (is the folder missing?)", out exitCode);
            }
        }

        (Zelk.Game.Flow.GameMode Mode, int? Level)? match = null;
        if (result.GetValue(MatchOption) is { } matchText)
        {
            match = Zelk.Game.Battle.CommandLineMatch.Parse(matchText, out string? matchError);
            if (match is null)
            {
                return Fail(error, matchError!, out exitCode);
            }
        }

        foreach ((Option<string?> option, string? value) in new[] { (DataDirOption, result.GetValue(DataDirOption)), (ConfigDirOption, result.GetValue(ConfigDirOption)) })
        {
            if (value is not null && (value.Length == 0 || File.Exists(value)))
            {
                return Fail(error, $"{option.Name} {value}: not a folder", out exitCode);
            }
        }

        return new GameOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Seed = result.GetValue(SeedOption),
            DataDir = result.GetValue(DataDirOption),
            ConfigDir = result.GetValue(ConfigDirOption),
            SkipSplash = result.GetValue(SkipSplashOption),
            ScriptPath = scriptPath,
            Script = script,
            ReportPath = reportPath,
            Frames = frames,
            Seconds = seconds,
            Scene = result.GetValue(SceneOption),
            Match = match,
            RawArguments = args,
        };
    }

    private static GameOptions? Fail(TextWriter error, string message, out int exitCode)
    {
        error.WriteLine($"zelk-warfront: {message}");
        exitCode = BadInput;
        return null;
    }

    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("Zelk Warfront: a third-person battle game. Run with no options to play.")
        {
            HeadlessOption, SeedOption, DataDirOption, ConfigDirOption, SkipSplashOption,
            ScriptOption, ReportOption, FramesOption, SecondsOption, SceneOption, MatchOption,
        };
        root.SetAction(_ => 0);
        return root;
    }
}
