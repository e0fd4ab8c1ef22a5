using System.Globalization;

namespace Zelk.Engine.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of the log, as sinks and the report see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception)
{
    /// <summary>When the line was written (wall clock, UTC). Default when built by hand.</summary>
    public DateTime UtcTime { get; init; }

    /// <summary>Three-letter level tag used in every text form of the log.</summary>
    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DBG",
        LogLevel.Info => "INF",
        LogLevel.Warning => "WRN",
        LogLevel.Error => "ERR",
        _ => "???",
    };

    /// <summary>
    /// The line as plain text: UTC time, level, message, and the exception (type, message and
    /// stack) on the following lines when there is one.
    /// </summary>
    public string ToText()
    {
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"{UtcTime:yyyy-MM-dd HH:mm:ss.fff} [{LevelTag(Level)}] {Message}");
        return Exception is null ? line : line + Environment.NewLine + Exception;
    }
}

/// <summary>
/// The game's debug log. Every layer writes through it; sinks (file, console, test capture,
/// the run report) subscribe to <see cref="Logged"/>. The last lines are kept for crash reports.
/// </summary>
public sealed class GameLog
{
    private readonly LogEntry[] recent;
    private int recentStart;
    private int recentCount;

    public GameLog(int recentCapacity = 200)
    {
        recent = new LogEntry[Math.Max(1, recentCapacity)];
    }

    /// <summary>Lines below this level are dropped before any sink sees them.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>
    /// Raised for every line at or above <see cref="MinimumLevel"/>, on the thread that wrote it.
    /// </summary>
    public event Action<LogEntry>? Logged;

    public void Debug(string message, Exception? exception = null) => Write(LogLevel.Debug, message, exception);

    public void Info(string message, Exception? exception = null) => Write(LogLevel.Info, message, exception);

    public void Warning(string message, Exception? exception = null) => Write(LogLevel.Warning, message, exception);

    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, exception) { UtcTime = WallClock.UtcNow };
        lock (recent)
        {
            int index = (recentStart + recentCount) % recent.Length;
            recent[index] = entry;
            if (recentCount < recent.Length)
            {
                recentCount++;
            }
            else
            {
                recentStart = (recentStart + 1) % recent.Length;
            }
        }

        Logged?.Invoke(entry);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> RecentLines()
    {
        lock (recent)
        {
            var lines = new LogEntry[recentCount];
            for (int i = 0; i < recentCount; i++)
            {
                lines[i] = recent[(recentStart + i) % recent.Length];
            }

            return lines;
        }
    }
}
