using System.Runtime.InteropServices;

namespace Zelk.Desktop.Window;

/// <summary>
/// Whether a window can open here, asked before opening it: without an X display or without
/// OpenGL 3.3 the window layer does not fail politely, it takes the process down. On Linux it
/// opens the display and asks for a 3.3 core profile, the one the renderer asks for: Mesa says
/// which it offers, other drivers are asked by making (then dropping) such a context.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const string Advice = "run without a window with --headless, or under a virtual screen (xvfb-run -a)";

    private static Task<string?>? early;

    // The probe's own display connection, left open after a check that passed: while it is open
    // the graphics driver it started stays loaded, and the window opening does not start it again.
    private static IntPtr kept;
    private static delegate* unmanaged<IntPtr, int> closeKept;

    /// <summary>
    /// Starts the check on a thread of its own while the command line is read and the game is set
    /// up: most of its cost is the graphics driver starting, which needs nothing from the game.
    /// </summary>
    public static void BeginEarly() => early ??= Launch.OwnThread.Run("Display check", Probe);

    /// <summary>Closes the probe's display connection, once the game's window is open (or will not be).</summary>
    public static void Release()
    {
        IntPtr connection = Interlocked.Exchange(ref kept, IntPtr.Zero);
        if (connection != IntPtr.Zero)
        {
            closeKept(connection);
        }
    }

    /// <summary>Waits for a check begun early, if one was (a run must not end while it is inside the driver).</summary>
    public static void WaitForEarly() => early?.Wait();

    /// <summary>
    /// The check (begun early, or now on a thread of its own): null when a window can open, else one
    /// line saying what is missing and how to get it. Checked once a run.
    /// </summary>
    public static Task<string?> Problem()
    {
        BeginEarly();
        return early!;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " (a Wayland session needs XWayland)";
            return $"no display to open the game window on: DISPLAY is not set{wayland}; {Advice}";
        }

        if (!NativeLibrary.TryLoad(X11, out IntPtr x11))
        {
            return $"can't open the game window: the X11 library ({X11}) is missing; install it (apt-get install libx11-6), or {Advice}";
        }

        if (!NativeLibrary.TryLoad(Gl, out IntPtr gl))
        {
            return $"can't open the game window: OpenGL ({Gl}) is missing; install Mesa (apt-get install libgl1 libgl1-mesa-dri), or {Advice}";
        }

        return ProbeDisplay(display, x11, gl);
    }

    private static string? ProbeDisplay(string name, IntPtr x11, IntPtr gl)
    {
        var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");

        IntPtr connection = openDisplay(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return $"can't open the game window: the X display \"{name}\" does not answer; start it, or {Advice}";
        }

        // Xlib's own error handler ends the process; count errors instead while probing.
        errors = 0;
        IntPtr previousHandler = setErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&CountError);
        bool passed = false;
        try
        {
            string? problem = ProbeOpenGl(connection, gl, defaultScreen(connection), sync, free);
            passed = problem is null;
            return problem;
        }
        finally
        {
            sync(connection, 0);
            setErrorHandler(previousHandler);
            if (passed)
            {
                closeKept = closeDisplay;
                kept = connection;
            }
            else
            {
                closeDisplay(connection);
            }
        }
    }

    private static string? ProbeOpenGl(IntPtr connection, IntPtr gl, int screen, delegate* unmanaged<IntPtr, int, int> sync, delegate* unmanaged<IntPtr, int> free)
    {
        const string noGl33 = "can't open the game window: the display offers no OpenGL 3.3 core context (Mesa's software renderer has one: apt-get install libgl1-mesa-dri); ";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr queryExtension)
            || ((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(connection, null, null) == 0)
        {
            return $"can't open the game window: the X display has no OpenGL (GLX); {Advice}";
        }

        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        // A double-buffered RGBA window surface, as the renderer gets.
        int* configAttributes = stackalloc int[] { 0x8010, 0x1, 0x8011, 0x1, 5, 1, 0 };
        int count = 0;
        IntPtr* configs = chooseConfig(connection, screen, configAttributes, &count);
        if (configs == null || count == 0)
        {
            return noGl33 + Advice;
        }

        try
        {
            IntPtr create;
            fixed (byte* procName = "glXCreateContextAttribsARB\0"u8)
            {
                create = getProcAddress(procName);
            }

            if (create == IntPtr.Zero)
            {
                return noGl33 + Advice;
            }

            // Mesa tells the newest core profile its renderer offers without a context being made
            // (tens of milliseconds with the software renderer); other drivers, and indirect
            // rendering, are asked by making one.
            if (CoreProfileVersion(connection, gl, screen, getProcAddress) is { } offered)
            {
                return offered.Major > 3 || (offered.Major == 3 && offered.Minor >= 3) ? null : noGl33 + Advice;
            }

            // Major 3, minor 3, core profile.
            int* contextAttributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 0x1, 0 };
            IntPtr context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(connection, configs[0], IntPtr.Zero, 1, contextAttributes);
            sync(connection, 0);
            if (context == IntPtr.Zero || errors > 0)
            {
                return noGl33 + Advice;
            }

            destroyContext(connection, context);
            return null;
        }
        finally
        {
            free((IntPtr)configs);
        }
    }

    // The renderer's newest OpenGL core profile, when the display's GLX says it (GLX_MESA_query_renderer).
    private static (uint Major, uint Minor)? CoreProfileVersion(IntPtr connection, IntPtr gl, int screen, delegate* unmanaged<byte*, IntPtr> getProcAddress)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out IntPtr queryExtensions))
        {
            return null;
        }

        string? extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(connection, screen));
        if (extensions is null || !extensions.Split(' ').Contains("GLX_MESA_query_renderer"))
        {
            return null;
        }

        IntPtr query;
        fixed (byte* name = "glXQueryRendererIntegerMESA\0"u8)
        {
            query = getProcAddress(name);
        }

        const int CoreProfileVersionAttribute = 0x818A;
        uint* version = stackalloc uint[2];
        return query != IntPtr.Zero && ((delegate* unmanaged<IntPtr, int, int, int, uint*, int>)query)(connection, screen, 0, CoreProfileVersionAttribute, version) != 0
            ? (version[0], version[1])
            : null;
    }

    private static int errors;

    [UnmanagedCallersOnly]
    private static int CountError(IntPtr display, IntPtr errorEvent)
    {
        errors++;
        return 0;
    }
}
