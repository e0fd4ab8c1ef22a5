using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.IO;
using Zelk.Engine.Settings;
using Zelk.Game.Content;

namespace Zelk.Desktop.Launch;

/// <summary>Builds the runtime from the options, runs it in a window or headless, and writes the report.</summary>
public static class GameLauncher
{
    public static string Version =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static int Run(GameOptions options, TextWriter error)
    {
        var log = new GameLog();
        ulong seed = options.Seed ?? (options.Headless ? 0UL : (ulong)DateTime.UtcNow.Ticks);
        var runtime = new Runtime(seed, log) { Headless = options.Headless, SkipSplash = options.SkipSplash };
        GameScenes.Register(runtime);

        string scene = options.Scene ?? GameScenes.DefaultScene;
        if (!runtime.Scenes.HasScene(scene))
        {
            error.WriteLine($"zelk-warfront: no scene named \"{scene}\" (known: {string.Join(", ", runtime.Scenes.SceneNames.Order())})");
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

        // The report file is the one thing a bad path can still refuse; open it before the game's folders are touched.
        RunReport report;
        try
        {
            report = options.ReportPath is null ? new RunReport(null) : RunReport.Open(options.ReportPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"zelk-warfront: {options.ReportPath}: can't write a report there ({exception.Message})");
            return CommandLineParser.BadInput;
        }

        using (report)
        {
            // Everything above only read; from here on the game writes to its folders.
            try
            {
                folders.EnsureCreated();
            }
            catch (GameFolderException exception)
            {
                error.WriteLine($"zelk-warfront: {exception.Message}");
                return 1;
            }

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

        using var stop = new StopSignals(runtime);
        var stats = new FrameTimeStats();
        int exitCode;
        if (options.Headless)
        {
            AddScript(runtime, options, new HeadlessCapture(runtime));
            runtime.Scenes.LoadScene(scene);
            exitCode = RunHeadless(runtime, stats);
        }
        else
        {
            using var host = new DesktopHost(runtime, new DesktopOptions());
            AddScript(runtime, options, host);
            runtime.Scenes.LoadScene(scene);
            exitCode = host.Run(stats);
        }

        FrameTimeStats.Summary summary = stats.Summarise();
        report.Write(
            "frame_times",
            ("frames", summary.Frames),
            ("mean_ms", summary.MeanMs),
            ("p50_ms", summary.P50Ms),
            ("p95_ms", summary.P95Ms),
            ("p99_ms", summary.P99Ms),
            ("max_ms", summary.MaxMs),
            ("fps", summary.Fps),
            ("low_1pct_fps", summary.OnePercentLowFps));
        log.Info($"{summary.Frames} frames, mean {summary.MeanMs:0.00} ms, p99 {summary.P99Ms:0.00} ms, {summary.Fps:0} FPS");
        runtime.Settings.FlushIfDirty();
        runtime.Shutdown();
        report.Write("quit", ("exit_code", exitCode));
        return exitCode;
    }

    private static void AddScript(Runtime runtime, GameOptions options, IScreenCapture capture)
    {
        if (options.Script is not null)
        {
            runtime.AddSystem(new ScriptRunner(options.Script, capture));
        }
    }

    /// <summary>As fast as the machine goes, each frame one sixtieth of a second of simulated time.</summary>
    private static int RunHeadless(Runtime runtime, FrameTimeStats stats)
    {
        const double frameSeconds = 1.0 / 60.0;
        while (!runtime.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(frameSeconds);
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return runtime.ExitCode;
    }

    /// <summary>Ctrl+C and a polite kill end the run at the next frame, so settings and the report are written.</summary>
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration terminate;
        private readonly PosixSignalRegistration interrupt;

        public StopSignals(Runtime runtime)
        {
            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                runtime.RequestQuit(128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15));
            }

            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        }

        public void Dispose()
        {
            terminate.Dispose();
            interrupt.Dispose();
        }
    }
}
