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

        // The display check starts the graphics driver (tens of milliseconds); begun at launch when
        // the flags promised a window (else now), it runs beside the data loading below and is
        // waited for before anything needs a window.
        Task<string?>? displayCheck = options.Headless ? null : DisplayCheck.Problem();
        if (displayCheck is null)
        {
            return Launch(Prepare(options, error, null), options);
        }

        // Opening the window is the longest single step of a windowed start, and the data, the
        // folders, the log and the run's setup need no window: they are made on a worker while
        // this thread (the one that will draw) opens the window, hidden, beside them.
        // A thread of its own, gone once done: the runtime it makes is that thread's current one,
        // and no pooled thread may keep it as theirs while the frames run.
        Task<Prepared> preparing = OwnThread.Run("Start-up", () => Prepare(options, error, displayCheck));
        GameWindow? window = OpenEarly(options, displayCheck);
        window?.OpenDevices();
        if (window is not null && !preparing.IsCompleted)
        {
            GameWindow.WarmDrawing();
        }

        Prepared prepared = preparing.GetAwaiter().GetResult();
        if (prepared.ExitCode is not null)
        {
            window?.Abandon();
        }

        return Launch(prepared, options, window);
    }

    /// <summary>
    /// The window, opened before the game's folders are made: only when a window can open here and
    /// the folders can be found, with the surface the settings file asks for (read, not touched).
    /// Null otherwise; the run then meets and reports the problem in its usual order.
    /// </summary>
    private static GameWindow? OpenEarly(GameOptions options, Task<string?> displayCheck)
    {
        // What needs no display is done while the probe runs: the surface the settings ask for,
        // and the window library loaded.
        VideoSettings video;
        try
        {
            video = new VideoSettings(SettingsStore.Peek(GameFolders.Resolve(options.DataDir, options.ConfigDir).ConfigDir));
        }
        catch (Exception exception) when (exception is GameFolderException or ArgumentException)
        {
            // Met again, and told, where the run makes its folders.
            return null;
        }

        // Begun with the game when its flags promised a window (the font's metrics with it).
        GameWindow.BeginLoadingLibrary();
        (bool msaa, bool vSync) = GameWindow.SurfaceFor(video, options.FrameCap);
        if (displayCheck.GetAwaiter().GetResult() is not null)
        {
            return null;
        }

        GameWindow.BeginOpeningAudio();
        try
        {
            return GameWindow.Open(DesktopOptions.DefaultTitle, msaa, vSync);
        }
        catch (InvalidOperationException)
        {
            // Met again, and told, where the run opens its window.
            GameWindow.CloseEarlyAudio();
            return null;
        }
    }

    /// <summary>Plays a prepared run, or ends with its exit code when it could not start.</summary>
    private static int Launch(Prepared prepared, GameOptions options, GameWindow? window = null)
    {
        if (prepared.ExitCode is { } exitCode)
        {
            return exitCode;
        }

        using (prepared)
        {
            return CrashReporter.Run(() => Play(prepared, options, window), prepared.Crash!);
        }
    }

    /// <summary>
    /// Everything a run needs before its first frame that needs no window: the data checked, the
    /// runtime and its scenes, the folders, the report and the log. Writes nothing before the data
    /// and the display are known good; a problem ends it with its message and exit code.
    /// </summary>
    private static Prepared Prepare(GameOptions options, TextWriter error, Task<string?>? displayCheck)
    {
        var log = new GameLog();
        ulong seed = options.Seed ?? (options.Headless ? 0UL : (ulong)DateTime.UtcNow.Ticks);
        // A match from the command line goes straight into the battle: no splash, no start-up questions.
        var runtime = new Runtime(seed, log) { Headless = options.Headless, SkipSplash = options.SkipSplash || options.Match is not null };

        // Broken shipped data is a broken install: say what is wrong before anything is written.
        // Meanwhile what writes nothing is done: the scenes registered, the console's log set up
        // (its file comes once the folders are made).
        var logSetup = new LogSetup(log, new LogSetupOptions());
        try
        {
            GameScenes.Register(runtime);
            _ = GameDefinitions.Shipped;
        }
        catch (DataFileException exception)
        {
            error.WriteLine($"zelk-warfront: the game's data files are broken; reinstall the game or fix them (see --check-data):");
            foreach (DataProblem problem in exception.Problems)
            {
                error.WriteLine($"  {problem}");
            }

            logSetup.Dispose();
            return Prepared.Failed(1);
        }

        // Before anything is written: a signal from here on ends the run at its first frame,
        // with the report's quit line, instead of killing a game that has not started yet.
        var prepared = new Prepared(runtime, seed, new StopSignals(runtime)) { LogSetup = logSetup };
        try
        {
            prepared.Scene = options.Scene ?? (options.Match is not null ? GameScenes.GamePlay : GameScenes.DefaultScene);
            prepared.ExitCode = PrepareFolders(options, error, displayCheck, prepared);
            if (prepared.ExitCode is null)
            {
                logSetup.OpenFile(prepared.Folders!.LogsDir);
                prepared.Crash = new CrashContext(log) { CrashReportsDir = prepared.Folders.CrashReportsDir, CommandLine = options.RawArguments.ToArray() };
                int begun = CrashReporter.Run(() => Begin(prepared, options), prepared.Crash);
                if (begun == 0)
                {
                    return prepared;
                }

                prepared.ExitCode = begun;
            }
        }
        catch (Exception)
        {
            prepared.Dispose();
            throw;
        }

        prepared.Dispose();
        return prepared;
    }

    /// <summary>The display checked, then the folders made and the report opened; an exit code when one of them fails.</summary>
    private static int? PrepareFolders(GameOptions options, TextWriter error, Task<string?>? displayCheck, Prepared prepared)
    {
        // Without a display the window layer crashes the process instead of failing; say what is missing first.
        if (displayCheck?.GetAwaiter().GetResult() is { } displayProblem)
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
        try
        {
            prepared.Report = options.ReportPath is null ? new RunReport(null) : RunReport.Open(options.ReportPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            GameFolders.RemoveCreated(created);
            error.WriteLine($"zelk-warfront: --report \"{options.ReportPath}\": can't write a report there ({exception.Message})");
            return CommandLineParser.BadInput;
        }

        prepared.Folders = folders;
        return null;
    }

    /// <summary>The run's setup before its first frame that needs no window: report, settings, limits, recording, built-in player.</summary>
    private static int Begin(Prepared prepared, GameOptions options)
    {
        Runtime runtime = prepared.Runtime!;
        RunReport report = prepared.Report!;
        GameFolders folders = prepared.Folders!;
        string scene = prepared.Scene;
        ulong seed = prepared.Seed;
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

        prepared.Recording = StartRecording(runtime, options, seed);
        if (options.Autoplay)
        {
            Zelk.Game.Automation.AutoPlayer.Install(runtime);
        }

        return 0;
    }

    private static int Play(Prepared prepared, GameOptions options, GameWindow? window)
    {
        Runtime runtime = prepared.Runtime!;
        runtime.MakeCurrent();
        RunReport report = prepared.Report!;
        string scene = prepared.Scene;
        GameLog log = runtime.Log;
        StreamWriter? recording = prepared.Recording;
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
            using var host = new DesktopHost(runtime, new DesktopOptions(FrameCapOverride: options.FrameCap), window);
            ExternalLinks.For(runtime).Opener = OpenInBrowser;
            host.Script = AddScript(runtime, options, host);
            host.FocusFromWindow = !options.Autoplay;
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
        runtime.Settings?.FlushIfDirty();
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

        if (options.Scene is not null)
        {
            writer.WriteLine($"scene {options.Scene}");
        }

        if (options.SkipSplash)
        {
            writer.WriteLine("skip-splash");
        }

        if (!options.Headless)
        {
            writer.WriteLine("played-in-window");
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

    /// <summary>A run made ready to play, or the exit code it ended with before its first frame; disposing closes the log, the report and the signal handlers.</summary>
    private sealed class Prepared(Runtime? runtime, ulong seed, StopSignals? stop) : IDisposable
    {
        public static Prepared Failed(int exitCode) => new(null, 0, null) { ExitCode = exitCode };

        /// <summary>Null only for a run that ended before its runtime was made.</summary>
        public Runtime? Runtime { get; } = runtime;

        public ulong Seed { get; } = seed;

        public string Scene { get; set; } = "";

        public int? ExitCode { get; set; }

        public GameFolders? Folders { get; set; }

        public RunReport? Report { get; set; }

        public LogSetup? LogSetup { get; set; }

        public CrashContext? Crash { get; set; }

        /// <summary>--record's file, written as the run goes.</summary>
        public StreamWriter? Recording { get; set; }

        public void Dispose()
        {
            Recording?.Dispose();
            LogSetup?.Dispose();
            Report?.Dispose();
            stop?.Dispose();
        }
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
