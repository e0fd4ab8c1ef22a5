using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;
using Serilog.Parsing;

namespace Zelk.Engine.Diagnostics;

/// <summary>Where the log goes and how much of it.</summary>
public sealed record LogSetupOptions
{
    /// <summary>Folder for the rolling log file (usually the data folder's logs); null for no file.</summary>
    public string? LogsDir { get; init; }

    /// <summary>
    /// Whether to write to the console: one line per entry (an exception shows as its type and
    /// message), warnings and errors on stderr.
    /// </summary>
    public bool Console { get; init; } = true;

    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;

    public LogLevel FileLevel { get; init; } = LogLevel.Debug;

    /// <summary>Size at which the log rolls over to a new file.</summary>
    public long FileSizeLimitBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>How many log files to keep, the current one included.</summary>
    public int RetainedFileCount { get; init; } = 5;

    /// <summary>Where a failure to write the log file is told, once (stderr when null).</summary>
    public TextWriter? ProblemOutput { get; init; }
}

/// <summary>
/// Connects a <see cref="GameLog"/> to a rolling text file and a compact console, through
/// Serilog. Dispose at shutdown: it stops listening and flushes everything to disk.
/// </summary>
public sealed class LogSetup : IDisposable
{
    /// <summary>Name of the (first) log file inside the logs folder.</summary>
    public const string LogFileName = "zelk-warfront.log";

    private const string FileTemplate =
        "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {Message:l}{NewLine}{Exception}";

    private const string ConsoleTemplate = "{Timestamp:HH:mm:ss} {Level:u3} {Message:l}{NewLine}";

    private readonly GameLog log;
    private readonly LogSetupOptions options;
    private readonly Logger? consoleLogger;
    private readonly object gate = new();
    private Logger? fileLogger;
    private WriteFailureNotice? fileFailure;
    private Task? opening;

    // Entries for the file while it is being opened, written first once it is; null when the
    // file is open (or there is none).
    private List<LogEvent>? waiting;
    private bool disposed;

    /// <summary>The console at once; the file too when the options name a logs folder (else see <see cref="OpenFile"/>).</summary>
    public LogSetup(GameLog log, LogSetupOptions options)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(options);
        this.log = log;
        this.options = options;

        if (options.Console)
        {
            consoleLogger = ConsoleLogger(options);
        }

        log.Logged += OnLogged;
        if (options.LogsDir is not null)
        {
            OpenFile(options.LogsDir);
        }
    }

    /// <summary>
    /// Readies, on a pooled thread, what the log's set-up and its first lines spend most of
    /// their time on the first time (Serilog's set-up, the line formats, the local time zone, the
    /// console's writers), writing nothing anywhere: begun at launch, so the game's start does
    /// not wait for it.
    /// </summary>
    public static void BeginWarmingUp() => ThreadPool.UnsafeQueueUserWorkItem(
        static _ =>
        {
            try
            {
                var sample = new LogEntry(LogLevel.Info, "Warming up", null);
                LogEvent line = Event(LocalTime(sample), sample.Level, sample.Message, null);
                var text = new StringWriter();
                new MessageTemplateTextFormatter(FileTemplate, System.Globalization.CultureInfo.InvariantCulture).Format(line, text);
                new MessageTemplateTextFormatter(ConsoleTemplate, System.Globalization.CultureInfo.InvariantCulture).Format(line, text);

                // Made and closed, never written to.
                ConsoleLogger(new LogSetupOptions()).Dispose();

                // The console's own writers, flushed with nothing in them: their first flush readies
                // the encoding and the stream (half of the first console line's cost); no output.
                Console.Out.Flush();
                Console.Error.Flush();
            }
            catch (Exception)
            {
                // Nothing lost: the real set-up meets and tells any problem.
            }
        },
        null);

    /// <summary>
    /// Starts the rolling file in <paramref name="logsDir"/> (made if missing), for a set-up made
    /// before the game could write anywhere; a folder that can't be made is told once, in the log.
    /// </summary>
    /// <remarks>
    /// Making the file's writer and writing its first line take tens of milliseconds (the file
    /// sink's code and the set of rolled files, the line format's first use); a worker does that
    /// while the game goes on starting. What is logged meanwhile waits in memory and is written
    /// first, in order; <see cref="Dispose"/> waits for it all to reach the file.
    /// </remarks>
    public void OpenFile(string logsDir)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (LogFilePath is not null)
        {
            throw new InvalidOperationException("The log file is already open");
        }

        string? fileProblem = null;
        string path = Path.Combine(Path.GetFullPath(logsDir), LogFileName);
        try
        {
            // Serilog would swallow this and stay silent; better to say once why there is no file.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fileProblem = $"No log file this run: cannot write to \"{path}\": {e.Message}";
        }

        if (fileProblem is not null)
        {
            log.Warning(fileProblem);
            return;
        }

        fileFailure = new WriteFailureNotice($"the log file {path}", options.ProblemOutput);
        LogFilePath = path;
        lock (gate)
        {
            waiting = [];
        }

        // A pooled thread: nothing waits for it to start.
        opening = Task.Run(() => Open(path));
    }

    // On a pooled thread: the writer made, then what waited written, until nothing is left waiting.
    private void Open(string path)
    {
        Logger? writer = null;
        try
        {
            writer = new LoggerConfiguration()
                .MinimumLevel.Is(ToSerilog(options.FileLevel))
                .WriteTo.Fallible(
                    to => to.File(
                        path,
                        outputTemplate: FileTemplate,
                        formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                        fileSizeLimitBytes: options.FileSizeLimitBytes,
                        rollOnFileSizeLimit: true,
                        retainedFileCountLimit: Math.Max(1, options.RetainedFileCount)),
                    new FailureListener(fileFailure!))
                .CreateLogger();
        }
        catch (Exception e)
        {
            // No file this run; said once on stderr, and the game goes on.
            fileFailure!.Report(e);
        }

        while (true)
        {
            List<LogEvent> lines;
            lock (gate)
            {
                if (waiting!.Count == 0)
                {
                    waiting = null;
                    fileLogger = writer;
                    return;
                }

                lines = waiting;
                waiting = [];
            }

            foreach (LogEvent line in lines)
            {
                writer?.Write(line);
            }
        }
    }

    /// <summary>Path of the log file being written, or null when there is none.</summary>
    public string? LogFilePath { get; private set; }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        log.Logged -= OnLogged;

        // Every line logged so far reaches the file before it is closed.
        opening?.Wait();

        // Closing flushes the file's last lines; on a full disk that throws, and the log is not
        // worth a crash at exit.
        try
        {
            fileLogger?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            fileFailure?.Report(e);
        }

        try
        {
            consoleLogger?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The console is gone; nothing to tell it with.
        }
    }

    private static Logger ConsoleLogger(LogSetupOptions options) => new LoggerConfiguration()
        .MinimumLevel.Is(ToSerilog(options.ConsoleLevel))
        .WriteTo.Console(
            outputTemplate: ConsoleTemplate,
            formatProvider: System.Globalization.CultureInfo.InvariantCulture,
            standardErrorFromLevel: LogEventLevel.Warning)
        .CreateLogger();

    /// <summary>Hears the file sink's write failures, which Serilog would otherwise swallow in silence.</summary>
    private sealed class FailureListener(WriteFailureNotice notice) : ILoggingFailureListener
    {
        public void OnLoggingFailed(object sender, LoggingFailureKind kind, string message, IReadOnlyCollection<LogEvent>? events, Exception? exception) =>
            notice.Report(exception ?? new IOException(message));
    }

    private void OnLogged(LogEntry entry)
    {
        DateTimeOffset timestamp = LocalTime(entry);
        if (LogFilePath is not null)
        {
            LogEvent line = Event(timestamp, entry.Level, entry.Message, entry.Exception);
            bool waits;
            lock (gate)
            {
                waits = waiting is not null;
                waiting?.Add(line);
            }

            if (!waits)
            {
                fileLogger?.Write(line);
            }
        }

        // The console stays one line per entry; the full stack is in the file.
        consoleLogger?.Write(Event(timestamp, entry.Level, CompactMessage(entry), null));
    }

    private static DateTimeOffset LocalTime(LogEntry entry)
    {
        var time = entry.UtcTime == default ? WallClock.UtcNow : entry.UtcTime;
        return new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToLocalTime();
    }

    /// <summary>The message with the exception (if any) folded onto the same line.</summary>
    internal static string CompactMessage(LogEntry entry)
    {
        if (entry.Exception is null)
        {
            return entry.Message;
        }

        string reason = string.Join(' ', entry.Exception.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
        return $"{entry.Message} ({entry.Exception.GetType().Name}: {reason})";
    }

    // Our messages are finished text, not templates: braces in them must stay as they are.
    private static LogEvent Event(DateTimeOffset timestamp, LogLevel level, string text, Exception? exception) =>
        new(timestamp, ToSerilog(level), exception, new MessageTemplate([new TextToken(text)]), []);

    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Info => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        _ => LogEventLevel.Error,
    };
}
