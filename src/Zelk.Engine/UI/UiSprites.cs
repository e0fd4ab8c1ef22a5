using System.Numerics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>The stock sprites every screen is built from: white, panels, buttons, circles, marks.</summary>
public static class UiSprites
{
    /// <summary>A plain white square (tint it with the image colour).</summary>
    public static readonly Sprite White = new("white", 4, 4, c => c.Clear(Color.White));

    /// <summary>A rounded panel, nine-sliced, white so the image colour tints it.</summary>
    public static readonly Sprite Panel = new("panel", 64, 64, c => c.FillRoundedRect(0, 0, 64, 64, 16, Color.White), new Vector4(20, 20, 20, 20));

    /// <summary>A rounded button with a darker lower lip and a soft top highlight.</summary>
    public static readonly Sprite Button = new("button", 64, 64, c =>
    {
        c.FillRoundedRect(0, 2, 64, 62, 14, new Color(0.62f, 0.62f, 0.62f));
        c.FillRoundedRect(0, 0, 64, 58, 14, Color.White);
        c.FillRoundedRect(4, 3, 56, 22, 10, new Color(1f, 1f, 1f, 0.25f));
    }, new Vector4(18, 18, 18, 18));

    /// <summary>A rounded outline, nine-sliced: the focus frame.</summary>
    public static readonly Sprite Frame = new("frame", 64, 64, c => c.StrokeRoundedRect(1, 1, 62, 62, 16, 5, Color.White), new Vector4(20, 20, 20, 20));

    public static readonly Sprite Circle = new("circle", 128, 128, c => c.FillCircle(64, 64, 63, Color.White));

    public static readonly Sprite Ring = new("ring", 128, 128, c => c.StrokeCircle(64, 64, 58, 10, Color.White));

    /// <summary>A tick mark for toggles.</summary>
    public static readonly Sprite Check = new("check", 64, 64, c =>
    {
        c.Line(new Vector2(14, 34), new Vector2(27, 47), 9, Color.White);
        c.Line(new Vector2(27, 47), new Vector2(51, 17), 9, Color.White);
    });

    /// <summary>A round slider knob with a rim.</summary>
    public static readonly Sprite Knob = new("knob", 64, 64, c =>
    {
        c.FillCircle(32, 33, 30, new Color(0.5f, 0.5f, 0.5f));
        c.FillCircle(32, 31, 28, Color.White);
    });
}
