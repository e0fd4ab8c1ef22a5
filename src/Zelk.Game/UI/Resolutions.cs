using System.Numerics;

namespace Zelk.Game.UI;

/// <summary>The window sizes the settings screen offers: the usual ones that fit the monitor, and the monitor's own.</summary>
public static class Resolutions
{
    private static readonly (int Width, int Height)[] Common =
    [
        (1024, 576), (1280, 720), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    ];

    /// <summary>Smallest first. Without a known monitor (no window yet) the list stops at 1920x1080.</summary>
    public static List<(int Width, int Height)> Offered(Vector2 monitor)
    {
        (int Width, int Height) screen = monitor.X >= 1f && monitor.Y >= 1f ? ((int)monitor.X, (int)monitor.Y) : (1920, 1080);
        var offered = new List<(int Width, int Height)>();
        foreach ((int Width, int Height) size in Common)
        {
            if (size.Width <= screen.Width && size.Height <= screen.Height)
            {
                offered.Add(size);
            }
        }

        if (!offered.Contains(screen))
        {
            offered.Add(screen);
        }

        offered.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        return offered;
    }

    /// <summary>The size after <paramref name="current"/> in the list, wrapping round; a size not in the list goes to the next bigger one.</summary>
    public static (int Width, int Height) Next(List<(int Width, int Height)> offered, (int Width, int Height) current)
    {
        int at = offered.IndexOf(current);
        if (at >= 0)
        {
            return offered[(at + 1) % offered.Count];
        }

        foreach ((int Width, int Height) size in offered)
        {
            if (size.Width * size.Height > current.Width * current.Height)
            {
                return size;
            }
        }

        return offered[0];
    }
}
