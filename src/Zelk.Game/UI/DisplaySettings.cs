using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// The settings panel's display buttons: graphics quality and the frame cap change at once, the
/// screen-refresh wait at the next start. Each press steps to the next choice; the window's own
/// settings file keeps them.
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    /// <summary>The frame caps offered; 0 is the monitor's refresh rate.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    public Text? QualityLabel;

    public Text? FrameCapLabel;

    public Text? VSyncLabel;

    protected override void OnEnable() => Show();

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

    private void Show()
    {
        if (Video() is not { } video)
        {
            return;
        }

        Say(QualityLabel, "Graphics: " + video.Quality);
        Say(FrameCapLabel, "Frame cap: " + (video.FrameCap == 0 ? "monitor" : video.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Say(VSyncLabel, "VSync: " + (video.VSync ? "on" : "off") + " (next start)");
    }

    private static void Say(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }

    private VideoSettings? Video() => Runtime.Settings is { } store ? new VideoSettings(store) : null;
}
