using Zelk.Engine.IO;

namespace Zelk.Engine.Diagnostics;

/// <summary>
/// Runs the program's main body and turns an unhandled exception into a crash report file,
/// a single line on stderr and exit code 70, instead of a wall of stack trace. It only writes
/// the report: it never saves the game, since state that just threw cannot be trusted on disk.
/// </summary>
public static class CrashReporter
{
    private static int reported;

    /// <summary>
    /// Runs <paramref name="main"/> and returns its exit code, or <see cref="CrashContext.CrashExitCode"/>
    /// after reporting an exception that escaped it. While it runs, an exception escaping another
    /// thread is reported too, and the process then ends with the same exit code.
    /// </summary>
    public static int Run(Func<int> main, CrashContext context)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(context);

        UnhandledExceptionEventHandler onOtherThread = (_, e) =>
        {
            Report(e.ExceptionObject, context, "another thread");
            if (e.IsTerminating)
            {
                // Same exit code and one-line notice as a main-thread crash, rather than the
                // runtime's own dump of the stack on stderr.
                Environment.Exit(CrashContext.CrashExitCode);
            }
        };
        EventHandler<UnobservedTaskExceptionEventArgs> onLostTask = (_, e) =>
            context.Log.Error("A background task failed and nobody looked at its result.", e.Exception);
        if (context.WatchOtherThreads)
        {
            AppDomain.CurrentDomain.UnhandledException += onOtherThread;
            TaskScheduler.UnobservedTaskException += onLostTask;
        }

        try
        {
            return main();
        }
        catch (Exception e) when (ReportInFilter(e, context))
        {
            return CrashContext.CrashExitCode;
        }
        finally
        {
            if (context.WatchOtherThreads)
            {
                AppDomain.CurrentDomain.UnhandledException -= onOtherThread;
                TaskScheduler.UnobservedTaskException -= onLostTask;
            }
        }
    }

    /// <summary>
    /// Writes the report and the stderr notice for one escaped exception. Returns the report's
    /// path, or null when it could not be written (the whole exception is on stderr then).
    /// </summary>
    internal static string? Report(object exceptionObject, CrashContext context, string where)
    {
        // Two threads failing together (or the main body and a worker) make one report, not a race.
        if (Interlocked.Exchange(ref reported, 1) == 1)
        {
            return null;
        }

        try
        {
            return WriteReport(exceptionObject, context, where);
        }
        finally
        {
            Volatile.Write(ref reported, 0);
        }
    }

    /// <summary>
    /// Runs as an exception filter, before the stack unwinds: the main body's finally blocks have
    /// not run yet, so the log sinks are still open to take the crash line. Always true.
    /// </summary>
    private static bool ReportInFilter(Exception e, CrashContext context)
    {
        try
        {
            Report(e, context, "main thread");
        }
        catch
        {
            // A filter that throws would hide the crash; there is nothing better left to do.
        }

        return true;
    }

    private static string? WriteReport(object exceptionObject, CrashContext context, string where)
    {
        string message = OneLine((exceptionObject as Exception)?.Message ?? CrashReport.Describe(exceptionObject));
        string? path = null;
        string? failure = null;
        try
        {
            var now = WallClock.UtcNow;
            string text = CrashReport.Build(exceptionObject, context, now, where);
            string folder = context.CrashReportsDir ?? DefaultCrashReportsDir();
            path = FreeName(Path.Combine(folder, $"crash-{WallClock.FileStamp(now)}"), ".txt");
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            path = null;
        }

        try
        {
            if (path is not null)
            {
                context.ErrorOutput.WriteLine($"Zelk Warfront crashed: {message}. Report: {path}");
            }
            else
            {
                context.ErrorOutput.WriteLine($"Zelk Warfront crashed: {message}. The crash report could not be written ({failure}).");
                context.ErrorOutput.WriteLine(CrashReport.Describe(exceptionObject));
            }

            context.ErrorOutput.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // stderr is gone; the report file (if any) still tells the story.
        }

        try
        {
            context.Log.Error(
                path is not null ? $"Crashed ({where}). Report: {path}" : $"Crashed ({where}). No report: {failure}",
                exceptionObject as Exception);
        }
        catch
        {
            // A broken sink must not turn a reported crash into a second one.
        }

        return path;
    }

    private static string DefaultCrashReportsDir()
    {
        try
        {
            return GameFolders.Resolve(null, null).CrashReportsDir;
        }
        catch (GameFolderException)
        {
            return Path.Combine(Path.GetTempPath(), "zelk-warfront-crash-reports");
        }
    }

    private static string FreeName(string stem, string extension)
    {
        string name = stem + extension;
        for (int n = 2; File.Exists(name); n++)
        {
            name = $"{stem}-{n}{extension}";
        }

        return name;
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).TrimEnd('.');
}
