using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>Something drawn on a canvas: an image or a text. Graphics are what the pointer hits.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit it; a hit graphic blocks everything drawn below it.</summary>
    public bool RaycastTarget = true;

    /// <summary>The look a control's state lays over the colour (pressed, disabled, highlighted).</summary>
    [NotCopied]
    public Color StateTint = Color.White;

    /// <summary>Set for the graphic of a mask that hides its own graphic: it takes hits but is not drawn.</summary>
    [NotCopied]
    internal bool HiddenByMask;

    /// <summary>Whether the renderer draws it (a mask may hide its own graphic).</summary>
    public bool IsDrawn => !HiddenByMask;

    /// <summary>The colour to draw with: colour, state tint and the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = Color * StateTint;
            return c with { A = c.A * RectTransform.Alpha };
        }
    }

    /// <summary>Alpha of <see cref="Color"/>, as fades tween it.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
