using System.Numerics;
using Raylib_cs;

namespace Zelk.Desktop.Window;

/// <summary>
/// Fullscreen on and off. Fullscreen is a borderless window the size of the monitor: no mode
/// switch, so the picture and alt-tab keep working; leaving it puts the window back where and
/// as big as it was.
/// </summary>
internal sealed class WindowModes
{
    private Vector2 windowedPosition;
    private int windowedWidth;
    private int windowedHeight;

    public bool Fullscreen { get; private set; }

    /// <summary>Where and how big the window was before fullscreen (what to remember while fullscreen).</summary>
    public Vector2 WindowedPosition => windowedPosition;

    public int WindowedWidth => windowedWidth;

    public int WindowedHeight => windowedHeight;

    public void Toggle()
    {
        if (!Fullscreen)
        {
            windowedPosition = Raylib.GetWindowPosition();
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
            Fullscreen = true;
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        Fullscreen = false;
        if (windowedWidth > 0 && windowedHeight > 0)
        {
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
        }
    }
}
