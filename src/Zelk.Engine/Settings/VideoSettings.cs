using Zelk.Engine.Rendering;

namespace Zelk.Engine.Settings;

/// <summary>How the window sits on the screen.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>A window without borders the size of the monitor: no mode switch, alt-tab stays quick.</summary>
    Borderless = 1,

    /// <summary>The monitor switched to the chosen resolution.</summary>
    Fullscreen = 2,
}

/// <summary>
/// The window and frame-rate settings, read from and written to the settings store: the one
/// place each of them is named and given its default. The desktop host reads them at start and
/// every frame (so a settings screen that changes the frame cap takes effect at once) and
/// writes the window's size, place and monitor back when the game closes.
/// </summary>
public sealed class VideoSettings
{
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string WindowModeKey = "WindowMode";

    /// <summary>Older settings files said only fullscreen (borderless) or not.</summary>
    public const string FullscreenKey = "Fullscreen";
    public const string MonitorKey = "Monitor";
    public const string MonitorNameKey = "MonitorName";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";
    public const string MenuFrameCapKey = "MenuFrameCap";
    public const string BackgroundFrameCapKey = "BackgroundFrameCap";

    /// <summary>The graphics quality level, an int: 0 low, 1 medium, 2 high.</summary>
    public const string QualityKey = "GraphicsQuality";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Frames a second while a menu covers the game: menus animate, but need no more.</summary>
    public const int DefaultMenuFrameCap = 30;

    /// <summary>Frames a second while another window has the focus or the window is minimised.</summary>
    public const int DefaultBackgroundFrameCap = 10;

    private readonly SettingsStore store;

    public VideoSettings(SettingsStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>Window size in screen pixels when not fullscreen.</summary>
    public int WindowWidth
    {
        get => store.GetInt(WindowWidthKey, DefaultWidth);
        set => store.SetInt(WindowWidthKey, value);
    }

    public int WindowHeight
    {
        get => store.GetInt(WindowHeightKey, DefaultHeight);
        set => store.SetInt(WindowHeightKey, value);
    }

    /// <summary>Where the window was, or null before it was ever placed (the window system chooses).</summary>
    public (int X, int Y)? WindowPosition
    {
        get => store.KindOf(WindowXKey) == SettingKind.Int && store.KindOf(WindowYKey) == SettingKind.Int
            ? (store.GetInt(WindowXKey), store.GetInt(WindowYKey))
            : null;
        set
        {
            if (value is { } p)
            {
                store.SetInt(WindowXKey, p.X);
                store.SetInt(WindowYKey, p.Y);
            }
            else
            {
                store.DeleteKey(WindowXKey);
                store.DeleteKey(WindowYKey);
            }
        }
    }

    /// <summary>
    /// Windowed, borderless or fullscreen. The host applies a change at the next frame. A stored
    /// value that is no mode reads as windowed (<see cref="WindowModeProblem"/> says so).
    /// </summary>
    public WindowMode WindowMode
    {
        get
        {
            if (store.HasKey(WindowModeKey))
            {
                return WindowModeProblem is null ? (WindowMode)store.GetInt(WindowModeKey) : WindowMode.Windowed;
            }

            return store.GetInt(FullscreenKey, 0) != 0 ? WindowMode.Borderless : WindowMode.Windowed;
        }

        set
        {
            store.SetInt(WindowModeKey, (int)value);
            store.DeleteKey(FullscreenKey);
        }
    }

    /// <summary>Why the stored window mode was not used (a hand-edited settings file), or null.</summary>
    public string? WindowModeProblem =>
        !store.HasKey(WindowModeKey) || (store.KindOf(WindowModeKey) == SettingKind.Int && Enum.IsDefined((WindowMode)store.GetInt(WindowModeKey)))
            ? null
            : $"Setting {WindowModeKey} is not a window mode (0 windowed, 1 borderless, 2 fullscreen); using windowed";

    /// <summary>Whether the window covers the monitor (borderless or fullscreen); setting it on picks borderless.</summary>
    public bool Fullscreen
    {
        get => WindowMode != WindowMode.Windowed;
        set
        {
            if (value != Fullscreen)
            {
                WindowMode = value ? WindowMode.Borderless : WindowMode.Windowed;
            }
        }
    }

    /// <summary>The monitor the window was on, by index and by name (the name finds it again when monitors are re-ordered).</summary>
    public int Monitor
    {
        get => store.GetInt(MonitorKey, 0);
        set => store.SetInt(MonitorKey, value);
    }

    public string MonitorName
    {
        get => store.GetString(MonitorNameKey, "");
        set => store.SetString(MonitorNameKey, value);
    }

    /// <summary>
    /// The graphics quality level (<see cref="GraphicsOptions.For"/> says what each draws); a
    /// stored value that is no level reads as the default, and <see cref="QualityProblem"/> says so.
    /// </summary>
    public GraphicsQuality Quality
    {
        get => QualityProblem is null && store.HasKey(QualityKey) ? (GraphicsQuality)store.GetInt(QualityKey) : GraphicsOptions.DefaultQuality;
        set => store.SetInt(QualityKey, (int)value);
    }

    /// <summary>Why the stored quality level was not used (a hand-edited settings file), or null.</summary>
    public string? QualityProblem
    {
        get
        {
            if (!store.HasKey(QualityKey))
            {
                return null;
            }

            if (store.KindOf(QualityKey) == SettingKind.Int && Enum.IsDefined((GraphicsQuality)store.GetInt(QualityKey)))
            {
                return null;
            }

            string shown = store.KindOf(QualityKey) == SettingKind.Int
                ? store.GetInt(QualityKey).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : $"\"{store.GetString(QualityKey)}\"";
            return $"Setting {QualityKey} = {shown} is not a quality level (0 low, 1 medium, 2 high); using {GraphicsOptions.DefaultQuality}";
        }
    }

    /// <summary>Wait for the screen's refresh before showing a frame.</summary>
    public bool VSync
    {
        get => store.GetInt(VSyncKey, 1) != 0;
        set => store.SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>Most frames a second while playing; 0 means the monitor's refresh rate (60 where it can't be read).</summary>
    public int FrameCap
    {
        get => Math.Max(0, store.GetInt(FrameCapKey, 0));
        set => store.SetInt(FrameCapKey, Math.Max(0, value));
    }

    public int MenuFrameCap
    {
        get => Math.Max(1, store.GetInt(MenuFrameCapKey, DefaultMenuFrameCap));
        set => store.SetInt(MenuFrameCapKey, Math.Max(1, value));
    }

    public int BackgroundFrameCap
    {
        get => Math.Max(1, store.GetInt(BackgroundFrameCapKey, DefaultBackgroundFrameCap));
        set => store.SetInt(BackgroundFrameCapKey, Math.Max(1, value));
    }

    /// <summary>
    /// The frames a second to aim for now: the play cap (the monitor's rate when 0, 60 when that is
    /// unknown), lowered while a menu is shown and lower still while the window is in the background.
    /// </summary>
    public int TargetFrameRate(int monitorRefreshRate, bool menuShown, bool inBackground)
    {
        int play = FrameCap > 0 ? FrameCap : monitorRefreshRate > 0 ? monitorRefreshRate : 60;
        if (inBackground)
        {
            return Math.Min(play, BackgroundFrameCap);
        }

        return menuShown ? Math.Min(play, MenuFrameCap) : play;
    }
}
