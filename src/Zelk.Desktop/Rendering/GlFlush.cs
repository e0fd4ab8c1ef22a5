using System.Runtime.InteropServices;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// Hands the draws recorded so far to the driver to start on. A software rasteriser only begins
/// shading pixels at a flush, so flushing part-way through the world lets its worker threads
/// shade the first batches while this thread is still sending the rest, instead of all of it
/// waiting for the swap. Raylib does not offer the call; it comes straight from the system's GL
/// library, and where that can't be found it quietly does nothing.
/// </summary>
internal static partial class GlFlush
{
    private static bool available = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    public static void Now()
    {
        if (!available)
        {
            return;
        }

        try
        {
            if (OperatingSystem.IsWindows())
            {
                FlushWindows();
            }
            else
            {
                FlushLinux();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();
}
