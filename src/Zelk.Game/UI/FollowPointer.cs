using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// Keeps a HUD element on the pointer (the aim reticle, the hit marker), or, with
/// <see cref="FollowAim"/>, where the mouse aim is while the hero aims with it (a sensitivity
/// other than 1 moves the aim away from the pointer).
/// </summary>
public sealed class FollowPointer : Behaviour
{
    public bool FollowAim;

    [NotCopied]
    private Combat.AimOnMousePosition? aim;

    protected override void Start()
    {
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
            rect.AnchoredPosition = parent.ScreenToLocal(at);
        }
    }
}
