using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// Keeps a HUD element on the pointer (the aim reticle, the hit marker), or, with
/// <see cref="FollowAim"/>, where the mouse aim is while the hero aims with it (a sensitivity
/// other than 1 moves the aim away from the pointer). While the hero aims with a stick (the
/// gamepad's or the on-screen one) the pointer means nothing to the aim (in touch play it is the
/// finger on the sticks), so the element sits on the stick's aim point instead.
/// </summary>
public sealed class FollowPointer : Behaviour
{
    public bool FollowAim;

    [NotCopied]
    private Combat.AimOnMousePosition? aim;

    [NotCopied]
    private Combat.AimOnRightJoystickDirection? stick;

    protected override void Start()
    {
        stick = Runtime.FindObjectOfType<Combat.AimOnRightJoystickDirection>();
        if (FollowAim)
        {
            aim = Runtime.FindObjectOfType<Combat.AimOnMousePosition>();
        }
    }

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is { } rect && Transform.Parent?.GetComponent<RectTransform>() is { } parent)
        {
            Vector2 at = aim is { IsActiveAndEnabled: true } ? aim.ScreenAim : Runtime.Input.Pointer;
            if (stick is { IsActiveAndEnabled: true, Enabled: true } && Camera.Main(Runtime) is { } camera
                && WorldProjection.WorldToScreen(camera, Combat.AimOnRightJoystickDirection.AimPosition, Runtime.ScreenSize, out Vector2 stickAim, out _))
            {
                at = stickAim;
            }

            rect.AnchoredPosition = parent.ScreenToLocal(at);
        }
    }
}
