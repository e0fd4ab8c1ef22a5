/*
 * Checks how the video settings choose a target frame rate, keep the window's place across
 * restarts and read an older fullscreen flag. Each test opens its settings store in a temporary
 * folder of its own, so values saved by one case can't reach another. VideoSettings passes
 * property writes on to the store, and a second store opened on the same folder after Save shows
 * that they reached the disk.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Settings;

namespace Zelk.Engine.Tests.Settings;

public class VideoSettingsTests
{
    /// <summary>Player's cap (0: the monitor's), monitor refresh (0: unknown), menu, background, expected target.</summary>
    public static TheoryData<int, int, bool, bool, int> Caps => new()
    {
        { 0, 144, false, false, 144 },
        { 0, 0, false, false, 60 },
        { 90, 144, false, false, 90 },
        { 0, 144, true, false, VideoSettings.DefaultMenuFrameCap },
        { 0, 144, false, true, VideoSettings.DefaultBackgroundFrameCap },
        { 0, 144, true, true, VideoSettings.DefaultBackgroundFrameCap },
        { 24, 60, true, false, 24 },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void The_frame_cap_follows_the_monitor_and_drops_behind_menus_and_in_the_background(int cap, int refresh, bool menu, bool background, int expected)
    {
        using var temp = new TempFolder();
        var video = new VideoSettings(new SettingsStore(temp.Path, new GameLog())) { FrameCap = cap };

        // With both flags set the background cap wins over the menu's. A menu does not lift a
        // lower rate: a player's 24 stays 24. With no player cap and an unknown refresh, the
        // target falls back to 60.
        Assert.Equal(expected, video.TargetFrameRate(refresh, menu, background));
    }

    [Fact]
    public void The_windows_place_survives_a_restart_and_starts_unset_on_a_fresh_config()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        var fresh = new VideoSettings(new SettingsStore(temp.Path, log));
        Assert.Equal((VideoSettings.DefaultWidth, VideoSettings.DefaultHeight, null, false, true), (fresh.WindowWidth, fresh.WindowHeight, fresh.WindowPosition, fresh.Fullscreen, fresh.VSync));

        var store = new SettingsStore(temp.Path, log);
        // The negative X is a real place, as on a monitor left of the main one; only null means
        // unset.
        _ = new VideoSettings(store)
        {
            WindowWidth = 1600,
            WindowHeight = 900,
            WindowPosition = (-1900, 40),
            Fullscreen = true,
            Monitor = 1,
            MonitorName = "DP-2",
            FrameCap = 75,
        };
        // The discarded VideoSettings has already handed its values to the store, so saving the
        // store is enough.
        Assert.True(store.Save());

        var again = new VideoSettings(new SettingsStore(temp.Path, log));
        Assert.Equal((1600, 900, (-1900, 40), true, 1, "DP-2", 75), (again.WindowWidth, again.WindowHeight, again.WindowPosition, again.Fullscreen, again.Monitor, again.MonitorName, again.FrameCap));
    }

    [Fact]
    public void An_older_fullscreen_flag_reads_as_borderless_and_a_chosen_mode_replaces_it()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path, new GameLog());
        store.SetInt(VideoSettings.FullscreenKey, 1);
        var video = new VideoSettings(store);
        Assert.Equal(WindowMode.Borderless, video.WindowMode);

        video.WindowMode = WindowMode.Fullscreen;
        // Choosing a mode removes the old key, so the two can't disagree at the next read.
        Assert.False(store.HasKey(VideoSettings.FullscreenKey));
        Assert.True(video.Fullscreen);

        // Leaving fullscreen through the old flag (the window's own memory) goes back to a window.
        video.Fullscreen = false;
        Assert.Equal(WindowMode.Windowed, video.WindowMode);
        // An unknown mode name reads as Windowed and is reported through WindowModeProblem,
        // without an exception.
        store.SetString(VideoSettings.WindowModeKey, "huge");
        Assert.Equal((WindowMode.Windowed, true), (video.WindowMode, video.WindowModeProblem is not null));
    }
}
