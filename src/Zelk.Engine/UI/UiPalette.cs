using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>
/// The interface's colours, chosen so text stays readable on them: white labels on every button
/// colour reach 4.5:1 even while hovered (the level for body text), and the text colours reach
/// 4.5:1 on every panel colour. Colours that never carry text (bar fills, checkmarks) only need
/// 3:1 against what they sit on. A test holds the whole table to that.
/// </summary>
public static class UiPalette
{
    /// <summary>Body text: labels, values, paragraphs.</summary>
    public const float BodyTextContrast = 4.5f;

    /// <summary>Large text (24 px and up, or 19 px bold) and shapes that must be told apart.</summary>
    public const float LargeTextContrast = 3f;

    /// <summary>Buttons and tabs.</summary>
    public static readonly Color Primary = Color.FromHex("#1C64C4");

    /// <summary>The selected tab, a call to look here.</summary>
    public static readonly Color Accent = Color.FromHex("#A04E00");

    /// <summary>Buy, confirm, accept.</summary>
    public static readonly Color Success = Color.FromHex("#17723E");

    /// <summary>Back, cancel, reset.</summary>
    public static readonly Color Danger = Color.FromHex("#B03A2E");

    /// <summary>A second kind of item beside the primary one (music among sounds).</summary>
    public static readonly Color Special = Color.FromHex("#8E44AD");

    /// <summary>Bar fills and checkmarks: shapes, never behind text.</summary>
    public static readonly Color Fill = Color.FromHex("#39C26B");

    public static readonly Color Panel = Color.FromHex("#1E2A3AF0");

    public static readonly Color Card = Color.FromHex("#1B2533F2");

    public static readonly Color TopBar = Color.FromHex("#101820E6");

    /// <summary>A row of a list on a card.</summary>
    public static readonly Color Row = Color.FromHex("#2A3647");

    /// <summary>The empty part of a slider or bar.</summary>
    public static readonly Color Track = Color.FromHex("#0E1621");

    public static readonly Color Text = Color.White;

    /// <summary>Hints and secondary lines.</summary>
    public static readonly Color MutedText = Color.FromHex("#9FB3C8");

    public static readonly Color WarningText = Color.FromHex("#F2C230");

    public static readonly Color ErrorText = Color.FromHex("#FF7A6E");

    public static readonly Color GoodText = Color.FromHex("#39C26B");

    /// <summary>The keyboard focus frame.</summary>
    public static readonly Color Focus = Color.FromHex("#F2C230");

    /// <summary>
    /// How far apart two colours are to the eye, from 1 (the same) to 21 (black and white): the
    /// ratio of their relative luminances plus 0.05, channels read as sRGB. Alpha is ignored.
    /// </summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = Luminance(a);
        float lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance, channels clamped to 0-1 (a tint above 1 saturates, as it draws).</summary>
    public static float Luminance(Color c) =>
        (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel)
    {
        channel = Math.Clamp(channel, 0f, 1f);
        return channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
    }
}
