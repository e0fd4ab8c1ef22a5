using System.Numerics;
using Raylib_cs;
using Zelk.Engine.Settings;

namespace Zelk.Desktop.Window;

/// <summary>
/// Puts the window back where the player left it (size, place, monitor, fullscreen), within what
/// today's monitors allow, and remembers it again when the game closes.
/// </summary>
internal static class WindowMemory
{
    /// <summary>Places the freshly opened (still hidden) window and shows it.</summary>
    public static void Restore(VideoSettings video, WindowModes modes)
    {
        var saved = new WindowPlacement(video.Monitor, video.WindowWidth, video.WindowHeight, video.WindowPosition, video.Fullscreen);
        WindowPlacement placement = WindowPlacement.Fit(saved, video.MonitorName, Monitors());
        Raylib.SetWindowSize(placement.Width, placement.Height);
        if (placement.Position is { } position)
        {
            Raylib.SetWindowPosition(position.X, position.Y);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Fullscreen)
        {
            modes.Apply(video.WindowMode, placement.Width, placement.Height);
        }
    }

    /// <summary>Writes the window's state to the settings (kept as it was while minimised).</summary>
    public static void Save(VideoSettings video, WindowModes modes)
    {
        if (Raylib.IsWindowMinimized())
        {
            return;
        }

        int monitor = Raylib.GetCurrentMonitor();
        video.Fullscreen = modes.Fullscreen;
        video.Monitor = monitor;
        video.MonitorName = Raylib.GetMonitorName_(monitor);
        (Vector2 position, int width, int height) = modes.Fullscreen
            ? (modes.WindowedPosition, modes.WindowedWidth, modes.WindowedHeight)
            : (Raylib.GetWindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (width > 0 && height > 0)
        {
            video.WindowWidth = width;
            video.WindowHeight = height;
            video.WindowPosition = ((int)position.X, (int)position.Y);
        }
    }

    // An array, not a list: a list of a value type is compiled by the JIT when the window first opens.
    private static MonitorArea[] Monitors()
    {
        var monitors = new MonitorArea[Raylib.GetMonitorCount()];
        for (int i = 0; i < monitors.Length; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea(Raylib.GetMonitorName_(i), (int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        return monitors;
    }
}
