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
    private const int DepthComponent16 = 0x81A5;
    private const int DepthComponent = 0x1902;
    private const int UnsignedShort = 0x1403;
    private const int DrawFramebufferBinding = 0x8CA6;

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

    /// <summary>
    /// Gives a depth texture 16-bit texels (its contents are lost; call before it is drawn into).
    /// The sun's map spans a few hundred metres of depth, so 16 bits still tell apart millimetres,
    /// and the rasteriser writes, clears and reads half the memory. False when it could not be done.
    /// </summary>
    public static bool UseDepth16(uint textureId, int size) => Try(() =>
    {
        BindTexture(Texture2D, textureId);
        TexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort);
        BindTexture(Texture2D, 0);
    });

    /// <summary>The framebuffer being drawn into (0 for the window's own), or null when it could not be asked.</summary>
    public static unsafe uint? BoundFramebuffer()
    {
        int bound = 0;
        return Try(() =>
        {
            int value;
            if (OperatingSystem.IsWindows())
            {
                GetIntegerWindows(DrawFramebufferBinding, &value);
            }
            else
            {
                GetIntegerLinux(DrawFramebufferBinding, &value);
            }

            bound = value;
        }) ? (uint)bound : null;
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

    private static unsafe void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type)
    {
        if (OperatingSystem.IsWindows())
        {
            TexImage2DWindows(target, level, internalFormat, width, height, border, format, type, null);
        }
        else
        {
            TexImage2DLinux(target, level, internalFormat, width, height, border, format, type, null);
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

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2DLinux(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2DWindows(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerLinux(int name, int* value);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerWindows(int name, int* value);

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
}
