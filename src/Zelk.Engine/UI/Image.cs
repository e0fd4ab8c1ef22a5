using System.Numerics;

namespace Zelk.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a part is drawn, by <see cref="Image.FillAmount"/> (bars, cooldowns).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, starting at the top.</summary>
    Radial360,
}

/// <summary>A sprite (or a plain colour without one) drawn over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>For horizontal and vertical fills: 0 fills from the left or bottom, 1 from the right or top.</summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    private float fillAmount = 1f;

    /// <summary>Scale applied to the sprite's nine-slice borders (bigger corners on a small sprite).</summary>
    public float BorderScale = 1f;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple images only).</summary>
    public bool PreserveAspect;

    /// <summary>Drawn part of a filled image, in [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The rectangle the sprite covers in local space (narrower than the element when the aspect is kept).</summary>
    public UiRect DrawRect
    {
        get
        {
            UiRect rect = RectTransform.Rect;
            if (!PreserveAspect || Sprite is null || Type != ImageType.Simple || rect.Width <= 0 || rect.Height <= 0)
            {
                return rect;
            }

            float spriteAspect = Sprite.Width / (float)Sprite.Height;
            float rectAspect = rect.Width / rect.Height;
            if (spriteAspect > rectAspect)
            {
                float h = rect.Width / spriteAspect;
                return new UiRect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
            }

            float w = rect.Height * spriteAspect;
            return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }
    }

    /// <summary>The part of a horizontal or vertical fill that is drawn, in local space, with the matching sprite UVs (0-1, v down).</summary>
    public (UiRect Local, Vector4 Uv) LinearFillPart()
    {
        UiRect r = DrawRect;
        float f = Type == ImageType.Filled ? fillAmount : 1f;
        if (Type != ImageType.Filled || FillMethod == FillMethod.Horizontal)
        {
            return FillOrigin == 0
                ? (new UiRect(r.X, r.Y, r.Width * f, r.Height), new Vector4(0, 0, f, 1))
                : (new UiRect(r.XMax - (r.Width * f), r.Y, r.Width * f, r.Height), new Vector4(1 - f, 0, 1, 1));
        }

        return FillOrigin == 0
            ? (new UiRect(r.X, r.Y, r.Width, r.Height * f), new Vector4(0, 1 - f, 1, 1))
            : (new UiRect(r.X, r.YMax - (r.Height * f), r.Width, r.Height * f), new Vector4(0, 0, 1, f));
    }

    /// <summary>
    /// The radial fill as a fan of triangles in local space: the centre then the rim points, in
    /// sweep order. <paramref name="points"/> needs room for <paramref name="segments"/> + 2.
    /// </summary>
    public int RadialFan(Span<Vector2> points, int segments = 48)
    {
        UiRect r = DrawRect;
        Vector2 centre = r.Center;
        points[0] = centre;
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * fillAmount));
        float sweep = fillAmount * MathF.Tau;
        for (int i = 0; i <= steps; i++)
        {
            float a = sweep * i / steps;

            // From the top, going clockwise on screen (y is up in local space).
            float angle = (MathF.PI / 2f) + (FillClockwise ? -a : a);
            Vector2 dir = new(MathF.Cos(angle), MathF.Sin(angle));

            // Project onto the rectangle's edge so the fill covers a square or rectangular icon fully.
            float sx = dir.X == 0 ? float.MaxValue : (r.Width * 0.5f) / MathF.Abs(dir.X);
            float sy = dir.Y == 0 ? float.MaxValue : (r.Height * 0.5f) / MathF.Abs(dir.Y);
            points[i + 1] = centre + (dir * MathF.Min(sx, sy));
        }

        return steps + 2;
    }
}
