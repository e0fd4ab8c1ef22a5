using System.Runtime.InteropServices;
using System.Text;

namespace Zelk.Engine.IO;

/// <summary>
/// Writes a file so that, whatever happens half-way (a full disk, a crash, power loss), the
/// target holds either the complete old contents or the complete new ones. The new contents go
/// to a temp file beside the target, reach the disk, and are then renamed over the target.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static long tempCounter;

    /// <summary>Writes UTF-8 text (no byte-order mark) atomically.</summary>
    /// <param name="path">The file to replace or create; its folder is created if missing.</param>
    /// <param name="contents">The new contents.</param>
    /// <param name="backupPath">When set and the target exists, the old contents are kept there.</param>
    public static void WriteAllText(string path, string contents, string? backupPath = null) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(contents), backupPath);

    /// <summary>Writes bytes atomically. See <see cref="WriteAllText"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        // A span cannot be captured by the writer callback, so copy once; files here are small.
        byte[] copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), backupPath);
    }

    /// <summary>
    /// Writes whatever <paramref name="write"/> puts into the stream atomically. If the callback
    /// or any later step throws, the old file is left as it was, the temp file is removed, and the
    /// exception reaches the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? backupPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);

        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target)
            ?? throw new ArgumentException($"\"{path}\" has no folder to write into.", nameof(path));
        Directory.CreateDirectory(folder);

        string temp = CreateTempFile(folder, Path.GetFileName(target), out var stream);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(target))
            {
                KeepBackup(target, Path.GetFullPath(backupPath));
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(folder);
    }

    /// <summary>
    /// Removes the temp files that writes of <paramref name="path"/> (and of its backup) left
    /// behind when their process was killed half-way. A temp file still being written by a live
    /// game is left alone: its process is running and started before the file was made. Returns
    /// the names removed. Best effort: a file that cannot be removed is skipped.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTempFiles(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (folder is null || !Directory.Exists(folder))
        {
            return [];
        }

        string prefix = $".{Path.GetFileName(target)}.";
        var removed = new List<string>();
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, prefix + "*.tmp").ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        foreach (string temp in candidates)
        {
            if (!IsStale(temp, Path.GetFileName(temp)[prefix.Length..]))
            {
                continue;
            }

            try
            {
                File.Delete(temp);
                removed.Add(Path.GetFileName(temp));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start; it harms nothing but space.
            }
        }

        return removed;
    }

    /// <summary>
    /// Whether the temp file named by its tail ("123.tmp", "123-4.tmp", "bak.123.link.tmp") was
    /// left by a process that is gone: no process has that id, it is this very process (a
    /// recycled id: we have written nothing yet), or the process with that id started after the
    /// file was last written.
    /// </summary>
    private static bool IsStale(string temp, string tail)
    {
        string[] parts = tail.Split('.');
        int? pid = null;
        foreach (string part in parts)
        {
            string digits = part.Split('-')[0];
            if (digits.Length > 0 && digits.All(char.IsAsciiDigit) && int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                pid = id;
                break;
            }
        }

        if (pid is not int owner)
        {
            return false; // Not a name we make; not ours to delete.
        }

        if (owner == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(owner);
            return process.StartTime.ToUniversalTime() > File.GetLastWriteTimeUtc(temp);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return true; // No such process any more.
        }
    }

    private static string CreateTempFile(string folder, string targetName, out FileStream stream)
    {
        // Same folder as the target, so the final rename never crosses file systems. The first
        // choice of name is stable, so a failure repeated every frame reads the same each time.
        for (int attempt = 0; ; attempt++)
        {
            string suffix = attempt == 0
                ? $"{Environment.ProcessId}"
                : $"{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}";
            string temp = Path.Combine(folder, $".{targetName}.{suffix}.tmp");
            try
            {
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temp;
            }
            catch (IOException) when (attempt < 8 && File.Exists(temp))
            {
                // Another writer of the same file in this process, or left over from an earlier
                // process that had our id; take the next name.
            }
        }
    }

    private static void KeepBackup(string target, string backup)
    {
        // Link or copy rather than rename the old file away, so there is never a moment without a target.
        string backupFolder = Path.GetDirectoryName(backup) ?? ".";
        Directory.CreateDirectory(backupFolder);
        if (TryLinkBackup(target, backup, backupFolder))
        {
            return;
        }

        string temp = CreateTempFile(backupFolder, Path.GetFileName(backup), out var stream);
        try
        {
            using (stream)
            using (var source = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                source.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, backup, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Gives the old contents a second name instead of copying them. They reached the disk when
    /// they were written, so this costs neither a copy nor a flush, which matters for files saved
    /// many times a second. The target is only ever replaced by a rename, never written in place,
    /// so the backup cannot change afterwards. False where links are not possible (Windows, other
    /// file systems): then the caller copies.
    /// </summary>
    private static bool TryLinkBackup(string target, string backup, string backupFolder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        string temp = Path.Combine(backupFolder, $".{Path.GetFileName(backup)}.{Environment.ProcessId}.link.tmp");
        try
        {
            TryDelete(temp);
            if (UnixNative.link(target, temp) != 0)
            {
                return false;
            }

            File.Move(temp, backup, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }

    /// <summary>
    /// Makes the rename itself durable: on Unix a rename lives in the folder's entry list, which
    /// has its own flush. Best effort; some file systems refuse, and that costs only durability.
    /// </summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = UnixNative.open(folder, 0);
            if (fd >= 0)
            {
                _ = UnixNative.fsync(fd);
                _ = UnixNative.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask; the data is already flushed, only the rename may lag.
        }
    }

    private static class UnixNative
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
