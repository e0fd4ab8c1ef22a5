using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of the controls (button, toggle, slider): interactable flag, state looks on a target
/// graphic, keyboard and gamepad focus, and the click point scripts use.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerTarget, IClickTarget
{
    public bool Interactable = true;

    /// <summary>Whether keyboard and gamepad focus can land here.</summary>
    public bool Navigable = true;

    /// <summary>The graphic the state looks apply to (usually the control's background image).</summary>
    public Graphic? TargetGraphic;

    public Color NormalTint = Color.White;

    /// <summary>Under the pointer: a little lighter, as players expect of something they can click.</summary>
    public Color HighlightedTint = new(1.12f, 1.12f, 1.12f);

    public Color PressedTint = new(0.72f, 0.72f, 0.72f);

    public Color SelectedTint = new(0.96f, 0.96f, 0.96f);

    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Sprites swapped onto an image target while pressed or disabled (optional).</summary>
    public Sprite? PressedSprite;

    public Sprite? DisabledSprite;

    [NotCopied]
    private Sprite? normalSprite;

    [NotCopied]
    private bool spriteCaptured;

    [NotCopied]
    protected bool hovered;

    [NotCopied]
    protected bool pressed;

    /// <summary>Interactable here and under every canvas group above, on an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && (!RectTransform.HasLayout || RectTransform.GroupInteractable);

    public bool IsHovered => hovered;

    /// <summary>Held down by the pointer and still under it.</summary>
    public bool IsPressed => pressed && hovered;

    public bool IsFocused => ReferenceEquals(Ui.Focused, this);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable)
            {
                return SelectionState.Disabled;
            }

            if (pressed && hovered)
            {
                return SelectionState.Pressed;
            }

            if (hovered)
            {
                return SelectionState.Highlighted;
            }

            return IsFocused && Ui.FocusVisible ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>Moves keyboard focus here (shown with the focus marker).</summary>
    public void Focus() => Ui.SetFocus(this, visible: true);

    public virtual void OnPointerEnter(PointerEvent pointer)
    {
        hovered = true;
        if (IsInteractable)
        {
            PointerEntered();
        }
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
        hovered = false;
        if (IsInteractable)
        {
            PointerLeft();
        }
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (!IsInteractable)
        {
            return;
        }

        pressed = true;
        Ui.SetFocus(this, visible: false);
        PointerPressed(pointer);
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        PointerReleased(pointer);
    }

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable)
        {
            Submit();
        }
    }

    public virtual void OnDrag(PointerEvent pointer)
    {
    }

    /// <summary>Enter, Space or the A button on the focused control, or a click.</summary>
    public virtual void Submit()
    {
    }

    /// <summary>A navigation move while focused; true when the control used it (a slider changing value).</summary>
    public virtual bool Move(Vector2 screenDirection) => false;

    public bool TryGetClickPoint(out Vector2 screenPoint) => TryGetScreenCentre(out screenPoint);

    protected virtual void PointerEntered()
    {
    }

    protected virtual void PointerLeft()
    {
    }

    protected virtual void PointerPressed(PointerEvent pointer)
    {
    }

    protected virtual void PointerReleased(PointerEvent pointer)
    {
    }

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
    }

    /// <summary>Applies the state's look to the target graphic; the UI system calls it during layout.</summary>
    internal void ApplyLook()
    {
        if (TargetGraphic is null || !TargetGraphic.IsAlive)
        {
            return;
        }

        SelectionState state = State;
        TargetGraphic.StateTint = state switch
        {
            SelectionState.Disabled => DisabledTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Highlighted => HighlightedTint,
            SelectionState.Selected => SelectedTint,
            _ => NormalTint,
        };

        if (TargetGraphic is Image image && (PressedSprite is not null || DisabledSprite is not null))
        {
            if (!spriteCaptured)
            {
                normalSprite = image.Sprite;
                spriteCaptured = true;
            }

            image.Sprite = state switch
            {
                SelectionState.Pressed when PressedSprite is not null => PressedSprite,
                SelectionState.Disabled when DisabledSprite is not null => DisabledSprite,
                _ => normalSprite,
            };
        }
    }
}
