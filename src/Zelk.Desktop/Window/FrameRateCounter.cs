using System.Globalization;
using Raylib_cs;

namespace Zelk.Desktop.Window;

/// <summary>
/// The F3 counter in the top-left corner: frames a second and milliseconds a frame, averaged
/// over half a second so the digits can be read, plus what the renderer sent.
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

        double mean = accumulatedSeconds / accumulatedFrames;
        timing = string.Create(
            CultureInfo.InvariantCulture,
            $"{1.0 / mean:0} FPS  {mean * 1000.0:0.0} ms  (worst {worstSeconds * 1000.0:0.0})");
        accumulatedSeconds = 0;
        accumulatedFrames = 0;
        worstSeconds = 0;
    }

    public void Draw(int drawCalls, int triangles)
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

        int width = Math.Max(Raylib.MeasureText(timing, FontSize), Raylib.MeasureText(workload, FontSize));
        int height = (FontSize * 2) + 4;
        Raylib.DrawRectangle(Margin, Margin, width + (Padding * 2), height + (Padding * 2), new Color(0, 0, 0, 170));
        Raylib.DrawText(timing, Margin + Padding, Margin + Padding, FontSize, new Color(120, 255, 140, 255));
        Raylib.DrawText(workload, Margin + Padding, Margin + Padding + FontSize + 4, FontSize, new Color(230, 230, 230, 255));
    }
}
