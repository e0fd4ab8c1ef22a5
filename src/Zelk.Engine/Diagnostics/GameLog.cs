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
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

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

    /// <summary>Raised for every line at or above <see cref="MinimumLevel"/>.</summary>
    public event Action<LogEntry>? Logged;

    public void Debug(string message) => Write(LogLevel.Debug, message, null);

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, exception);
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
