using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

/// <summary>How a canvas maps to the window.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole window, scaled from the reference resolution.</summary>
    ScreenSpace,

    /// <summary>At its object's world position, facing the camera (bars and numbers over units).</summary>
    WorldSpace,
}

/// <summary>How a screen-space canvas scales with the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scale so the reference resolution fits, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,

    /// <summary>Scale so the whole reference resolution is always on screen (extra room at the sides or top and bottom).</summary>
    FitInside,

    /// <summary>
    /// Scale by the window's shorter side against the reference's: text keeps its size on a 4:3 or
    /// 21:9 window, and the canvas gains or loses width, which anchored panels then use.
    /// </summary>
    ShorterSide,
}

/// <summary>
/// The root of a UI tree. Everything under it with a <see cref="RectTransform"/> is laid out and
/// drawn in child order (later children on top); canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public CanvasMode Mode = CanvasMode.ScreenSpace;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height; in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Scale of a constant-pixel-size canvas.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Higher draws later (on top) and is hit-tested first.</summary>
    public int SortOrder;

    /// <summary>Size of a world-space canvas in canvas units.</summary>
    public Vector2 WorldSize = new(100f, 20f);

    /// <summary>World metres per canvas unit of a world-space canvas.</summary>
    public float WorldUnitsPerCanvasUnit = 0.01f;

    /// <summary>Whether a world-space canvas takes pointer hits (bars over units usually don't).</summary>
    public bool ReceivesPointer = true;

    /// <summary>A menu screen: while one is shown the window may draw fewer frames.</summary>
    public bool IsMenu;

    [NotCopied]
    internal int RegistrationOrder;

    [NotCopied]
    internal bool Visible;

    [NotCopied]
    internal float ViewDepth;

    /// <summary>Canvas units to pixels, from the last layout.</summary>
    [NotCopied]
    public float CurrentScale { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units, from the last layout.</summary>
    public Vector2 CanvasSize => RectTransform.Size;

    /// <summary>Whether the last layout put the canvas on screen (a world canvas behind the camera is not).</summary>
    public bool IsVisible => Visible;

    /// <summary>The scale a screen-space canvas gets in a window of this size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        if (ScaleMode == CanvasScaleMode.ShorterSide)
        {
            return MathF.Min(screenSize.X, screenSize.Y) / MathF.Min(ReferenceResolution.X, ReferenceResolution.Y);
        }

        if (ScaleMode == CanvasScaleMode.FitInside)
        {
            return MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
        }

        float logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    protected internal override void OnEnable() => Ui.Register(this);

    protected internal override void OnDisable() => Ui.Unregister(this);
}
