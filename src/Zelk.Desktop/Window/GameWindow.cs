using System.Runtime.InteropServices;
using Raylib_cs;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;

namespace Zelk.Desktop.Window;

/// <summary>
/// The game's window as it was opened: hidden until it is placed where the player left it, and
/// with the surface (multisampling, vertical sync) it was asked for, which cannot change once it
/// is open. It can be opened early, while the game loads beside it, and handed to the host.
/// </summary>
internal sealed class GameWindow
{
    private GameWindow(bool msaa, bool vSync)
    {
        Msaa = msaa;
        VSync = vSync;
    }

    /// <summary>
    /// Loads Raylib's native library on a worker (tens of milliseconds the first time), before it
    /// is known whether a window can open: loading it needs no display and calls nothing in it.
    /// Then the font's metrics atlas is begun there (<see cref="Ui.UiFonts.PrefetchMetrics"/>). Once a run.
    /// </summary>
    public static void BeginLoadingLibrary() =>
        loadingLibrary ??= Task.Run(static () =>
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _))
            {
                // The first text laid out needs the font's metrics; rasterising them needs no window.
                Ui.UiFonts.PrefetchMetrics();
            }
        });

    private static Task? loadingLibrary;

    /// <summary>
    /// Tells the X input method the window opens to compose no characters: the game reads keys,
    /// never typed text, and reading the locale's compose table (thousands of lines, character by
    /// character) is about a quarter of the window's opening. A compose file the player names in
    /// XCOMPOSEFILE is kept. Call first thing at launch, before any thread of the
    /// game's own runs (the process's environment is changed).
    /// </summary>
    public static void SkipTextComposition()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = NativeEnvironment.setenv("XCOMPOSEFILE", "/dev/null", 0);
        }
    }

    private static class NativeEnvironment
    {
        // The C library's own environment, which Xlib reads (Environment.SetEnvironmentVariable does not reach it).
        [DllImport("libc", SetLastError = true)]
        public static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
    }

    /// <summary>
    /// Starts opening the sound device on a worker while the window opens: it needs nothing of
    /// the window or the game. The window's <see cref="OpenDevices"/> waits for it; a window that
    /// did not open closes it (<see cref="CloseEarlyAudio"/>). Once a run.
    /// </summary>
    public static void BeginOpeningAudio()
    {
        // Its lines as quiet as the window's.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        openingAudio ??= Task.Run(Raylib.InitAudioDevice);
    }

    /// <summary>Closes a sound device begun early for a window that did not open (the host asks for its own).</summary>
    public static void CloseEarlyAudio()
    {
        if (Interlocked.Exchange(ref openingAudio, null) is { } opening)
        {
            opening.Wait();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }
        }
    }

    private static Task? openingAudio;

    /// <summary>
    /// The sound device and the X server's button counter, opened beside the window while the game
    /// finishes loading (neither needs the game); the host takes them over.
    /// </summary>
    public void OpenDevices()
    {
        ButtonListener ??= Input.X11ButtonListener.TryOpen();
        if (!AudioTried)
        {
            AudioTried = true;
            if (Interlocked.Exchange(ref openingAudio, null) is { } opening)
            {
                opening.Wait();
            }
            else
            {
                Raylib.InitAudioDevice();
            }
        }
    }

    /// <summary>
    /// Draws one of each kind of quad the interface draws (flat, and text from a font's atlas) into
    /// the hidden back buffer, then clears it: the software renderer builds its code for a kind of
    /// draw the first time one is drawn, about 10 ms the first picture would otherwise wait for.
    /// For while the window waits for the game to finish loading, or on a worker the drawing is
    /// lent to (<see cref="DrawingWarmUp"/>) while the drawing thread sets up and simulates.
    /// </summary>
    public static void WarmDrawing()
    {
        Warmed = true;

        // The fonts' atlases are two-channel (grey, alpha) and drawn with bilinear filtering.
        Image grey = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        Raylib.ImageFormat(ref grey, PixelFormat.UncompressedGrayAlpha);
        Texture2D atlas = Raylib.LoadTextureFromImage(grey);
        Raylib.UnloadImage(grey);
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.DrawRectangle(0, 0, 2, 2, Raylib_cs.Color.White);
        Raylib.DrawTexture(atlas, 0, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(atlas);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>Whether the drawing was warmed up already.</summary>
    public static bool Warmed { get; private set; }

    /// <summary>Whether the sound device was asked for already (whether or not it opened).</summary>
    public bool AudioTried { get; private set; }

    /// <summary>The button counter opened early, if any, until the host takes it.</summary>
    public Input.X11ButtonListener? ButtonListener { get; private set; }

    /// <summary>Hands the early button counter over; null when none was opened.</summary>
    public Input.X11ButtonListener? TakeButtonListener()
    {
        Input.X11ButtonListener? listener = ButtonListener;
        ButtonListener = null;
        return listener;
    }

    /// <summary>Whether the surface was asked for with 4x multisampling.</summary>
    public bool Msaa { get; }

    /// <summary>Whether vertical sync was asked for.</summary>
    public bool VSync { get; }

    /// <summary>The surface the settings ask for (multisampling from the quality level); a frame cap of 0 for the run measures without vsync.</summary>
    public static (bool Msaa, bool VSync) SurfaceFor(VideoSettings video, int? frameCapOverride) =>
        (GraphicsOptions.For(video.Quality).Msaa > 1, video.VSync && frameCapOverride is not 0);

    /// <summary>Whether this window has the surface these settings ask for.</summary>
    public bool Suits(VideoSettings video, int? frameCapOverride) => SurfaceFor(video, frameCapOverride) == (Msaa, VSync);

    /// <summary>Opens the window with the surface these settings ask for.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display, or no OpenGL 3.3).</exception>
    public static GameWindow Open(string title, VideoSettings video, int? frameCapOverride)
    {
        (bool msaa, bool vSync) = SurfaceFor(video, frameCapOverride);
        return Open(title, msaa, vSync);
    }

    /// <summary>Opens the window (resizable, hidden); call from the thread that will draw.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display, or no OpenGL 3.3).</exception>
    public static GameWindow Open(string title, bool msaa, bool vSync)
    {
        // Raylib's window offers 4x multisampling or none.
        ConfigFlags flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.HiddenWindow;
        if (vSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(VideoSettings.DefaultWidth, VideoSettings.DefaultHeight, title);
        if (!Raylib.IsWindowReady())
        {
            // Some drivers refuse a multisampled surface; a plain one still plays.
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(VideoSettings.DefaultWidth, VideoSettings.DefaultHeight, title);
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open the game window: no display, or the graphics driver lacks OpenGL 3.3. The game can still run without a window (--headless).");
        }

        // Escape belongs to the game (pause, back), not to Raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
        return new GameWindow(msaa, vSync);
    }

    /// <summary>
    /// What the open window can do without until its first picture is on screen: its icon, and
    /// closing the display check's connection (the window's own holds the graphics driver now).
    /// </summary>
    public static void FinishOpening()
    {
        DisplayCheck.Release();
        WindowIcon.Apply();
    }

    /// <summary>Closes the window only (the host opens another with the right surface).</summary>
    public void Close() => Raylib.CloseWindow();

    /// <summary>Closes a window that will not be played in (a run that stops before its first frame), and its early devices.</summary>
    public void Abandon()
    {
        TakeButtonListener()?.Dispose();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        Close();
    }
}
