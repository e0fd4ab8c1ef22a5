/*
 * Checks how WindowPlacement.Fit adapts a saved window to the monitors present now. Each case
 * gives a saved placement, the name of its monitor, today's monitors and the exact result
 * expected, with the index in the result referring to today's list.
 */
using Zelk.Desktop.Window;

namespace Zelk.Desktop.Tests.Window;

public class WindowPlacementTests
{
    /// <summary>
    /// Positions are in desktop coordinates shared by both monitors: Wide begins at x = 1920, where
    /// Laptop ends, so a window at x = 2100 is on Wide.
    /// </summary>
    private static readonly MonitorArea Laptop = new("eDP-1", 0, 0, 1920, 1080);
    private static readonly MonitorArea Wide = new("DP-2", 1920, 0, 2560, 1080);

    /// <summary>
    /// Centring halves the space left over: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180.
    /// Pulling back stops at the last place that fits: 1920 - 800 = 1120 and 1080 - 600 = 480.
    /// </summary>
    public static TheoryData<string, WindowPlacement, string, MonitorArea[], WindowPlacement> Cases => new()
    {
        {
            "where it was, on the monitor it was on",
            new(1, 1280, 720, (2100, 200), false), "DP-2", [Laptop, Wide],
            new(1, 1280, 720, (2100, 200), false)
        },
        {
            "its monitor unplugged: centred on the first one",
            new(1, 1280, 720, (2100, 200), true), "DP-2", [Laptop],
            new(0, 1280, 720, (320, 180), true)
        },
        {
            "monitors re-ordered: found again by name",
            new(1, 1280, 720, (2100, 200), false), "DP-2", [Wide, Laptop],
            new(0, 1280, 720, (2100, 200), false)
        },
        {
            "bigger than today's screen: shrunk to it and kept on it",
            new(0, 2560, 1440, (-50, 900), false), "eDP-1", [Laptop],
            new(0, 1920, 1080, (0, 0), false)
        },
        {
            "dragged half off the right edge: pulled back whole",
            new(0, 800, 600, (1700, 700), false), "eDP-1", [Laptop],
            new(0, 800, 600, (1120, 480), false)
        },
        {
            "never placed: centred; a broken size: the smallest window",
            new(0, 10, -5, null, false), "", [Laptop],
            new(0, 320, 240, (800, 420), false)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_saved_placement_is_fitted_to_todays_monitors(string story, WindowPlacement saved, string monitorName, MonitorArea[] monitors, WindowPlacement expected)
    {
        Assert.True(expected == WindowPlacement.Fit(saved, monitorName, monitors), story);
    }
}
