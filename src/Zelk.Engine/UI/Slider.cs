/*
 * Maps a number in a range to the anchors of a fill and a handle, and turns presses, drags and
 * navigation steps back into that number. Changes go through Set, which limits, rounds, stores and
 * redraws, then raises OnValueChanged if asked. Pointer input arrives as a fraction through
 * NormalizedValue, navigation as a step added to the current value. The range ends are plain
 * fields, so changing them redraws nothing until the next Set or OnEnable.
 */
using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by dragging or by left and right while focused.</summary>
public sealed class Slider : Selectable
{
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    /// <summary>Change per navigation step; 0 means a tenth of the range (or 1 for whole numbers).</summary>
    public float Step;

    public UiEvent<float> OnValueChanged = new();

    private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // Equal ends would divide by zero, so an empty range reads as 0.
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnDrag(PointerEvent pointer)
    {
        if (pressed && IsInteractable)
        {
            SetFromPointer(pointer.Position);
        }
    }

    public override bool Move(Vector2 screenDirection)
    {
        if (!IsInteractable)
        {
            return false;
        }

        // Y is negated so that a negative screen Y raises a bottom-to-top slider. Movement mostly
        // across the slider returns false and leaves the value alone.
        float along = Horizontal ? screenDirection.X : -screenDirection.Y;
        if (MathF.Abs(along) < 0.5f)
        {
            return false;
        }

        float step = Step > 0 ? Step : WholeNumbers ? 1f : (MaxValue - MinValue) / 10f;
        // Reversed flips the sign: with a 0 to 1 range and Step 0, a move right adds 0.1
        // left-to-right but subtracts 0.1 right-to-left.
        Value = value + (MathF.Sign(along) * step * (Reversed ? -1f : 1f));
        return true;
    }

    protected override void PointerPressed(PointerEvent pointer) => SetFromPointer(pointer.Position);

    protected internal override void OnEnable() => ShowValue();

    private void SetFromPointer(Vector2 screenPoint)
    {
        RectTransform rect = RectTransform;
        if (!rect.HasLayout)
        {
            return;
        }

        Vector2 local = rect.ScreenToLocal(screenPoint);
        UiRect r = rect.Rect;
        float t = Horizontal
            ? (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width)
            : (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height);
        // With r.X = -100 and width 200, a local X of 50 gives t = 0.75, or 0.25 when reversed.
        // Points beyond the ends are clamped by the NormalizedValue setter.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float newValue, bool notify)
    {
        // The ends are sorted because Math.Clamp throws when its minimum exceeds its maximum. NaN
        // and infinities become the lower end.
        float lo = MathF.Min(MinValue, MaxValue);
        float hi = MathF.Max(MinValue, MaxValue);
        newValue = float.IsFinite(newValue) ? Math.Clamp(newValue, lo, hi) : lo;
        if (WholeNumbers)
        {
            // Midpoints go to the even number: 2.5 becomes 2, 3.5 becomes 4.
            newValue = MathF.Round(newValue);
        }

        if (newValue == value)
        {
            // The range may have changed under the same value: 5 sits halfway in 0 to 10 but a
            // quarter along 0 to 20.
            ShowValue();
            return;
        }

        value = newValue;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowValue()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is not null && FillRect.IsAlive)
        {
            (FillRect.AnchorMin, FillRect.AnchorMax) = Direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(t, 1f)),
                SliderDirection.RightToLeft => (new Vector2(1f - t, 0f), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, t)),
                _ => (new Vector2(0f, 1f - t), Vector2.One),
            };
        }

        if (HandleRect is not null && HandleRect.IsAlive)
        {
            float at = Reversed ? 1f - t : t;
            (HandleRect.AnchorMin, HandleRect.AnchorMax) = Horizontal
                ? (new Vector2(at, 0f), new Vector2(at, 1f))
                : (new Vector2(0f, at), new Vector2(1f, at));
        }
    }
}
