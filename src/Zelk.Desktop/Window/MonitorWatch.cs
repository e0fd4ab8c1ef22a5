using Raylib_cs;

namespace Zelk.Desktop.Window;

/// <summary>The monitor the window is on: its size (pixels) and refresh rate (0 when unknown).</summary>
internal readonly record struct MonitorReading(int Width, int Height, int RefreshRate);

/// <summary>
/// The window's monitor, read again only every <see cref="RecheckSeconds"/> or when the window's
/// mode or size has just changed. Each read asks the display server (which monitor the window
/// is on, its mode) and waits for its answer, behind the picture the server is still copying
/// from the last frame: over a millisecond of every frame when read each frame, for a monitor
/// that changes only when the window is dragged to another one.
/// </summary>
internal sealed class MonitorWatch
{
    /// <summary>How long a reading is kept: a window dragged to another monitor takes its rate within this.</summary>
    public const double RecheckSeconds = 0.5;

    private readonly Func<MonitorReading> read;
    private double readAt = double.NegativeInfinity;

    /// <summary>Reads the window's monitor through Raylib.</summary>
    public MonitorWatch()
        : this(ReadFromWindow)
    {
    }

    /// <summary>Reads through <paramref name="read"/> (a stand-in display for tests).</summary>
    public MonitorWatch(Func<MonitorReading> read) => this.read = read;

    /// <summary>The last reading (all zeros before the first <see cref="Update"/>).</summary>
    public MonitorReading Current { get; private set; }

    /// <summary>
    /// The monitor at <paramref name="nowSeconds"/> (real time): read again when the last reading
    /// is older than <see cref="RecheckSeconds"/>, when <paramref name="windowChanged"/> (a new
    /// mode or size can mean a new monitor), or when the clock went back.
    /// </summary>
    public MonitorReading Update(double nowSeconds, bool windowChanged)
    {
        if (windowChanged || nowSeconds - readAt >= RecheckSeconds || nowSeconds < readAt)
        {
            Current = read();
            readAt = nowSeconds;
        }

        return Current;
    }

    private static MonitorReading ReadFromWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return new MonitorReading(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorRefreshRate(monitor));
    }
}
