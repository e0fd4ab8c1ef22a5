using System.Runtime.InteropServices;

namespace Zelk.Desktop.Window;

/// <summary>
/// The window's drawing lent to a worker that warms it up (<see cref="GameWindow.WarmDrawing"/>)
/// while the drawing thread goes on with work that draws nothing: the host's set-up and the frame
/// before the first picture. <see cref="TakeBack"/> returns it before anything is drawn.
/// </summary>
internal sealed unsafe class DrawingWarmUp
{
    private readonly IntPtr display;
    private readonly nuint drawable;
    private readonly IntPtr context;
    private readonly delegate* unmanaged<IntPtr, nuint, IntPtr, int> makeCurrent;
    private Task? warming;

    private DrawingWarmUp(IntPtr display, nuint drawable, IntPtr context, delegate* unmanaged<IntPtr, nuint, IntPtr, int> makeCurrent)
    {
        this.display = display;
        this.drawable = drawable;
        this.context = context;
        this.makeCurrent = makeCurrent;
    }

    /// <summary>
    /// Lends this thread's drawing (GLX) to a worker that warms it up. Null, with the drawing left
    /// here, where it cannot be lent.
    /// </summary>
    public static DrawingWarmUp? Begin()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out IntPtr getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out IntPtr getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out IntPtr getContext)
            || !NativeLibrary.TryGetExport(gl, "glXMakeCurrent", out IntPtr makeCurrentExport))
        {
            return null;
        }

        var makeCurrent = (delegate* unmanaged<IntPtr, nuint, IntPtr, int>)makeCurrentExport;
        IntPtr display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        nuint drawable = ((delegate* unmanaged<nuint>)getDrawable)();
        IntPtr context = ((delegate* unmanaged<IntPtr>)getContext)();
        if (display == IntPtr.Zero || drawable == 0 || context == IntPtr.Zero || makeCurrent(display, 0, IntPtr.Zero) == 0)
        {
            return null;
        }

        var lent = new DrawingWarmUp(display, drawable, context, makeCurrent);
        lent.warming = Launch.OwnThread.Run("Drawing warm-up", lent.Warm);
        return lent;
    }

    /// <summary>Waits for the worker and makes the drawing this thread's again; once.</summary>
    public void TakeBack()
    {
        if (Interlocked.Exchange(ref warming, null) is { } lent)
        {
            lent.Wait();
            if (makeCurrent(display, drawable, context) == 0)
            {
                throw new InvalidOperationException("The game window's drawing could not be taken back from its warm-up");
            }
        }
    }

    private bool Warm()
    {
        if (makeCurrent(display, drawable, context) == 0)
        {
            return false;
        }

        try
        {
            GameWindow.WarmDrawing();
        }
        finally
        {
            makeCurrent(display, 0, IntPtr.Zero);
        }

        return true;
    }
}
