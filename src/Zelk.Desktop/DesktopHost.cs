using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Audio;
using Zelk.Desktop.Input;
using Zelk.Desktop.Rendering;
using Zelk.Desktop.Ui;
using Zelk.Desktop.Window;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;
using Zelk.Engine.UI;

namespace Zelk.Desktop;

/// <summary>
/// The game in a window: opens it, feeds keyboard, mouse and gamepad into the runtime, runs a
/// frame per screen refresh on the real clock and draws what the runtime holds. Host keys:
/// F11 or Alt+Enter fullscreen, F3 the frame-rate counter, Ctrl+Q quit.
/// </summary>
public sealed class DesktopHost : IScreenCapture, IDisposable
{
    private readonly Runtime runtime;
    private readonly DesktopOptions options;
    private readonly KeyTaps taps = new();
    private readonly RaylibInputPump input;
    private readonly FrameRateCounter counter = new();
    private readonly WindowModes modes = new();
    private readonly ScreenshotQueue screenshots;
    private readonly SceneRenderer renderer;
    private readonly UiRenderer ui = new();
    private readonly AudioOutput audio = new();
    private readonly Action drawFrame;
    private readonly VideoSettings video;
    private readonly WindowSync window;
    private int targetFrameRate = -1;
    private bool disposed;
    private bool firstSceneDrawPending;
    private bool firstSceneShown;
    private DrawingWarmUp? warmUp;

    /// <summary>Opens the window (resizable) and readies drawing and sound.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display, or no OpenGL 3.3).</exception>
    public DesktopHost(Runtime runtime, DesktopOptions options)
        : this(runtime, options, null)
    {
    }

    /// <summary>
    /// Plays in <paramref name="opened"/>, a window opened early while the game loaded, when it has
    /// the surface the settings ask for (else it is closed and the right one opened); readies drawing and sound.
    /// </summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display, or no OpenGL 3.3).</exception>
    internal DesktopHost(Runtime runtime, DesktopOptions options, GameWindow? opened)
    {
        this.runtime = runtime;
        this.options = options;
        video = new VideoSettings(runtime.Settings ?? throw new InvalidOperationException("The window needs the settings store to remember its place"));
        screenshots = new ScreenshotQueue(runtime);
        input = new RaylibInputPump(taps, opened?.TakeButtonListener() ?? X11ButtonListener.TryOpen());
        bool audioTried = opened?.AudioTried == true;
        drawFrame = DrawFrame;

        // Multisampling is the window's: the quality level's choice of it counts from the start.
        if (video.QualityProblem is { } problem)
        {
            runtime.Log.Warning(problem);
        }

        GraphicsOptions graphics = GraphicsOptions.For(video.Quality);
        if (opened is not null && !opened.Suits(video, options.FrameCapOverride))
        {
            // Read before the settings were loaded for real, and since changed: open it again.
            opened.Close();
            opened = null;
        }

        opened ??= GameWindow.Open(options.Title, video, options.FrameCapOverride);

        // Nothing is drawn until the first picture: the drawing is warmed up beside what follows.
        warmUp = GameWindow.Warmed ? null : DrawingWarmUp.Begin();
        WindowMemory.Restore(video, modes);
        window = new WindowSync(video, modes, new MonitorWatch());
        runtime.AddSystem(new HostKeys(window.Toggle, () => counter.Visible = !counter.Visible));
        runtime.Headless = false;
        runtime.ScreenSize = RenderSize();

        renderer = new SceneRenderer(runtime.Log, graphics);
        ui.Load(runtime);
        renderer.LabelFonts = ui.Fonts;

        // Opened beside the early window, or now.
        if (!audioTried)
        {
            Raylib.InitAudioDevice();
        }

        AudioAvailable = Raylib.IsAudioDeviceReady();
        audio.Load(runtime, AudioAvailable);
    }

    /// <summary>The script being played, if any (a replay's frames last as it says).</summary>
    public ScriptRunner? Script { get; set; }

    /// <summary>Whether the window's focus reaches the game (not for the built-in player, which plays on whatever is in front).</summary>
    public bool FocusFromWindow { get; set; } = true;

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
    /// each frame's wall time to <paramref name="frames"/>. Returns the runtime's exit code.
    /// </summary>
    public int Run(FrameTimes frames)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var clock = Stopwatch.StartNew();
        double previous = clock.Elapsed.TotalSeconds;

        // The first frame has no previous one to measure; call it one nominal refresh.
        double delta = 1.0 / 60.0;

        // A scene loads at the end of the frame that asks for it: the first frame that shows
        // one (the start-up screen, for a plain start) is the one after the first load. The frame
        // before it has nothing to show and is not drawn, so the window never flashes an empty
        // world; its simulation runs as in every other frame.
        bool sceneLoaded = false;
        runtime.Scenes.SceneLoaded += _ => sceneLoaded = true;
        bool firstFrame = true;

        while (!runtime.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                runtime.RequestQuit(0);
                break;
            }

            bool showsScene = sceneLoaded;
            firstSceneDrawPending = showsScene && !firstSceneShown;
            taps.Collect();
            window.Update(runtime, clock.Elapsed.TotalSeconds);
            runtime.ScreenSize = RenderSize();
            if (FocusFromWindow && Script is null)
            {
                // A script says itself when the game has the focus ("focus off"): under a virtual
                // screen the focus follows whichever window opened last, which a recording never saw.
                runtime.HasFocus = Raylib.IsWindowFocused();
            }

            input.Pump(runtime.Input);
            PaceFrames();

            // A replayed recording steps its recorded clock, whatever this machine's frames take.
            runtime.Frame(Script?.NextFrameSeconds(runtime) ?? delta, showsScene || !firstFrame ? drawFrame : null);
            firstFrame = false;
            audio.Update(runtime);

            double now = clock.Elapsed.TotalSeconds;
            delta = now - previous;
            previous = now;
            frames.Add(delta * 1000.0);
            counter.AddFrame(delta);
        }

        return runtime.ExitCode;
    }

    /// <summary>Saves the next drawn frame, at window resolution, as a PNG; missing folders are created.</summary>
    public void RequestScreenshot(string path) => screenshots.Request(path);

    /// <summary>Resizes the window (from a script); the picture follows from the next frame.</summary>
    public void ResizeWindow(int width, int height)
    {
        Raylib.SetWindowSize(Math.Max(WindowPlacement.MinimumWidth, width), Math.Max(WindowPlacement.MinimumHeight, height));
        runtime.Log.Info($"Window resized to {width}x{height}");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        warmUp?.TakeBack();
        WindowMemory.Save(video, modes);
        ui.Dispose();
        input.Dispose();
        audio.Dispose();
        renderer.Dispose();
        if (AudioAvailable)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    /// <summary>The frames a second the window aims for, which it can change every frame.</summary>
    public int TargetFrameRate => targetFrameRate;

    /// <summary>
    /// The play cap (the monitor's refresh rate unless the player set one), lower behind a menu or
    /// a pause and lower still in the background, so the game does not burn every core drawing
    /// frames nobody needs. Read every frame: a settings screen's change takes effect at once.
    /// </summary>
    private void PaceFrames()
    {
        int target;
        if (options.FrameCapOverride is { } fixedCap)
        {
            target = fixedCap;
        }
        else
        {
            bool menu = UiSystem.For(runtime).MenuShown || runtime.Time.TimeScale == 0f;
            bool background = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
            target = video.TargetFrameRate(window.RefreshRate, menu, background);
        }

        if (target != targetFrameRate)
        {
            targetFrameRate = target;
            runtime.Log.Debug(target == 0 ? "Frame rate uncapped" : $"Frame cap: {target} a second");
            Raylib.SetTargetFPS(target);
        }
    }

    private void DrawFrame()
    {
        if (warmUp is not null)
        {
            warmUp.TakeBack();
            warmUp = null;
        }

        // Text sizes met for the first time are rasterised while the world is drawn.
        ui.Prefetch(runtime);
        Raylib.BeginDrawing();
        // A quality change on the settings screen shows from the next frame.
        renderer.Options = GraphicsOptions.For(video.Quality);
        renderer.Draw(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ui.Draw(runtime);
        counter.Draw(renderer.DrawCalls, renderer.Triangles, ui.Fonts, Raylib.GetRenderHeight());
        if (screenshots.HasPending)
        {
            // Text and 2D shapes wait in Raylib's batch until the swap; put them on screen first.
            Rlgl.DrawRenderBatchActive();
            screenshots.Capture();
        }
        Raylib.EndDrawing();
        if (firstSceneDrawPending)
        {
            // Start-up's cost as a player meets it, the moment the first scene's picture is swapped
            // onto the screen (the start-up benchmark reads this line).
            firstSceneDrawPending = false;
            firstSceneShown = true;
            using var process = Process.GetCurrentProcess();
            runtime.Log.Info($"First frame on screen, {process.WorkingSet64 / (1024 * 1024)} MB resident");

            // What that screen could do without is readied behind it, before a world is shown.
            GameWindow.FinishOpening();
            renderer.PrepareWorld();
        }
    }

    private static Vector2 RenderSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
