using System.CommandLine;
using System.CommandLine.Help;
using System.Runtime.InteropServices;
using Zelk.Engine.Automation;
using Zelk.Game.Content;

namespace Zelk.Desktop.Launch;

/// <summary>
/// The command line. Bad input (an unknown flag, a bad value, an unreadable or broken script)
/// gets one line on stderr and exit code 2, before anything is written anywhere. Every such line
/// names the flag (or the script's file and line), the value as typed and what is accepted; a
/// new flag gets that for free by being declared through <see cref="Flags"/>.
/// </summary>
public static class CommandLineParser
{
    public const int BadInput = 2;

    private const string Program = "zelk-warfront";

    private static readonly Flag<bool> HeadlessOption = Flags.Switch("--headless", "Run without a window on a simulated clock, as fast as possible.");

    private static readonly Flag<ulong?> SeedOption = Flags.Value(
        "--seed", "N", "Seed of every random draw, so a run can be replayed.", "a whole number from 0 to 18446744073709551615", Flags.UnsignedWholeNumber);

    private static readonly Flag<string?> DataDirOption = Flags.Text(
        "--data-dir", "DIR", "Folder for saves, logs and crash reports (default: $ZELK_DATA_DIR or the user's data folder).", "a folder path, not a file", IsNotAFile);

    private static readonly Flag<string?> ConfigDirOption = Flags.Text(
        "--config-dir", "DIR", "Folder for settings (default: $ZELK_CONFIG_DIR or the user's config folder).", "a folder path, not a file", IsNotAFile);

    private static readonly Flag<bool> SkipSplashOption = Flags.Switch("--skip-splash", "Skip the start-up wait (development runs).");

    private static readonly Flag<string?> ScriptOption = Flags.Text(
        "--script", "FILE", "Play a script of waits, keys, clicks and screenshots (see docs/automation.md).", "the path of a script file");

    private static readonly Flag<string?> ReportOption = Flags.Text(
        "--report", "FILE", "Write what happened as JSON lines to FILE.", "a file path in a folder that exists");

    private static readonly Flag<long?> FramesOption = Flags.Value(
        "--frames", "N", "Quit after N frames.", "a whole number of frames, 1 or more", text => Flags.WholeNumber(text, 1, long.MaxValue));

    private static readonly Flag<double?> SecondsOption = Flags.Value(
        "--seconds", "S", "Quit after S seconds of game time.", "a number of game seconds above 0, with a point for decimals (e.g. 1.5)", Flags.PositiveDecimal);

    private static readonly Flag<long?> FrameCapOption = Flags.Value(
        "--frame-cap", "N", "Most frames a second for this run, 0 for none (to measure frame times); the settings keep the player's cap.",
        "a whole number of frames a second from 0 to 1000", text => Flags.WholeNumber(text, 0, 1000));

    // The scenes are listed only for --help and messages: gathering their names loads every scene.
    private static readonly Flag<string?> SceneOption = Flags.Text(
        "--scene", "NAME", () => $"Start in the named scene (default {GameScenes.DefaultScene}).", () => $"one of {string.Join(", ", GameScenes.Names)}", name => GameScenes.Names.Contains(name));

    private static readonly Flag<bool> AutoplayOption = Flags.Switch(
        "--autoplay", "A built-in player plays through the same controls a person uses: it presses its way through the menus (consent, daily reward, shops, mode, abilities, end screens, chests, ads) with the pointer, and in a match moves, aims, fires, reloads and switches weapons.");

    private static readonly Flag<bool> CheckDataOption = Flags.Switch(
        "--check-data", "Check every data file, print one line per problem and exit: 0 when all are good, 2 when not.");

    private static readonly Flag<string?> ContentDirOption = Flags.Text(
        "--content-dir", "DIR", "Folder of the data files --check-data checks (default: the ones shipped with the game).", "a folder path, not a file", IsNotAFile);

    private static readonly Flag<string?> RecordOption = Flags.Text(
        "--record", "FILE", "Write what the player does, frame by frame, as a script that replays the run exactly with --script FILE.", "a file path in a folder that exists");

    private static readonly Flag<string?> MatchOption = Flags.Text(
        "--match", "MODE", "Start a match straight away: vs100:N (level N) or survival[:N] (stage N); the record's level is not changed. Headless with nothing else to do, the run ends with the match.",
        "vs100:N or survival[:N], N a whole number from 1 to 10000", text => Zelk.Game.Battle.CommandLineMatch.Parse(text, out _) is not null);

    // Every flag, in the order --help lists them.
    private static readonly Flag[] All =
    [
        HeadlessOption, SeedOption, DataDirOption, ConfigDirOption, SkipSplashOption,
        ScriptOption, ReportOption, FramesOption, SecondsOption, FrameCapOption, SceneOption, CheckDataOption, ContentDirOption, MatchOption, AutoplayOption, RecordOption,
    ];

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with the exit code to end
    /// with (0 after --help or --version, 2 for bad input).
    /// </summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // A plain command line (known flags, each once, their values good) is read here; anything
        // else (help, version, a mistake, an unusual form) goes to the full parser and its messages.
        return Common(args) is { } common ? Options(common, args, error, out exitCode) : ParseFully(args, output, error, out exitCode);
    }

    /// <summary>Parses the arguments with the full parser only (what <see cref="Parse"/> does with a command line it does not read itself).</summary>
    internal static GameOptions? ParseFully(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        RootCommand root = BuildCommand();
        exitCode = 0;
        if (FirstShapeProblem(root, args) is { } shapeProblem)
        {
            return Fail(error, shapeProblem, out exitCode);
        }

        ParseResult result = root.Parse(args, new ParserConfiguration { EnablePosixBundling = false });
        if (result.UnmatchedTokens.Count > 0)
        {
            return Fail(error, Unexpected(result.UnmatchedTokens[0]), out exitCode);
        }

        if (result.Errors.Count > 0)
        {
            return Fail(error, result.Errors[0].Message, out exitCode);
        }

        if (result.GetResult(root.Options.OfType<VersionOption>().Single()) is not null)
        {
            output.WriteLine($"Zelk Warfront {GameLauncher.Version}{(GameLauncher.ShortCommit is { } commit ? $" ({commit})" : string.Empty)}");
            return null;
        }

        if (result.Action is not null && result.Action != root.Action)
        {
            // --help: let the library print it.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        return Options(new ParsedValues(result), args, error, out exitCode);
    }

    /// <summary>Whether the arguments are a plain command line that <see cref="Parse"/> reads without the full parser.</summary>
    internal static bool ReadsItself(string[] args) => Common(args) is not null;

    /// <summary>
    /// The flags' values of a plain command line: every word a known flag given once, in its
    /// "--flag" or "--flag value" form, every value one the flag accepts and not itself like a flag
    /// or a file of arguments ("@file"). Null for anything else.
    /// </summary>
    private static CommonValues? Common(string[] args)
    {
        var values = new Dictionary<Flag, object?>();
        for (int i = 0; i < args.Length; i++)
        {
            Flag? flag = Array.Find(All, f => f.Name == args[i]);
            if (flag is null || values.ContainsKey(flag))
            {
                return null;
            }

            object? value = true;
            if (flag.TakesValue)
            {
                if (++i >= args.Length || args[i].StartsWith('-') || args[i].StartsWith('@') || !flag.TryRead(args[i], out value))
                {
                    return null;
                }
            }

            values[flag] = value;
        }

        return new CommonValues(values);
    }

    /// <summary>What the run is asked for, from the flags' values: the script read, the report's and recording's folders checked.</summary>
    private static GameOptions? Options(IFlagValues result, string[] args, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        string? scriptPath = result.GetValue(ScriptOption);
        IReadOnlyList<ScriptCommand>? script = null;
        if (scriptPath is not null)
        {
            if (!File.Exists(scriptPath))
            {
                return Fail(error, $"--script \"{scriptPath}\": no such script file", out exitCode);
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
        if (reportPath is not null && ReportProblem(reportPath) is { } reportProblem)
        {
            return Fail(error, $"--report \"{reportPath}\": can't write a report there ({reportProblem})", out exitCode);
        }

        string? recordPath = result.GetValue(RecordOption);
        if (recordPath is not null && ReportProblem(recordPath) is { } recordProblem)
        {
            return Fail(error, $"--record \"{recordPath}\": can't write a recording there ({recordProblem})", out exitCode);
        }

        // A recording names its seed, match, scene and splash at its head; the command line's own win.
        ulong? seed = result.GetValue(SeedOption) ?? script?.FirstOrDefault(c => c.Verb == ScriptVerb.Seed)?.Seed;
        string? matchText = result.GetValue(MatchOption) ?? script?.FirstOrDefault(c => c.Verb == ScriptVerb.Match)?.Text;
        string? scene = result.GetValue(SceneOption) ?? script?.FirstOrDefault(c => c.Verb == ScriptVerb.Scene)?.Text;
        if (scene is not null && !GameScenes.Names.Contains(scene))
        {
            ScriptCommand line = script!.First(c => c.Verb == ScriptVerb.Scene);
            return Fail(error, $"{scriptPath}:{line.Line}: unknown scene \"{scene}\" (one of {string.Join(", ", GameScenes.Names)})", out exitCode);
        }

        bool skipSplash = result.GetValue(SkipSplashOption) || script?.Any(c => c.Verb == ScriptVerb.SkipSplash) == true;
        (Zelk.Game.Flow.GameMode Mode, int? Level)? match = null;
        if (matchText is not null)
        {
            match = Zelk.Game.Battle.CommandLineMatch.Parse(matchText, out string? matchError);
            if (match is null)
            {
                return Fail(error, $"{scriptPath}: {matchError}", out exitCode);
            }
        }

        return new GameOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Seed = seed,
            DataDir = result.GetValue(DataDirOption),
            ConfigDir = result.GetValue(ConfigDirOption),
            SkipSplash = skipSplash,
            ScriptPath = scriptPath,
            Script = script,
            ReportPath = reportPath,
            Frames = result.GetValue(FramesOption),
            Seconds = result.GetValue(SecondsOption),
            FrameCap = (int?)result.GetValue(FrameCapOption),
            Scene = scene,
            Match = match,
            MatchText = matchText,
            RecordPath = recordPath,
            Autoplay = result.GetValue(AutoplayOption),
            CheckData = result.GetValue(CheckDataOption),
            ContentDir = result.GetValue(ContentDirOption),
            RawArguments = args,
        };
    }

    /// <summary>
    /// What the library would read wrongly or blame on the wrong word: a long flag with one dash
    /// ("-headless" is not "-h"), a flag given twice, a flag whose value is missing (the next
    /// flag is not its value).
    /// </summary>
    private static string? FirstShapeProblem(RootCommand root, string[] args)
    {
        var flags = root.Options.ToDictionary(o => o.Name, StringComparer.Ordinal);
        foreach (Option option in root.Options)
        {
            foreach (string alias in option.Aliases)
            {
                flags[alias] = option;
            }
        }

        var seen = new HashSet<Option>();
        for (int i = 0; i < args.Length; i++)
        {
            string word = args[i];
            string name = word.Split('=', 2)[0];
            if (!flags.TryGetValue(name, out Option? option))
            {
                if (word.Length > 2 && word[0] == '-' && word[1] != '-' && !char.IsAsciiDigit(word[1]) && word[1] != '.')
                {
                    return flags.ContainsKey("-" + name)
                        ? $"{word}: unknown flag (did you mean -{name}?)"
                        : $"{word}: unknown flag (flags start with --, see --help)";
                }

                continue;
            }

            if (!seen.Add(option))
            {
                return $"{option.Name}: given more than once; give it once";
            }

            bool takesValue = option.Arity.MaximumNumberOfValues > 0;
            if (takesValue && word.EndsWith('=') && word.IndexOf('=') == word.Length - 1)
            {
                return Flags.MissingValue(option.Name);
            }

            if (takesValue && !word.Contains('='))
            {
                if (i + 1 >= args.Length || flags.ContainsKey(args[i + 1].Split('=', 2)[0]))
                {
                    return Flags.MissingValue(option.Name);
                }

                i++; // the value, whatever it looks like ("-1" included)
            }
            else if (!takesValue && word.Contains('='))
            {
                return $"{word}: {option.Name} takes no value";
            }
        }

        return null;
    }

    private static string Unexpected(string word) =>
        word.StartsWith("--", StringComparison.Ordinal)
            ? $"{word}: unknown flag (see --help)"
            : $"\"{word}\": unexpected argument (flags start with --, see --help)";

    /// <summary>Why a report cannot be written at that path, checked without creating anything; null when it can.</summary>
    private static string? ReportProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return e.Message;
        }

        if (Directory.Exists(full))
        {
            return "it is a folder";
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return "the folder is missing";
        }

        bool exists = File.Exists(full);
        if (!OperatingSystem.IsWindows() && UnixAccess.access(exists ? full : folder, UnixAccess.WriteOk) != 0)
        {
            return exists ? "the file is read-only" : "the folder is read-only";
        }

        return null;
    }

    private static bool IsNotAFile(string path) => !File.Exists(path);

    private static GameOptions? Fail(TextWriter error, string message, out int exitCode)
    {
        error.WriteLine($"{Program}: {message}");
        exitCode = BadInput;
        return null;
    }

    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("Zelk Warfront: a third-person battle game. Run with no options to play.");
        foreach (Flag flag in All)
        {
            root.Add(flag.Option);
        }

        root.SetAction(_ => 0);
        return root;
    }

    /// <summary>The flags' values, whichever parser read them.</summary>
    private interface IFlagValues
    {
        T GetValue<T>(Flag<T> flag);
    }

    private sealed class ParsedValues(ParseResult result) : IFlagValues
    {
        public T GetValue<T>(Flag<T> flag) => result.GetValue(flag.Option)!;
    }

    private sealed class CommonValues(Dictionary<Flag, object?> values) : IFlagValues
    {
        public T GetValue<T>(Flag<T> flag) => values.TryGetValue(flag, out object? value) ? (T)value! : default!;
    }

    private static class UnixAccess
    {
        public const int WriteOk = 2;

        [DllImport("libc", SetLastError = true)]
        public static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
    }
}
