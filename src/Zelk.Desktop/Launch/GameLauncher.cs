using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Zelk.Desktop.Window;
using Zelk.Engine.Automation;
using Zelk.Engine.Content;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.IO;
using Zelk.Engine.Settings;
using Zelk.Game.Content;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Services;

namespace Zelk.Desktop.Launch;

/// <summary>Builds the runtime from the options, runs it in a window or headless, and writes the report.</summary>
public static class GameLauncher
{
    public static string Version => InformationalVersion.Split('+')[0];

    /// <summary>The first seven digits of the commit the game was built from, or null when unknown.</summary>
    public static string? ShortCommit =>
        InformationalVersion.Split('+') is [_, { Length: >= 7 } commit, ..] && commit.All(char.IsAsciiHexDigit) ? commit[..7] : null;

    private static string InformationalVersion =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static int Run(GameOptions options, TextWriter error)
    {
        if (options.CheckData)
        {
            return DataCheck.Run(options.ContentDir ?? GameDefinitions.ShippedFolder, Console.Out);
        }

        // The display probe opens a throwaway GL context (tens of milliseconds); it runs beside the
        // data loading below instead of after it, and is waited for before anything needs a window.
        Task<string?>? displayCheck = options.Headless ? null : Task.Run(DisplayCheck.FindProblem);

        // Broken shipped data is a broken install: say what is wrong before anything is written.
        try
        {
            _ = GameDefinitions.Shipped;
        }
        catch (DataFileException exception)
        {
            error.WriteLine($"zelk-warfront: the game's data files are broken; reinstall the game or fix them (see --check-data):");
            foreach (DataProblem problem in exception.Problems)
            {
                error.WriteLine($"  {problem}");
            }

            return 1;
        }

        var log = new GameLog();
        ulong seed = options.Seed ?? (options.Headless ? 0UL : (ulong)DateTime.UtcNow.Ticks);
        // A match from the command line goes straight into the battle: no splash, no start-up questions.
        var runtime = new Runtime(seed, log) { Headless = options.Headless, SkipSplash = options.SkipSplash || options.Match is not null };

        // Before anything is written: a signal from here on ends the run at its first frame,
        // with the report's quit line, instead of killing a game that has not started yet.
        using var stop = new StopSignals(runtime);
        GameScenes.Register(runtime);
        string scene = options.Scene ?? (options.Match is not null ? GameScenes.GamePlay : GameScenes.DefaultScene);

        // Without a display the window layer crashes the process instead of failing; say what is missing first.
        if (displayCheck?.Result is { } displayProblem)
        {
            error.WriteLine($"zelk-warfront: {displayProblem}");
            return CommandLineParser.BadInput;
        }

        GameFolders folders;
        try
        {
            folders = GameFolders.Resolve(options.DataDir, options.ConfigDir);
        }
        catch (GameFolderException exception)
        {
            error.WriteLine($"zelk-warfront: {exception.Message}");
            return CommandLineParser.BadInput;
        }

        // Everything above only read; from here on the game writes to its folders.
        IReadOnlyList<string> created;
        try
        {
            created = folders.EnsureCreated();
        }
        catch (GameFolderException exception)
        {
            error.WriteLine($"zelk-warfront: {exception.Message}");
            return 1;
        }

        // Opened only once the game's own folders exist, so a run that cannot start leaves no
        // empty report; a report that cannot be opened takes back the folders just made.
        RunReport report;
        try
        {
            report = options.ReportPath is null ? new RunReport(null) : RunReport.Open(options.ReportPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            GameFolders.RemoveCreated(created);
            error.WriteLine($"zelk-warfront: --report \"{options.ReportPath}\": can't write a report there ({exception.Message})");
            return CommandLineParser.BadInput;
        }

        using (report)
        {
            using var logSetup = new LogSetup(log, new LogSetupOptions { LogsDir = folders.LogsDir });
            var crash = new CrashContext(log) { CrashReportsDir = folders.CrashReportsDir, CommandLine = options.RawArguments.ToArray() };
            return CrashReporter.Run(() => Play(runtime, report, options, folders, scene, seed), crash);
        }
    }

    private static int Play(Runtime runtime, RunReport report, GameOptions options, GameFolders folders, string scene, ulong seed)
    {
        GameLog log = runtime.Log;
        report.Attach(runtime);
        runtime.Report = report;
        log.Logged += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                report.Write("error", ("message", entry.Message));
            }
        };
        runtime.Scenes.SceneLoaded += loaded => report.Write("scene_loaded", ("scene", loaded.Name), ("index", loaded.BuildIndex));

        runtime.Folders = folders;
        runtime.Settings = new SettingsStore(folders.ConfigDir, log);
        log.Info($"Zelk Warfront {Version} on {RuntimeInformation.OSDescription}; {folders}");
        report.Write(
            "start",
            ("version", Version),
            ("seed", seed),
            ("headless", options.Headless),
            ("scene", scene),
            ("script", options.ScriptPath is null ? null : Path.GetFileName(options.ScriptPath)));

        if (options.Frames is not null || options.Seconds is not null)
        {
            runtime.AddSystem(new RunLimit(options.Frames, options.Seconds));
        }
        else if (options.EndsWithMatch)
        {
            // The match's end screen ends the run.
        }
        else if (options.Headless && (options.Script is null || !options.Script.Any(c => c.Verb == ScriptVerb.Quit)))
        {
            log.Warning("A headless run without --frames, --seconds or a script that quits goes on until it is stopped");
        }

        Zelk.Game.Battle.CommandLineMatch.Request = options.Match is { } match
            ? new Zelk.Game.Battle.MatchRequest(match.Mode, match.Level, options.EndsWithMatch)
            : null;

        using StreamWriter? recording = StartRecording(runtime, options, seed);
        if (options.Autoplay)
        {
            Zelk.Game.Automation.AutoPlayer.Install(runtime);
        }

        var frames = new FrameTimes();
        runtime.Scenes.SceneLoaded += _ => frames.SceneLoaded();
        int exitCode;
        if (options.Headless)
        {
            ScriptRunner? runner = AddScript(runtime, options, new HeadlessCapture(runtime));
            runtime.Scenes.LoadScene(scene);
            exitCode = RunHeadless(runtime, frames, runner);
        }
        else
        {
            using var host = new DesktopHost(runtime, new DesktopOptions(FrameCapOverride: options.FrameCap));
            ExternalLinks.For(runtime).Opener = OpenInBrowser;
            host.Script = AddScript(runtime, options, host);
            runtime.Scenes.LoadScene(scene);
            exitCode = host.Run(frames);
        }

        if (recording is not null)
        {
            recording.WriteLine("quit");
            log.Info($"Recording written to {options.RecordPath}");
        }

        (ulong digest, int objects) = StateDigest.Of(runtime);
        report.Write("state", ("objects", objects), ("digest", digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture)));
        FrameTimeStats.Summary summary = frames.All.Summarise();
        FrameTimeStats.Summary play = frames.Play.Summarise();
        report.Write(
            "frame_times",
            ("frames", summary.Frames),
            ("mean_ms", summary.MeanMs),
            ("p50_ms", summary.P50Ms),
            ("p95_ms", summary.P95Ms),
            ("p99_ms", summary.P99Ms),
            ("max_ms", summary.MaxMs),
            ("fps", summary.Fps),
            ("low_1pct_fps", summary.OnePercentLowFps),
            ("loading_frames", frames.LoadingFrames),
            ("play_p50_ms", play.P50Ms),
            ("play_p99_ms", play.P99Ms),
            ("play_max_ms", play.MaxMs),
            ("play_low_1pct_fps", play.OnePercentLowFps));
        log.Info($"{summary.Frames} frames, mean {summary.MeanMs:0.00} ms, p99 {summary.P99Ms:0.00} ms, {summary.Fps:0} FPS");
        runtime.Settings.FlushIfDirty();
        runtime.Shutdown();
        report.Write("quit", ("exit_code", exitCode));
        return exitCode;
    }

    /// <summary>Hands an address (already checked and confirmed by the player) to the system's browser.</summary>
    private static void OpenInBrowser(string address) => Process.Start(new ProcessStartInfo(address) { UseShellExecute = true })?.Dispose();

    private static ScriptRunner? AddScript(Runtime runtime, GameOptions options, IScreenCapture capture)
    {
        if (options.Script is null)
        {
            return null;
        }

        var runner = new ScriptRunner(options.Script, capture);
        runtime.AddSystem(runner);
        return runner;
    }

    /// <summary>--record: the head (seed, match) now, then every frame's input as the run goes.</summary>
    private static StreamWriter? StartRecording(Runtime runtime, GameOptions options, ulong seed)
    {
        if (options.RecordPath is null)
        {
            return null;
        }

        var writer = new StreamWriter(options.RecordPath, append: false) { NewLine = "\n" };
        writer.WriteLine($"# Zelk Warfront {Version}: what the player did, frame by frame. Replay with --script {Path.GetFileName(options.RecordPath)}");
        writer.WriteLine(FormattableString.Invariant($"seed {seed}"));
        if (options.MatchText is not null)
        {
            writer.WriteLine($"match {options.MatchText}");
        }

        runtime.AddSystem(new InputRecorder(writer, typeof(Input.HostKeys)));
        return writer;
    }

    /// <summary>As fast as the machine goes, each frame one sixtieth of a second of simulated time (or as long as a replayed recording's frame).</summary>
    private static int RunHeadless(Runtime runtime, FrameTimes frames, ScriptRunner? script)
    {
        const double frameSeconds = 1.0 / 60.0;
        while (!runtime.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(script?.NextFrameSeconds(runtime) ?? frameSeconds);
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return runtime.ExitCode;
    }

    /// <summary>
    /// Ctrl+C, a polite kill and a closing terminal (SIGHUP) end the run at the next frame, so
    /// settings, the save and the report are written.
    /// </summary>
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration[] registrations;

        public StopSignals(Runtime runtime)
        {
            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                runtime.RequestQuit(128 + context.Signal switch
                {
                    PosixSignal.SIGINT => 2,
                    PosixSignal.SIGHUP => 1,
                    _ => 15,
                });
            }

            registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, Stop))];
        }

        public void Dispose()
        {
            foreach (PosixSignalRegistration registration in registrations)
            {
                registration.Dispose();
            }
        }
    }
}
