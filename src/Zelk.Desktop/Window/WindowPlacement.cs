namespace Zelk.Desktop.Window;

/// <summary>A monitor's name and its area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(string Name, int X, int Y, int Width, int Height);

/// <summary>Where and how big the window opens, and on which monitor.</summary>
public readonly record struct WindowPlacement(int Monitor, int Width, int Height, (int X, int Y)? Position, bool Fullscreen)
{
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 240;

    /// <summary>
    /// The saved placement made to fit today's monitors: the same monitor found by name (then by
    /// index, then the first), the size no bigger than that monitor, and the window kept whole on
    /// it, so a monitor unplugged since or a smaller screen never leaves it out of reach.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement saved, string savedMonitorName, ReadOnlySpan<MonitorArea> monitors)
    {
        int width = Math.Max(MinimumWidth, saved.Width);
        int height = Math.Max(MinimumHeight, saved.Height);
        if (monitors.Length == 0)
        {
            return saved with { Monitor = 0, Width = width, Height = height, Position = null };
        }

        int monitor = -1;
        for (int i = 0; i < monitors.Length && savedMonitorName.Length > 0; i++)
        {
            if (monitors[i].Name == savedMonitorName)
            {
                monitor = i;
                break;
            }
        }

        if (monitor < 0)
        {
            monitor = saved.Monitor >= 0 && saved.Monitor < monitors.Length ? saved.Monitor : 0;
        }

        MonitorArea area = monitors[monitor];
        width = Math.Min(width, Math.Max(MinimumWidth, area.Width));
        height = Math.Min(height, Math.Max(MinimumHeight, area.Height));

        // Centred when it was never placed or its monitor changed; otherwise where it was, pulled back on screen.
        bool sameMonitor = monitor == saved.Monitor || (savedMonitorName.Length > 0 && monitors[monitor].Name == savedMonitorName);
        (int X, int Y) position = saved.Position is { } p && sameMonitor
            ? (Math.Clamp(p.X, area.X, Math.Max(area.X, area.X + area.Width - width)), Math.Clamp(p.Y, area.Y, Math.Max(area.Y, area.Y + area.Height - height)))
            : (area.X + ((area.Width - width) / 2), area.Y + ((area.Height - height) / 2));
        return new WindowPlacement(monitor, width, height, position, saved.Fullscreen);
    }
}
