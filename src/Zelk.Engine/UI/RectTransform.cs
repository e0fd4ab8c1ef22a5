using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent: anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), a size delta and an anchored position, in canvas units with
/// y pointing up. The object's <see cref="Transform"/> adds scale and a Z rotation around the
/// pivot; its local position follows the anchored position (moving either moves the element).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond what the anchors span: the whole size when both anchors are equal.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    private Vector2 anchoredPosition;

    // Results of the last layout pass; copies start without them.
    [NotCopied]
    private Vector2 size;

    [NotCopied]
    private Vector2 anchorReference;

    [NotCopied]
    private Vector3 writtenLocalPosition;

    [NotCopied]
    internal bool HasLayout;

    [NotCopied]
    internal Matrix3x2 ToScreen = Matrix3x2.Identity;

    [NotCopied]
    internal Matrix3x2 FromScreen = Matrix3x2.Identity;

    [NotCopied]
    internal UiRect ClipRect = UiRect.Infinite;

    [NotCopied]
    internal UiRect ChildClip = UiRect.Infinite;

    [NotCopied]
    internal float GroupAlpha = 1f;

    [NotCopied]
    internal bool GroupBlocksPointer = true;

    [NotCopied]
    internal bool GroupInteractable = true;

    [NotCopied]
    internal long LayoutFrame = -1;

    [NotCopied]
    internal Canvas? OwnerCanvas;

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            if (HasLayout)
            {
                // Keep the transform in step at once so code that reads it this frame sees the move.
                Vector3 local = Transform.LocalPosition;
                writtenLocalPosition = new Vector3(anchorReference + value, local.Z);
                if (writtenLocalPosition != local)
                {
                    Transform.LocalPosition = writtenLocalPosition;
                }
            }
        }
    }

    /// <summary>Whether a layout pass has placed the element yet.</summary>
    public bool IsLaidOut => HasLayout;

    /// <summary>The element's size from the last layout, in canvas units.</summary>
    public Vector2 Size => size;

    /// <summary>The element's rectangle in its own space (origin at the pivot, y up).</summary>
    public UiRect Rect => new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The canvas this element was last laid out in, or null.</summary>
    public Canvas? Canvas => OwnerCanvas;

    /// <summary>Screen rectangle the element is clipped to by the masks above it.</summary>
    public UiRect Clip => ClipRect;

    /// <summary>Combined alpha of the canvas groups above and on this element.</summary>
    public float Alpha => GroupAlpha;

    /// <summary>Lower-left corner relative to the lower-left anchor (the usual "left, bottom" offsets).</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (SizeDelta * Pivot);
        set
        {
            Vector2 offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor (minus the usual "right, top" insets).</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            Vector2 offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (SizeDelta * Pivot);
        }
    }

    /// <summary>Anchors at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 sizeInUnits, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = sizeInUnits;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Screen corners (y down) in the order lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        UiRect r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), ToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), ToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), ToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), ToScreen);
    }

    /// <summary>Axis-aligned screen bounds of the element, in window pixels.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The centre of the element on screen.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, ToScreen);

    /// <summary>Screen pixels per canvas unit along x, including the element's own scale.</summary>
    public float ScreenScale => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    /// <summary>The rotation of the element on screen in degrees, clockwise.</summary>
    public float ScreenRotationDegrees => MathF.Atan2(ToScreen.M12, ToScreen.M11) * (180f / MathF.PI);

    public Vector2 ScreenToLocal(Vector2 screenPoint) => Vector2.Transform(screenPoint, FromScreen);

    public Vector2 LocalToScreen(Vector2 localPoint) => Vector2.Transform(localPoint, ToScreen);

    /// <summary>Whether the screen point is inside the element and its masks.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        HasLayout && ClipRect.Contains(screenPoint) && Rect.Contains(ScreenToLocal(screenPoint));

    /// <summary>Lays this element out inside a parent rectangle given in the parent's pivot space.</summary>
    internal void Layout(UiRect parentRect, Matrix3x2 parentToScreen, long frame)
    {
        Vector2 parentSize = parentRect.Size;
        Vector2 span = AnchorMax - AnchorMin;
        size = (parentSize * span) + SizeDelta;
        anchorReference = parentRect.Min + (parentSize * (AnchorMin + (span * Pivot)));

        Transform transform = Transform;
        Vector3 local = transform.LocalPosition;
        if (HasLayout && local != writtenLocalPosition)
        {
            // Game code moved the transform itself (a local-move tween): that is the new anchored position.
            anchoredPosition = new Vector2(local.X, local.Y) - anchorReference;
        }

        var wanted = new Vector3(anchorReference + anchoredPosition, local.Z);
        if (wanted != local)
        {
            transform.LocalPosition = wanted;
        }

        writtenLocalPosition = wanted;
        HasLayout = true;
        LayoutFrame = frame;

        Vector3 scale = transform.LocalScale;
        Quaternion rotation = transform.LocalRotation;
        Matrix3x2 local2D = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (rotation != Quaternion.Identity)
        {
            Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
            local2D *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }

        local2D *= Matrix3x2.CreateTranslation(wanted.X, wanted.Y);
        ToScreen = local2D * parentToScreen;
        if (!Matrix3x2.Invert(ToScreen, out FromScreen))
        {
            // Scaled to nothing: no point is inside it.
            FromScreen = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        }
    }

    /// <summary>Lays out a canvas root: its rectangle is the canvas, centred on the pivot.</summary>
    internal void LayoutAsRoot(Vector2 canvasSize, Matrix3x2 toScreen, long frame)
    {
        size = canvasSize;
        Pivot = new Vector2(0.5f, 0.5f);
        HasLayout = true;
        LayoutFrame = frame;
        ToScreen = toScreen;
        if (!Matrix3x2.Invert(ToScreen, out FromScreen))
        {
            FromScreen = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        }
    }
}
