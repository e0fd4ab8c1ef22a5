using System.Text;

namespace Zelk.Engine.Diagnostics;

/// <summary>
/// Collects every line a <see cref="GameLog"/> writes while it is alive, so tests (and the run
/// report) can look at what was logged. Dispose to stop listening.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly GameLog log;
    private readonly List<LogEntry> entries = [];
    private bool disposed;

    public LogCapture(GameLog log)
    {
        this.log = log;
        log.Logged += OnLogged;
    }

    /// <summary>A snapshot of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The captured lines at exactly this level.</summary>
    public IReadOnlyList<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    /// <summary>True when a line at <paramref name="level"/> or above contains the text (ordinal).</summary>
    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level >= level && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Throws <see cref="LogAssertionException"/> unless an error containing the text was logged.</summary>
    public LogEntry AssertErrorLogged(string text) => AssertLogged(LogLevel.Error, text);

    /// <summary>
    /// Throws <see cref="LogAssertionException"/> unless a line at <paramref name="level"/> or above
    /// containing the text was logged; returns the first such line.
    /// </summary>
    public LogEntry AssertLogged(LogLevel level, string text)
    {
        var snapshot = Entries;
        foreach (var entry in snapshot)
        {
            if (entry.Level >= level && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        throw new LogAssertionException(
            $"Expected a {level} (or worse) line containing \"{text}\", but none was logged.", snapshot);
    }

    /// <summary>Throws <see cref="LogAssertionException"/> if any error was logged.</summary>
    public void AssertNoErrors()
    {
        var snapshot = Entries;
        if (snapshot.Any(e => e.Level >= LogLevel.Error))
        {
            throw new LogAssertionException("Expected no errors, but some were logged.", snapshot);
        }
    }

    /// <summary>Forgets everything captured so far.</summary>
    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            log.Logged -= OnLogged;
        }
    }

    private void OnLogged(LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }
}

/// <summary>A log expectation failed; the message lists everything that was captured.</summary>
public sealed class LogAssertionException : Exception
{
    public LogAssertionException(string expectation, IReadOnlyList<LogEntry> captured)
        : base(Describe(expectation, captured))
    {
    }

    private static string Describe(string expectation, IReadOnlyList<LogEntry> captured)
    {
        var text = new StringBuilder(expectation);
        text.AppendLine();
        text.Append(captured.Count == 0 ? "Nothing was logged." : "Logged lines:");
        foreach (var entry in captured)
        {
            text.AppendLine();
            text.Append("  [").Append(LogEntry.LevelTag(entry.Level)).Append("] ").Append(entry.Message);
            if (entry.Exception is not null)
            {
                text.Append(" (").Append(entry.Exception.GetType().Name).Append(": ")
                    .Append(entry.Exception.Message).Append(')');
            }
        }

        return text.ToString();
    }
}
