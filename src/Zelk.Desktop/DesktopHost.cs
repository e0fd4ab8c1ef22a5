using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Input;
using Zelk.Desktop.Rendering;
using Zelk.Desktop.Window;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;

namespace Zelk.Desktop;

/// <summary>
/// The game in a window: opens it, feeds keyboard, mouse and gamepad into the runtime, runs a
/// frame per screen refresh on the real clock and draws what the runtime holds. Host keys:
/// F11 or Alt+Enter fullscreen, F3 the frame-rate counter, Ctrl+Q quit.
/// </summary>
public sealed class DesktopHost : IScreenCapture, IDisposable
{
    private const int MinimumWidth = 320;
    private const int MinimumHeight = 240;

    private readonly Runtime runtime;
    private readonly DesktopOptions options;
    private readonly KeyTaps taps = new();
    private readonly RaylibInputPump input;
    private readonly FrameRateCounter counter = new();
    private readonly WindowModes modes = new();
    private readonly ScreenshotQueue screenshots;
    private readonly SceneRenderer renderer;
    private readonly Action drawFrame;
    private bool disposed;

    /// <summary>Opens the window (resizable) and readies drawing and sound.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display, or no OpenGL 3.3).</exception>
    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        screenshots = new ScreenshotQueue(runtime);
        input = new RaylibInputPump(taps);
        drawFrame = DrawFrame;

        OpenWindow(options);
        runtime.Headless = false;
        runtime.ScreenSize = RenderSize();

        renderer = new SceneRenderer(runtime.Log);

        Raylib.InitAudioDevice();
        AudioAvailable = Raylib.IsAudioDeviceReady();
        if (!AudioAvailable)
        {
            runtime.Log.Warning("No sound device found: the game runs silent");
        }
    }

    /// <summary>Whether a sound device opened; without one the game runs silent.</summary>
    public bool AudioAvailable { get; }

    /// <summary>Whether the F3 frame-rate counter is showing.</summary>
    public bool ShowFrameRate
    {
        get => counter.Visible;
        set => counter.Visible = value;
    }

    /// <summary>
    /// Runs frames until the game asks to quit, the window is closed or Ctrl+Q is pressed, adding
    /// each frame's wall time to <paramref name="stats"/>. Returns the runtime's exit code.
    /// </summary>
    public int Run(FrameTimeStats stats)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var clock = Stopwatch.StartNew();
        double previous = clock.Elapsed.TotalSeconds;

        // The first frame has no previous one to measure; call it one nominal refresh.
        double delta = 1.0 / (options.FrameCap > 0 ? Math.Min(options.FrameCap, 60) : 60);

        while (!runtime.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                runtime.RequestQuit(0);
                break;
            }

            taps.Collect();
            if (HandleHostKeys())
            {
                break;
            }

            runtime.ScreenSize = RenderSize();
            input.Pump(runtime.Input);
            runtime.Frame(delta, drawFrame);

            double now = clock.Elapsed.TotalSeconds;
            delta = now - previous;
            previous = now;
            stats.Add(delta * 1000.0);
            counter.AddFrame(delta);
        }

        return runtime.ExitCode;
    }

    /// <summary>Saves the next drawn frame, at window resolution, as a PNG; missing folders are created.</summary>
    public void RequestScreenshot(string path) => screenshots.Request(path);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        renderer.Dispose();
        if (AudioAvailable)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    private static void OpenWindow(DesktopOptions options)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        int width = Math.Max(MinimumWidth, options.Width);
        int height = Math.Max(MinimumHeight, options.Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            // Some drivers refuse a multisampled surface; a plain one still plays.
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, options.Title);
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open the game window: no display, or the graphics driver lacks OpenGL 3.3. The game can still run without a window (--headless).");
        }

        // Escape belongs to the game (pause, back), not to Raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetTargetFPS(Math.Max(0, options.FrameCap));
        WindowIcon.Apply();
    }

    /// <summary>Keys the host answers itself; true when the player asked to quit.</summary>
    private bool HandleHostKeys()
    {
        // A modifier let go in the same poll as the key it went with still counts as held.
        bool control = taps.HeldDuringPoll(KeyboardKey.LeftControl) || taps.HeldDuringPoll(KeyboardKey.RightControl);
        bool alt = taps.HeldDuringPoll(KeyboardKey.LeftAlt) || taps.HeldDuringPoll(KeyboardKey.RightAlt);
        if (control && taps.WentDown(KeyboardKey.Q))
        {
            runtime.RequestQuit(0);
            return true;
        }

        if (taps.WentDown(KeyboardKey.F11) || (alt && (taps.WentDown(KeyboardKey.Enter) || taps.WentDown(KeyboardKey.KpEnter))))
        {
            modes.Toggle();
        }

        if (taps.WentDown(KeyboardKey.F3))
        {
            counter.Visible = !counter.Visible;
        }

        return false;
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        counter.Draw(renderer.DrawCalls, renderer.Triangles);
        if (screenshots.HasPending)
        {
            // Text and 2D shapes wait in Raylib's batch until the swap; put them on screen first.
            Rlgl.DrawRenderBatchActive();
            screenshots.Capture();
        }
        Raylib.EndDrawing();
    }

    private static Vector2 RenderSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
