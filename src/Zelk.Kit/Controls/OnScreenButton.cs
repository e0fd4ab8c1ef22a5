using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Kit.Controls;

/// <summary>
/// A hold button of the touch controls (tank fire, turret turn). The mouse works it as a finger
/// would: held while the button is down on it, pressed in the frame the press began. It lights up
/// under the pointer and looks pushed in while held. A script clicks it by its path.
/// </summary>
public sealed class OnScreenButton : UiBehaviour, IPointerTarget, IClickTarget
{
    /// <summary>The graphic that shows the button's state (its background).</summary>
    public Graphic? TargetGraphic;

    public Color NormalTint = Color.White;

    public Color HoverTint = new(1.25f, 1.25f, 1.25f);

    public Color PressedTint = new(0.6f, 0.6f, 0.6f);

    [NotCopied]
    private long pressedFrame = -1;

    [NotCopied]
    private long releasedFrame = -1;

    [NotCopied]
    private bool hovered;

    /// <summary>Held down (a finger or the mouse button still on it).</summary>
    public bool IsHeld { get; private set; }

    public bool IsHovered => hovered;

    /// <summary>The press began in this frame.</summary>
    public bool WasPressedThisFrame => pressedFrame == Time.FrameCount;

    public bool WasReleasedThisFrame => releasedFrame == Time.FrameCount;

    public UiEvent OnPressed = new();

    public void OnPointerEnter(PointerEvent pointer)
    {
        hovered = true;
        ShowState();
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        hovered = false;
        ShowState();
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        IsHeld = true;
        pressedFrame = Time.FrameCount;
        ShowState();
        OnPressed.Invoke();
    }

    public void OnPointerUp(PointerEvent pointer) => Release();

    public bool TryGetClickPoint(out Vector2 screenPoint) => TryGetScreenCentre(out screenPoint);

    protected override void OnDisable()
    {
        hovered = false;
        Release();
    }

    private void Release()
    {
        if (IsHeld)
        {
            IsHeld = false;
            releasedFrame = Time.FrameCount;
        }

        ShowState();
    }

    // A finger keeps the button held when it slides off, so held wins over hover.
    private void ShowState()
    {
        if (TargetGraphic is not null && TargetGraphic.IsAlive)
        {
            TargetGraphic.StateTint = IsHeld ? PressedTint : hovered ? HoverTint : NormalTint;
        }
    }
}
