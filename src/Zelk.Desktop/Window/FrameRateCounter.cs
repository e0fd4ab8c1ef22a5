/*
 * Adds up frame times until half a second has gathered, then turns the totals into a line of text
 * that stands until the next half second is full. AddFrame does this without looking at Visible,
 * so the averages keep building while the counter is hidden. Draw rebuilds the second line only
 * when the counts change, then paints both lines over a dark box sized to the wider one.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Ui;
using Zelk.Engine.UI;

namespace Zelk.Desktop.Window;

/// <summary>
/// The F3 counter in the bottom-left corner, clear of the counters and titles along the top:
/// frames a second and milliseconds a frame, averaged over half a second so the digits can be
/// read, plus what the renderer sent. In the interface's own font.
/// </summary>
internal sealed class FrameRateCounter
{
    private const double Window = 0.5;
    private const int FontSize = 20;
    private const int Margin = 8;
    private const int Padding = 6;

    private double accumulatedSeconds;
    private int accumulatedFrames;
    private double worstSeconds;
    private string timing = "-- FPS";
    private string workload = string.Empty;
    /// <summary>
    /// Starting at -1 makes the first visible Draw build the text even when both counts are 0.
    /// </summary>
    private int lastDrawCalls = -1;
    private int lastTriangles = -1;

    public bool Visible { get; set; }

    public void AddFrame(double seconds)
    {
        accumulatedSeconds += seconds;
        accumulatedFrames++;
        worstSeconds = Math.Max(worstSeconds, seconds);
        if (accumulatedSeconds < Window)
        {
            return;
        }

        // At least one frame has been counted here, so the division is sound: 30 frames totalling
        // 0.51 s give 0.017 s, shown as 59 FPS and 17.0 ms.
        double mean = accumulatedSeconds / accumulatedFrames;
        timing = string.Create(
            CultureInfo.InvariantCulture,
            $"{1.0 / mean:0} FPS  {mean * 1000.0:0.0} ms  (worst {worstSeconds * 1000.0:0.0})");
        accumulatedSeconds = 0;
        accumulatedFrames = 0;
        worstSeconds = 0;
    }

    public void Draw(int drawCalls, int triangles, UiFonts? fonts, int screenHeight)
    {
        if (!Visible)
        {
            return;
        }

        if (drawCalls != lastDrawCalls || triangles != lastTriangles)
        {
            lastDrawCalls = drawCalls;
            lastTriangles = triangles;
            workload = string.Create(CultureInfo.InvariantCulture, $"{drawCalls} draws  {triangles / 1000.0:0.0}k tris");
        }

        Font font = fonts is null ? Raylib.GetFontDefault() : fonts.AtlasFor(UiFont.Regular, FontSize);
        float width = MathF.Max(Raylib.MeasureTextEx(font, timing, FontSize, 0f).X, Raylib.MeasureTextEx(font, workload, FontSize, 0f).X);
        int height = (FontSize * 2) + 4;
        // At a height of 720 the 56-pixel box starts at 656 and ends 8 above the bottom; in a very
        // short window the top stays at 8 instead of going negative.
        int top = Math.Max(Margin, screenHeight - Margin - height - (Padding * 2));
        Raylib.DrawRectangle(Margin, top, (int)MathF.Ceiling(width) + (Padding * 2), height + (Padding * 2), new Color(0, 0, 0, 190));
        Raylib.DrawTextEx(font, timing, new Vector2(Margin + Padding, top + Padding), FontSize, 0f, new Color(120, 255, 140, 255));
        Raylib.DrawTextEx(font, workload, new Vector2(Margin + Padding, top + Padding + FontSize + 4), FontSize, 0f, new Color(230, 230, 230, 255));
    }
}
