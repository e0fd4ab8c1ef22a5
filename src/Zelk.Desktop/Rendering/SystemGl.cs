using System.Runtime.InteropServices;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls Raylib does not offer, straight from the system's GL library (the
/// context Raylib made is current on this thread). Where the library can't be found they report
/// false, and the renderer does without.
/// </summary>
internal static partial class SystemGl
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int Nearest = 0x2600;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private static bool available = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    /// <summary>
    /// Hands the draws recorded so far to the driver to start on. A software rasteriser only
    /// begins shading pixels at a flush, so flushing part-way through the world lets its worker
    /// threads shade the first batches while this thread is still sending the rest, instead of
    /// all of it waiting for the swap.
    /// </summary>
    public static void Flush() => Try(static () =>
    {
        if (OperatingSystem.IsWindows())
        {
            FlushWindows();
        }
        else
        {
            FlushLinux();
        }
    });

    /// <summary>
    /// Waits until the driver has drawn everything sent so far. False when it could not be asked
    /// (the caller then carries on without waiting).
    /// </summary>
    public static bool Finish() => Try(static () =>
    {
        if (OperatingSystem.IsWindows())
        {
            FinishWindows();
        }
        else
        {
            FinishLinux();
        }
    });

    /// <summary>
    /// Makes a depth texture answer a shadow sampler: each read compares against the stored depth,
    /// and when <paramref name="filtered"/> the four nearest texels' answers are blended, which is
    /// percentage-closer filtering at the price of one read. False when it could not be set up.
    /// </summary>
    public static bool UseDepthComparison(uint textureId, bool filtered) => Try(() =>
    {
        int filter = filtered ? Linear : Nearest;
        BindTexture(Texture2D, textureId);
        TexParameter(Texture2D, TextureMinFilter, filter);
        TexParameter(Texture2D, TextureMagFilter, filter);
        TexParameter(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameter(Texture2D, TextureCompareFunc, LessOrEqual);
        BindTexture(Texture2D, 0);
    });

    /// <summary>Copies one framebuffer's depth into another of the same size (the kept static shadows into the frame's map).</summary>
    public static bool CopyDepth(uint from, uint to, int size)
    {
        // Every frame: no lambda, so nothing is allocated.
        if (!available)
        {
            return false;
        }

        try
        {
            BindFramebuffer(ReadFramebuffer, from);
            BindFramebuffer(DrawFramebuffer, to);
            BlitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }
    }

    private static void BindTexture(int target, uint texture)
    {
        if (OperatingSystem.IsWindows())
        {
            BindTextureWindows(target, texture);
        }
        else
        {
            BindTextureLinux(target, texture);
        }
    }

    private static void TexParameter(int target, int name, int value)
    {
        if (OperatingSystem.IsWindows())
        {
            TexParameterWindows(target, name, value);
        }
        else
        {
            TexParameterLinux(target, name, value);
        }
    }

    private static void BindFramebuffer(int target, uint framebuffer)
    {
        if (OperatingSystem.IsWindows())
        {
            BindFramebufferWindows(target, framebuffer);
        }
        else
        {
            BindFramebufferLinux(target, framebuffer);
        }
    }

    private static void BlitFramebuffer(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, int mask, int filter)
    {
        if (OperatingSystem.IsWindows())
        {
            BlitFramebufferWindows(x0, y0, x1, y1, dx0, dy0, dx1, dy1, mask, filter);
        }
        else
        {
            BlitFramebufferLinux(x0, y0, x1, y1, dx0, dy0, dx1, dy1, mask, filter);
        }
    }

    private static bool Try(Action call)
    {
        if (!available)
        {
            return false;
        }

        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFinish")]
    private static partial void FinishWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTextureLinux(int target, uint texture);

    [LibraryImport("opengl32.dll", EntryPoint = "glBindTexture")]
    private static partial void BindTextureWindows(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameterLinux(int target, int name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void TexParameterWindows(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebufferLinux(int target, uint framebuffer);

    [LibraryImport("opengl32.dll", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebufferWindows(int target, uint framebuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebufferLinux(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, int mask, int filter);

    [LibraryImport("opengl32.dll", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebufferWindows(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, int mask, int filter);
}
