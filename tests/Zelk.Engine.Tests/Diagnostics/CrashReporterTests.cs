/*
 * Checks what remains after the game's main function throws: a report file, a line on the error
 * output, a log entry and exit code 70. LoadWave and FindSpawn provide the crash, one exception
 * wrapped in another, and Context builds the reporter's settings around this class's log,
 * temporary folder and captured error output. Most tests pass a main function to CrashReporter.Run
 * and then read those outputs; one calls Report directly from another thread. The failure case
 * matters as much as the normal one, since the error output is then the only record.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Tests.IO;

namespace Zelk.Engine.Tests.Diagnostics;

public class CrashReporterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the folder, log and error output
    /// start empty each time.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly GameLog log = new(recentCapacity: 3);
    private readonly StringWriter stderr = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The crash folder does not exist yet, so the reporter has to create it. The last argument
    /// contains a space, which shows whether the report quotes the command line.
    /// </summary>
    private CrashContext Context(string? crashDir = null) => new(log)
    {
        CrashReportsDir = crashDir ?? temp.Combine("data", "crash-reports"),
        CommandLine = ["/games/zelk/Zelk.Desktop", "--seed", "7", "--data-dir", "/my games/zelk"],
        GameVersion = "1.2.3+abc",
        ErrorOutput = stderr,
        WatchOtherThreads = false,
    };

    [Fact]
    public void A_throwing_main_leaves_a_full_report_a_single_stderr_line_and_exit_code_70()
    {
        log.Info("dropped: older than the last three lines");
        log.Info("Scene loaded: Battle");
        log.Warning("Low ammo");
        log.Info("Wave 3 started");

        int code = CrashReporter.Run(() => LoadWave(3), Context());

        Assert.Equal(70, code);
        string report = Assert.Single(Directory.GetFiles(temp.Combine("data", "crash-reports")));
        Assert.Matches(@"crash-\d{8}-\d{6}-\d{3}\.txt$", report);
        // The exception message ends with its own full stop, so the line must not add a second
        // one. Line ends are normalised because they differ between platforms.
        Assert.Equal($"Zelk Warfront crashed: Wave 3 has no spawn points. Report: {report}\n", stderr.ToString().ReplaceLineEndings("\n"));

        string text = File.ReadAllText(report);
        Assert.Contains("Message: Wave 3 has no spawn points", text);
        Assert.Contains("Exception type: System.InvalidOperationException", text);
        Assert.Contains("System.Collections.Generic.KeyNotFoundException: spawn table 'west'", text); // inner
        Assert.Contains(nameof(FindSpawn), text); // inner stack
        Assert.Contains(nameof(LoadWave), text); // outer stack
        Assert.Contains("Game version: 1.2.3+abc", text);
        Assert.Contains("OS: ", text);
        Assert.Contains(".NET: .NET ", text);
        Assert.Contains("Command line: /games/zelk/Zelk.Desktop --seed 7 --data-dir \"/my games/zelk\"", text);
        Assert.Contains("[INF] Scene loaded: Battle", text);
        Assert.Contains("[WRN] Low ammo", text);
        Assert.Contains("[INF] Wave 3 started", text);
        Assert.DoesNotContain("dropped", text);
    }

    [Fact]
    public void A_clean_run_returns_main_exit_code_and_writes_nothing()
    {
        Assert.Equal(3, CrashReporter.Run(() => 3, Context()));
        Assert.Empty(stderr.ToString());
        // Counts folders as well as files, so a run without a crash must not even create the crash
        // folder.
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void When_no_report_can_be_written_the_exception_still_reaches_stderr()
    {
        // A file in the place of a parent folder makes creating the crash folder fail.
        File.WriteAllText(temp.Combine("blocked"), "a file where the folder should be");

        int code = CrashReporter.Run(() => LoadWave(1), Context(temp.Combine("blocked", "crash-reports")));

        Assert.Equal(70, code);
        string output = stderr.ToString();
        Assert.StartsWith("Zelk Warfront crashed: Wave 1 has no spawn points. The crash report could not be written", output);
        // With no report file, the full exception including the inner stack goes to the error
        // output instead.
        Assert.Contains("System.InvalidOperationException: Wave 1 has no spawn points", output);
        Assert.Contains(nameof(FindSpawn), output);
        Assert.Equal(["blocked"], temp.AllFiles());
    }

    [Fact]
    public void The_crash_line_reaches_the_log_file_before_main_closes_it()
    {
        string logsDir = temp.Combine("data", "logs");

        // The using inside main closes the log file while the exception is on its way out, before
        // a plain catch block around main would run. The crash line must therefore be logged
        // earlier than that, as an exception filter can do, because filters run before the inner
        // finally blocks.
        CrashReporter.Run(
            () =>
            {
                using var sinks = new LogSetup(log, new LogSetupOptions { LogsDir = logsDir, Console = false });
                return LoadWave(2);
            },
            Context());

        string logText = File.ReadAllText(Path.Combine(logsDir, LogSetup.LogFileName));
        Assert.Contains("[ERR] Crashed (main thread). Report: ", logText);
        Assert.Contains("Wave 2 has no spawn points", logText);
    }

    [Fact]
    public void A_crash_on_another_thread_is_reported_the_same_way()
    {
        var context = Context();
        // The thread catches its own exception, since one left unhandled would end the test
        // process.
        var thread = new Thread(() =>
        {
            try
            {
                LoadWave(5);
            }
            catch (Exception e)
            {
                // What the runtime hands the unhandled-exception hook.
                CrashReporter.Report(e, context, "another thread");
            }
        });
        thread.Start();
        // Waits until the report has been written before looking for it.
        thread.Join();

        string report = Assert.Single(Directory.GetFiles(temp.Combine("data", "crash-reports")));
        Assert.Contains("Where: another thread", File.ReadAllText(report));
        Assert.Contains($"Report: {report}", stderr.ToString());
    }

    /// <summary>
    /// Wraps the inner failure so that the outer and inner exceptions each have a type, a message
    /// and a stack to look for in the report.
    /// </summary>
    private static int LoadWave(int wave)
    {
        try
        {
            return FindSpawn("west");
        }
        catch (KeyNotFoundException e)
        {
            throw new InvalidOperationException($"Wave {wave} has no spawn points.", e);
        }
    }

    private static int FindSpawn(string table) => throw new KeyNotFoundException($"spawn table '{table}'");
}
