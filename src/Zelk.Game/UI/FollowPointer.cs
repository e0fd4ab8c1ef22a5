using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>Keeps a HUD element on the pointer (the aim reticle, the hit marker).</summary>
public sealed class FollowPointer : Behaviour
{
    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is { } rect && Transform.Parent?.GetComponent<RectTransform>() is { } parent)
        {
            rect.AnchoredPosition = parent.ScreenToLocal(Runtime.Input.Pointer);
        }
    }
}
