/*
 * Checks that AtomicFile replaces a file completely or leaves it as it was, with an optional
 * backup of the previous contents. The tests provoke failures at different points, in the writer,
 * at the target, in the folder and at the backup, and expect the exception to reach the caller.
 * After nearly every case they list the whole temporary folder, because a leftover temporary file
 * counts as a failure too. Temporary names carry the writer's process id, which lets
 * RemoveStaleTempFiles clear up after processes that ended before they could do so themselves.
 */
using System.Text;
using Zelk.Engine.IO;

namespace Zelk.Engine.Tests.IO;

public class AtomicFileTests
{
    [Fact]
    public void Writes_into_a_missing_folder_and_replaces_existing_contents()
    {
        using var temp = new TempFolder();
        string target = temp.Combine("deep", "er", "save.json");

        AtomicFile.WriteAllText(target, "first ñ");
        AtomicFile.WriteAllText(target, "second");

        Assert.Equal("second", File.ReadAllText(target));
        // Listing the folder shows that both writes left nothing beside the target.
        Assert.Equal(["deep/er/save.json".Replace('/', Path.DirectorySeparatorChar)], temp.AllFiles());

        // No byte-order mark: other tools read these files too.
        AtomicFile.WriteAllText(target, "ñ");
        Assert.Equal(Encoding.UTF8.GetBytes("ñ"), File.ReadAllBytes(target));
    }

    [Fact]
    public void Backup_keeps_the_previous_contents_only_when_there_were_some()
    {
        using var temp = new TempFolder();
        string target = temp.Combine("save.json");
        string backup = temp.Combine("save.json.bak");

        // There is no earlier file to keep on the first write, so no backup may appear.
        AtomicFile.WriteAllBytes(target, [1, 2, 3], backup);
        Assert.False(File.Exists(backup));

        AtomicFile.WriteAllBytes(target, [4, 5], backup);
        // The backup holds the contents just before the latest write: after this third one it is
        // [4, 5], and [1, 2, 3] is gone.
        AtomicFile.WriteAllBytes(target, [6], backup);

        Assert.Equal([6], File.ReadAllBytes(target));
        Assert.Equal([4, 5], File.ReadAllBytes(backup));
        Assert.Equal(["save.json", "save.json.bak"], temp.AllFiles());
    }

    [Fact]
    public void A_writer_that_fails_half_way_leaves_the_old_file_and_no_temp_file()
    {
        using var temp = new TempFolder();
        string target = temp.Combine("save.json");
        File.WriteAllText(target, "old progress");

        // The writer fails after some bytes have gone out. Those bytes must not be in the target,
        // no backup may be made, and the writer's own exception must come through unchanged.
        var error = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(
            target,
            stream =>
            {
                stream.Write("new prog"u8);
                throw new InvalidOperationException("disk full");
            },
            backupPath: temp.Combine("save.json.bak")));

        Assert.Equal("disk full", error.Message);
        Assert.Equal("old progress", File.ReadAllText(target));
        Assert.Equal(["save.json"], temp.AllFiles());
    }

    [Fact]
    public void A_target_that_is_a_folder_fails_without_leaving_a_temp_file()
    {
        using var temp = new TempFolder();
        string target = temp.Combine("settings.json");
        // A file cannot take the place of a folder, and the file inside shows that the folder is
        // not cleared to make room.
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "{}"));

        Assert.Equal([Path.Combine("settings.json", "inside.txt")], temp.AllFiles());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside.txt")));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_raises_to_the_caller()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("blocker"), "a file where a folder should be");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(temp.Combine("blocker", "save.json"), "{}"));
        Assert.Equal(["blocker"], temp.AllFiles());
    }

    [Fact]
    public void A_failed_backup_keeps_the_target_untouched()
    {
        using var temp = new TempFolder();
        string target = temp.Combine("save.json");
        File.WriteAllText(target, "old");
        // A folder at the backup path makes the backup fail. The target can still hold "old"
        // afterwards only if the backup is made before the target is replaced.
        Directory.CreateDirectory(temp.Combine("save.json.bak"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "new", temp.Combine("save.json.bak")));

        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(["save.json"], temp.AllFiles());
    }

    [Fact]
    public void Stale_temp_files_of_killed_writers_are_removed_and_a_live_writers_are_kept()
    {
        using var temp = new TempFolder();
        string target = temp.Combine("playerDM1");
        File.WriteAllText(target, "progress");
        // A temporary file marked with the id of a process that has ended has no writer left to
        // finish it.
        int gone = ExitedProcessId();
        // Names follow the pattern of a dot, the target's or its backup's name, the process id
        // with an optional suffix, and .tmp.
        string[] stale =
        [
            $".playerDM1.{gone}.tmp",
            $".playerDM1.{gone}-3.tmp",
            $".playerDM1.bak.{gone}.tmp",
            $".playerDM1.bak.{gone}.link.tmp",
            $".playerDM1.{Environment.ProcessId}.tmp", // a recycled id: this process has written nothing yet
        ];
        // Each of these breaks one condition: the writer may still be alive, the middle part is
        // not a process id, or the name belongs to another target.
        string[] kept =
        [
            ".playerDM1.1.tmp", // the first process of the machine started long before this file
            ".playerDM1.notes.tmp", // not a name the writer makes
            $".settings.json.{gone}.tmp", // another file's
        ];
        foreach (string name in stale.Concat(kept))
        {
            File.WriteAllText(temp.Combine(name), "");
        }

        IReadOnlyList<string> removed = AtomicFile.RemoveStaleTempFiles(target);

        // Both sides are sorted because the order in which files are found does not matter.
        Assert.Equal(stale.Order(StringComparer.Ordinal), removed.Order(StringComparer.Ordinal));
        Assert.Equal(kept.Append("playerDM1").Order(StringComparer.Ordinal), temp.AllFiles());
        // A missing folder gives an empty list and not an exception.
        Assert.Empty(AtomicFile.RemoveStaleTempFiles(temp.Combine("missing", "file")));
    }

    /// <summary>
    /// Runs the Unix command "true", which exits at once, and waits for it, so the returned id
    /// belongs to a finished process. The id is read before the Process object is disposed.
    /// </summary>
    private static int ExitedProcessId()
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }

    [Fact]
    public void Where_the_backup_cannot_be_a_hard_link_it_is_a_full_copy_of_the_old_file()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("save");
        string backup = folder.Combine("save.bak");
        AtomicFile.WriteAllText(path, "the old progress");

        // A folder where the link would go makes the link fail, as it does across file systems.
        Directory.CreateDirectory(folder.Combine($".save.bak.{Environment.ProcessId}.link.tmp"));
        // The copy must be taken while the old file is still in place, or the backup would receive
        // the new contents.
        AtomicFile.WriteAllText(path, "the new progress", backup);

        Assert.Equal("the new progress", File.ReadAllText(path));
        Assert.Equal("the old progress", File.ReadAllText(backup));
    }
}
