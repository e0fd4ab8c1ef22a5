using Raylib_cs;
using Zelk.Engine.Core;
using Zelk.Engine.Settings;

namespace Zelk.Desktop.Window;

/// <summary>
/// Keeps the window and its settings in step every frame: a window mode or resolution chosen on
/// the settings screen is applied at once, and a window the player resizes by hand is written
/// back, so the screen shows what the window really is. Keeps the runtime's monitor size and
/// the monitor's refresh rate current (read again twice a second, and after every change of mode or size).
/// </summary>
internal sealed class WindowSync
{
    private readonly VideoSettings video;
    private readonly WindowModes modes;
    private readonly MonitorWatch monitor;
    private (int Width, int Height) applied;
    private bool changed = true;

    public WindowSync(VideoSettings video, WindowModes modes, MonitorWatch monitor)
    {
        this.video = video;
        this.modes = modes;
        this.monitor = monitor;
        applied = (video.WindowWidth, video.WindowHeight);
    }

    /// <summary>F11 and Alt+Enter: the mode flips and the settings say so.</summary>
    public void Toggle()
    {
        modes.Toggle(video.WindowWidth, video.WindowHeight);
        video.WindowMode = modes.Mode;
        changed = true;
    }

    /// <summary>The refresh rate of the window's monitor as last read (0 when unknown).</summary>
    public int RefreshRate => monitor.Current.RefreshRate;

    /// <summary>Applies the settings' window to the window, at <paramref name="nowSeconds"/> of real time.</summary>
    public void Update(Runtime runtime, double nowSeconds)
    {
        MonitorReading shown = monitor.Update(nowSeconds, changed || Raylib.IsWindowResized());
        changed = false;
        runtime.MonitorSize = new System.Numerics.Vector2(shown.Width, shown.Height);

        WindowMode wanted = video.WindowMode;
        (int Width, int Height) size = (video.WindowWidth, video.WindowHeight);
        if (wanted != modes.Mode)
        {
            modes.Apply(wanted, size.Width, size.Height);
            applied = size;
            changed = true;
            runtime.Log.Info($"Window mode: {wanted}");
            return;
        }

        if (size != applied)
        {
            applied = size;
            changed = true;

            // Chosen while covering the screen, it is also the window's size to come back to.
            if (modes.Mode != WindowMode.Windowed)
            {
                modes.RememberWindowedSize(size.Width, size.Height);
            }

            if (modes.Mode != WindowMode.Borderless)
            {
                Raylib.SetWindowSize(Math.Max(WindowPlacement.MinimumWidth, size.Width), Math.Max(WindowPlacement.MinimumHeight, size.Height));
            }

            runtime.Log.Info($"Resolution: {size.Width}x{size.Height}");
            return;
        }

        if (modes.Mode == WindowMode.Windowed && Raylib.IsWindowResized() && !Raylib.IsWindowMinimized())
        {
            (int Width, int Height) actual = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (actual != applied && actual.Width > 0 && actual.Height > 0)
            {
                video.WindowWidth = actual.Width;
                video.WindowHeight = actual.Height;
                applied = actual;
            }
        }
    }
}
