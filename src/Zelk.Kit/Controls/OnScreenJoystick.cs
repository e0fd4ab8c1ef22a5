using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Kit.Controls;

/// <summary>
/// A thumb stick of the touch controls: press inside it and drag; the knob follows within the
/// radius and the axes read the deflection. The mouse drives it like a finger.
/// </summary>
public sealed class OnScreenJoystick : UiBehaviour, IPointerTarget
{
    /// <summary>The knob that follows the finger (a child of the stick).</summary>
    public RectTransform? Knob;

    /// <summary>How far the knob travels, in canvas units.</summary>
    public float Radius = 100f;

    /// <summary>Deflections below this fraction read as zero.</summary>
    public float DeadZone = 0.1f;

    [NotCopied]
    private Vector2 value;

    /// <summary>Left -1 to right 1.</summary>
    public float Horizontal => value.X;

    /// <summary>Down -1 to up 1.</summary>
    public float Vertical => value.Y;

    public Vector2 Value => value;

    /// <summary>A finger is on the stick.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Deflected beyond the dead zone.</summary>
    public bool IsDeflected => value != Vector2.Zero;

    public void OnPointerDown(PointerEvent pointer)
    {
        IsDragging = true;
        Follow(pointer.Position);
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (IsDragging)
        {
            Follow(pointer.Position);
        }
    }

    public void OnPointerUp(PointerEvent pointer) => Reset();

    protected override void OnDisable() => Reset();

    private void Follow(Vector2 screenPoint)
    {
        RectTransform rect = RectTransform;
        if (!rect.IsLaidOut || Radius <= 0f)
        {
            return;
        }

        Vector2 offset = (rect.ScreenToLocal(screenPoint) - rect.Rect.Center) / Radius;
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }

        if (Knob is not null)
        {
            Knob.AnchoredPosition = offset * Radius;
        }

        value = offset.Length() < DeadZone ? Vector2.Zero : offset;
    }

    private void Reset()
    {
        IsDragging = false;
        value = Vector2.Zero;
        if (Knob is not null && Knob.IsAlive)
        {
            Knob.AnchoredPosition = Vector2.Zero;
        }
    }
}
