using System.Numerics;
using Raylib_cs;
using Zelk.Engine.Settings;

namespace Zelk.Desktop.Window;

/// <summary>
/// Windowed, borderless or fullscreen. Borderless is a window the size of the monitor: no mode
/// switch, so the picture and alt-tab keep working. Fullscreen switches the monitor to the chosen
/// resolution. Going back to a window puts it where and as big as it was.
/// </summary>
internal sealed class WindowModes
{
    private Vector2 windowedPosition;
    private int windowedWidth;
    private int windowedHeight;

    // F11 goes back to whichever covering mode the player picked last.
    private WindowMode lastCovering = WindowMode.Borderless;

    public WindowMode Mode { get; private set; } = WindowMode.Windowed;

    public bool Fullscreen => Mode != WindowMode.Windowed;

    /// <summary>Where and how big the window was before fullscreen (what to remember while fullscreen).</summary>
    public Vector2 WindowedPosition => windowedPosition;

    public int WindowedWidth => windowedWidth;

    public int WindowedHeight => windowedHeight;

    /// <summary>F11: windowed, or back to the covering mode last used (fullscreen at <paramref name="width"/> x <paramref name="height"/>).</summary>
    public void Toggle(int width, int height) => Apply(Mode == WindowMode.Windowed ? lastCovering : WindowMode.Windowed, width, height);

    /// <summary>Switches to <paramref name="mode"/>; a fullscreen monitor takes the resolution nearest <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Apply(WindowMode mode, int width, int height)
    {
        if (mode == Mode)
        {
            return;
        }

        if (Mode == WindowMode.Windowed)
        {
            windowedPosition = Raylib.GetWindowPosition();
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
        }
        else if (Mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleFullscreen();
        }

        Mode = mode;
        switch (mode)
        {
            case WindowMode.Borderless:
                lastCovering = mode;
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // The monitor takes the mode nearest the window's size as it goes fullscreen.
                lastCovering = mode;
                Raylib.SetWindowSize(Math.Max(WindowPlacement.MinimumWidth, width), Math.Max(WindowPlacement.MinimumHeight, height));
                Raylib.ToggleFullscreen();
                break;
            default:
                if (windowedWidth > 0 && windowedHeight > 0)
                {
                    Raylib.SetWindowSize(windowedWidth, windowedHeight);
                    Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
                }

                break;
        }
    }

    /// <summary>The size to come back to when the window leaves borderless or fullscreen.</summary>
    public void RememberWindowedSize(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }
}
