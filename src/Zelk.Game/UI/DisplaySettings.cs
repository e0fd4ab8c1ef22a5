using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// The settings screen's display rows: window mode, resolution, interface size, graphics quality
/// and the frame cap change at once, the screen-refresh wait at the next start. Each press steps
/// to the next choice; the settings file keeps them and the window follows from the next frame.
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    /// <summary>The frame caps offered; 0 is the monitor's refresh rate.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    public Text? WindowModeLabel;

    public Text? ResolutionLabel;

    public Text? UiScaleLabel;

    public Text? QualityLabel;

    public Text? FrameCapLabel;

    public Text? VSyncLabel;

    protected override void OnEnable() => Show();

    // A window resized by hand, or F11, changes what the rows say.
    protected override void Update() => Show();

    public void NextWindowMode()
    {
        if (Video() is { } video)
        {
            video.WindowMode = (WindowMode)(((int)video.WindowMode + 1) % 3);
            Show();
        }
    }

    public void NextResolution()
    {
        if (Video() is { } video)
        {
            (int width, int height) = Resolutions.Next(Resolutions.Offered(Runtime.MonitorSize), (video.WindowWidth, video.WindowHeight));
            video.WindowWidth = width;
            video.WindowHeight = height;
            Show();
        }
    }

    public void NextUiScale()
    {
        if (Runtime.Settings is { } store)
        {
            var preferences = new PlayerPreferences(store);
            int at = Array.IndexOf(PlayerPreferences.UiScales, preferences.UiScalePercent);
            preferences.UiScalePercent = PlayerPreferences.UiScales[(at + 1) % PlayerPreferences.UiScales.Length];
            ApplyUiScale(Runtime);
            Show();
        }
    }

    /// <summary>Puts the player's interface size on the canvases and the widgets that grow with it.</summary>
    public static void ApplyUiScale(Runtime runtime)
    {
        if (runtime.Settings is { } store)
        {
            // Smaller shrinks the whole canvas, which then has more room; larger can't (the screens
            // are laid out for the reference canvas), so the widgets at the edges and the dialogs
            // grow in place instead, as far as they fit.
            int percent = new PlayerPreferences(store).UiScalePercent;
            UiSystem ui = UiSystem.For(runtime);
            float size = percent / 100f;
            if (ui.Scale != MathF.Min(1f, size) || ui.ElementScale != MathF.Max(1f, size))
            {
                ui.Scale = MathF.Min(1f, size);
                ui.ElementScale = MathF.Max(1f, size);
                runtime.Log.Info($"Interface size {percent}%");
            }
        }
    }

    public void NextQuality()
    {
        if (Video() is { } video)
        {
            video.Quality = (GraphicsQuality)(((int)video.Quality + 1) % 3);
            Show();
        }
    }

    public void NextFrameCap()
    {
        if (Video() is { } video)
        {
            int at = Array.IndexOf(FrameCaps, video.FrameCap);
            video.FrameCap = FrameCaps[(at + 1) % FrameCaps.Length];
            Show();
        }
    }

    public void ToggleVSync()
    {
        if (Video() is { } video)
        {
            video.VSync = !video.VSync;
            Show();
        }
    }

    [NotCopied]
    private (WindowMode, int, int, int, GraphicsQuality, int, bool)? shown;

    private void Show()
    {
        if (Video() is not { } video || Runtime.Settings is not { } store)
        {
            return;
        }

        // Read every frame, written only when something changed.
        var now = (video.WindowMode, video.WindowWidth, video.WindowHeight, new PlayerPreferences(store).UiScalePercent, video.Quality, video.FrameCap, video.VSync);
        if (shown == now)
        {
            return;
        }

        shown = now;

        Say(WindowModeLabel, video.WindowMode switch
        {
            WindowMode.Borderless => "Borderless",
            WindowMode.Fullscreen => "Fullscreen",
            _ => "Windowed",
        });
        Say(ResolutionLabel, string.Create(CultureInfo.InvariantCulture, $"{video.WindowWidth} x {video.WindowHeight}") + (video.WindowMode == WindowMode.Borderless ? " (in a window)" : ""));
        Say(UiScaleLabel, new PlayerPreferences(store).UiScalePercent.ToString(CultureInfo.InvariantCulture) + "%");
        Say(QualityLabel, video.Quality.ToString());
        Say(FrameCapLabel, video.FrameCap == 0 ? "Monitor" : video.FrameCap.ToString(CultureInfo.InvariantCulture));
        Say(VSyncLabel, (video.VSync ? "On" : "Off") + " (next start)");
    }

    private static void Say(Text? label, string value)
    {
        if (label is not null && label.Value != value)
        {
            label.Value = value;
        }
    }

    private VideoSettings? Video() => Runtime.Settings is { } store ? new VideoSettings(store) : null;
}
