/*
 * Collects file paths during a frame and writes the picture to each of them as PNG when Capture
 * runs. Request only checks and queues a path; Capture reads the screen once through EncodeScreen,
 * saves the same bytes under each queued path, then empties the queue. Failures to read or save go
 * to the log, and successes also go to the run's report.
 */
using Raylib_cs;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;

namespace Zelk.Desktop.Window;

/// <summary>Screenshots asked for during a frame, saved from that frame's finished picture.</summary>
internal sealed unsafe class ScreenshotQueue
{
    private readonly List<string> pending = new();
    private readonly Runtime runtime;
    private readonly GameLog log;

    public ScreenshotQueue(Runtime runtime)
    {
        this.runtime = runtime;
        log = runtime.Log;
    }

    public bool HasPending => pending.Count > 0;

    public void Request(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            log.Error("A screenshot needs a file name");
            return;
        }

        pending.Add(path);
    }

    /// <summary>Saves what has been drawn so far this frame; call before the buffers swap.</summary>
    public void Capture()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // Encoded once before the loop, because reading back and compressing the screen costs far
        // more than writing another copy.
        byte[]? png = EncodeScreen(out int width, out int height);
        foreach (string path in pending)
        {
            if (png is null)
            {
                log.Error($"Screenshot {path} failed: the screen could not be read");
                // Skipped paths are still cleared after the loop, so a failed screenshot is logged
                // once and not tried again next frame.
                continue;
            }

            try
            {
                string full = Path.GetFullPath(path);
                string? folder = Path.GetDirectoryName(full);
                // The folder is null when the path is a root, which has no parent to create.
                if (folder is not null)
                {
                    Directory.CreateDirectory(folder);
                }

                File.WriteAllBytes(full, png);
                log.Info($"Screenshot saved to {full} ({width}x{height})");
                runtime.Report.Write("screenshot", ("path", Path.GetFileName(full)), ("width", width), ("height", height));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Caught inside the loop so that one bad path does not stop the ones queued after
                // it.
                log.Error($"Screenshot {path} could not be saved: {exception.Message}");
            }
        }

        pending.Clear();
    }

    private static byte[]? EncodeScreen(out int width, out int height)
    {
        Image image = Raylib.LoadImageFromScreen();
        width = image.Width;
        height = image.Height;
        try
        {
            if (image.Data is null || width <= 0 || height <= 0)
            {
                return null;
            }

            // Encoding in memory and writing with .NET turns a bad path into a message that says why.
            int size = 0;
            // The native encoder picks the format from this C string, so it needs the closing zero
            // byte.
            byte* fileType = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data is null || size <= 0)
            {
                return null;
            }

            try
            {
                // Copies the bytes into a managed array before the finally block frees the native
                // buffer.
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
