/*
 * Checks how log lines travel from a GameLog to a file through LogSetup. A set-up either opens its
 * file at once, when given a folder, or later through OpenFile, and Dispose completes the file, so
 * the tests dispose before they read. They cover the line format, order, rolling by size and the
 * shortened console form. The rest concerns trouble with the disk, where a missing folder or a
 * failed write must not stop the game and is told in one place: the log itself, or the
 * ProblemOutput writer.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Tests.IO;

namespace Zelk.Engine.Tests.Diagnostics;

public class LogSetupTests
{
    [Fact]
    public void File_gets_time_level_message_and_exception_and_is_complete_after_dispose()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        string path;
        // The file is complete once this block ends, so the path is taken inside it and the
        // contents are read after it.
        using (var setup = new LogSetup(log, new LogSetupOptions { LogsDir = temp.Combine("logs"), Console = false }))
        {
            path = setup.LogFilePath!;
            // Braces in a message must come out as written and not be taken for template
            // placeholders.
            log.Debug("loading {map} 1/3");
            log.Info("Match started");
            // This exception was never thrown and has no stack, so it takes one line, index 3, and
            // "Save failed" lands at index 4. The next one was thrown, and its stack follows index
            // 5.
            log.Warning("Slow frame", new TimeoutException("took long"));
            log.Error("Save failed", Thrown(new IOException("disk full")));
        }

        // The log outlives its set-up: it still takes lines, but they no longer reach the file.
        log.Error("after dispose");

        Assert.Equal(temp.Combine("logs", "zelk-warfront.log"), path);
        string[] lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[DBG\] loading \{map\} 1/3$", lines[0]);
        Assert.EndsWith("[INF] Match started", lines[1]);
        Assert.EndsWith("[WRN] Slow frame", lines[2]);
        Assert.Equal("System.TimeoutException: took long", lines[3]);
        Assert.EndsWith("[ERR] Save failed", lines[4]);
        Assert.Equal("System.IO.IOException: disk full", lines[5]);
        Assert.Contains(lines, l => l.Contains(nameof(Thrown), StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("after dispose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_set_up_made_before_its_folder_may_be_written_touches_no_disk_until_its_file_is_opened()
    {
        using var temp = new TempFolder();
        string logs = temp.Combine("logs");
        var log = new GameLog();
        using var setup = new LogSetup(log, new LogSetupOptions { Console = false });
        log.Info("before the folders");
        Assert.False(Directory.Exists(logs));
        Assert.Null(setup.LogFilePath);

        setup.OpenFile(logs);
        log.Info("after the folders");
        // A set-up opens one file in its life, and a second request is an error.
        Assert.Throws<InvalidOperationException>(() => setup.OpenFile(logs));
        // Disposed here so the file can be read; the using disposes it again at the end, so a
        // second Dispose must do nothing bad.
        setup.Dispose();

        string only = Assert.Single(File.ReadAllLines(setup.LogFilePath!));
        Assert.EndsWith("[INF] after the folders", only);
    }

    [Fact]
    public void Lines_logged_while_the_file_is_being_opened_all_reach_it_in_order()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        var setup = new LogSetup(log, new LogSetupOptions { Console = false });

        setup.OpenFile(temp.Combine("logs"));
        // Logging starts right after OpenFile returns, with no pause, so a line lost or reordered
        // around the opening would show.
        for (int i = 0; i < 2000; i++)
        {
            log.Info($"line {i}");
        }

        setup.Dispose();

        // Cuts each line at its first bracket, which drops the time stamp and leaves the level and
        // message to compare.
        Assert.Equal(
            Enumerable.Range(0, 2000).Select(i => $"[INF] line {i}"),
            File.ReadAllLines(setup.LogFilePath!).Select(l => l[l.IndexOf('[', StringComparison.Ordinal)..]));
    }

    [Fact]
    public void File_rolls_by_size_and_keeps_only_a_few()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        using (new LogSetup(log, new LogSetupOptions
        {
            LogsDir = temp.Path,
            Console = false,
            FileSizeLimitBytes = 1024,
            RetainedFileCount = 3,
        }))
        {
            // Each message is 69 characters, so 200 of them make 13,800 bytes before time stamps,
            // far more than three files of about 1 KB can hold.
            for (int i = 0; i < 200; i++)
            {
                log.Info($"line {i:D3} " + new string('x', 60));
            }
        }

        string[] files = temp.AllFiles();
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.StartsWith("zelk-warfront", f));
        // A file rolls once a line takes it past the limit, so it may overshoot by that one line.
        Assert.All(files, f => Assert.InRange(new FileInfo(temp.Combine(f)).Length, 1, 1024 + 200));
        // The newest line must survive, so the files given up are the old ones.
        Assert.Contains(files.Select(f => File.ReadAllText(temp.Combine(f))), text => text.Contains("line 199", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unwritable_logs_folder_is_a_warning_not_a_crash()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("logs"), "a file where the folder should be");
        var log = new GameLog();
        // Must listen before the set-up is made, because the warning is logged while it is being
        // constructed.
        using var capture = new LogCapture(log);

        using var setup = new LogSetup(log, new LogSetupOptions { LogsDir = temp.Combine("logs"), Console = false });

        Assert.Null(setup.LogFilePath);
        capture.AssertLogged(LogLevel.Warning, "No log file this run");
        log.Error("still fine");
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_told_once_and_never_throws()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Combine("logs"));
        // On Linux, /dev/full can be opened but each write to it fails as if the disk were full.
        // The failure therefore comes when writing, after the opening has succeeded.
        File.CreateSymbolicLink(temp.Combine("logs", LogSetup.LogFileName), "/dev/full");
        var log = new GameLog();
        var problems = new StringWriter();

        var setup = new LogSetup(log, new LogSetupOptions { LogsDir = temp.Combine("logs"), Console = false, ProblemOutput = problems });
        for (int i = 0; i < 50; i++)
        {
            log.Info(new string('x', 200));
        }

        // Writes may still be pending until Dispose, so the problems are read after it. Fifty long
        // lines must give one message.
        setup.Dispose();

        string told = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"zelk-warfront: could not write the log file {temp.Combine("logs", LogSetup.LogFileName)} (", told);
        Assert.EndsWith("the game goes on without it", told);
    }

    [Fact]
    public void Console_lines_fold_the_exception_onto_one_line()
    {
        // The line break inside the exception message becomes a space, so the entry stays on one
        // line.
        var entry = new LogEntry(LogLevel.Error, "Save failed", new IOException("disk full\nretry later"));
        Assert.Equal("Save failed (IOException: disk full retry later)", LogSetup.CompactMessage(entry));
        Assert.Equal("Plain", LogSetup.CompactMessage(new LogEntry(LogLevel.Info, "Plain", null)));
    }

    /// <summary>
    /// An exception gets its stack trace when it is thrown. Throwing it here puts this method's
    /// name in the trace, which the test looks for in the file.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
