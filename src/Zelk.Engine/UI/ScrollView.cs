using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

/// <summary>
/// A viewport onto content taller or wider than it (the rows of a list screen): the wheel and
/// dragging scroll it, and keyboard focus moving to a row off view scrolls it into view.
/// </summary>
public sealed class ScrollView : UiBehaviour, IPointerTarget
{
    /// <summary>The moving part, a child of the viewport.</summary>
    public RectTransform? Content;

    /// <summary>The visible window (usually a child with a <see cref="Mask"/>); this element when unset.</summary>
    public RectTransform? Viewport;

    public bool Vertical = true;

    public bool Horizontal;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity = 80f;

    [NotCopied]
    private Vector2 dragStartContent;

    [NotCopied]
    private Vector2 dragStartLocal;

    [NotCopied]
    private bool dragging;

    private RectTransform View => Viewport is not null && Viewport.IsAlive ? Viewport : RectTransform;

    /// <summary>Vertical position: 1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            float range = ScrollRange().Y;
            return range <= 0 || Content is null ? 1f : 1f - Math.Clamp(Content.AnchoredPosition.Y / range, 0f, 1f);
        }
        set
        {
            if (Content is not null)
            {
                float range = ScrollRange().Y;
                Content.AnchoredPosition = Content.AnchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * range };
            }
        }
    }

    public bool OnScroll(PointerEvent pointer)
    {
        if (Content is null)
        {
            return false;
        }

        Vector2 before = Content.AnchoredPosition;
        if (Vertical)
        {
            ScrollBy(new Vector2(0f, -pointer.Wheel * ScrollSensitivity));
        }
        else if (Horizontal)
        {
            ScrollBy(new Vector2(pointer.Wheel * ScrollSensitivity, 0f));
        }

        return Content.AnchoredPosition != before;
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (Content is null)
        {
            return;
        }

        dragging = true;
        dragStartContent = Content.AnchoredPosition;
        dragStartLocal = View.ScreenToLocal(pointer.Position);
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (!dragging || Content is null)
        {
            return;
        }

        Vector2 delta = View.ScreenToLocal(pointer.Position) - dragStartLocal;
        Vector2 target = dragStartContent + new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        ScrollBy(target - Content.AnchoredPosition);
    }

    public void OnPointerUp(PointerEvent pointer) => dragging = false;

    /// <summary>Moves the content by a canvas-unit offset, kept inside the scroll range.</summary>
    public void ScrollBy(Vector2 offset)
    {
        if (Content is null)
        {
            return;
        }

        Content.AnchoredPosition = Clamp(Content.AnchoredPosition + offset);
    }

    /// <summary>Scrolls the least needed to show the element (a focused row).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (Content is null || !target.HasLayout || !target.Transform.IsChildOf(Content.Transform))
        {
            return;
        }

        RectTransform view = View;
        UiRect viewRect = view.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetScreenCorners(corners);
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (Vector2 corner in corners)
        {
            Vector2 local = view.ScreenToLocal(corner);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        Vector2 shift = Vector2.Zero;
        if (Vertical)
        {
            if (max.Y > viewRect.YMax)
            {
                shift.Y = -(max.Y - viewRect.YMax);
            }
            else if (min.Y < viewRect.Y)
            {
                shift.Y = viewRect.Y - min.Y;
            }
        }

        if (Horizontal)
        {
            if (min.X < viewRect.X)
            {
                shift.X = viewRect.X - min.X;
            }
            else if (max.X > viewRect.XMax)
            {
                shift.X = -(max.X - viewRect.XMax);
            }
        }

        if (shift != Vector2.Zero)
        {
            ScrollBy(shift);
        }
    }

    /// <summary>Keeps the content in range after a layout (rows removed, window resized).</summary>
    internal void KeepInRange()
    {
        if (Content is not null && Content.HasLayout)
        {
            Vector2 clamped = Clamp(Content.AnchoredPosition);
            if (clamped != Content.AnchoredPosition)
            {
                Content.AnchoredPosition = clamped;
            }
        }
    }

    // Content is anchored to the viewport's top-left: y grows to scroll down, x shrinks to scroll right.
    private Vector2 ScrollRange()
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }

        Vector2 view = View.Size;
        Vector2 content = Content.Size;
        return new Vector2(MathF.Max(0f, content.X - view.X), MathF.Max(0f, content.Y - view.Y));
    }

    private Vector2 Clamp(Vector2 position)
    {
        Vector2 range = ScrollRange();
        return new Vector2(
            Horizontal ? Math.Clamp(position.X, -range.X, 0f) : position.X,
            Vertical ? Math.Clamp(position.Y, 0f, range.Y) : position.Y);
    }
}
