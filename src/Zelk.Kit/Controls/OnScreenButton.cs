using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Kit.Controls;

/// <summary>
/// A hold button of the touch controls (tank fire, turret turn). The mouse works it as a finger
/// would: held while the button is down on it, pressed in the frame the press began.
/// </summary>
public sealed class OnScreenButton : UiBehaviour, IPointerTarget
{
    [NotCopied]
    private long pressedFrame = -1;

    [NotCopied]
    private long releasedFrame = -1;

    /// <summary>Held down (a finger or the mouse button still on it).</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The press began in this frame.</summary>
    public bool WasPressedThisFrame => pressedFrame == Time.FrameCount;

    public bool WasReleasedThisFrame => releasedFrame == Time.FrameCount;

    public UiEvent OnPressed = new();

    public void OnPointerDown(PointerEvent pointer)
    {
        IsHeld = true;
        pressedFrame = Time.FrameCount;
        OnPressed.Invoke();
    }

    public void OnPointerUp(PointerEvent pointer) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (IsHeld)
        {
            IsHeld = false;
            releasedFrame = Time.FrameCount;
        }
    }
}
