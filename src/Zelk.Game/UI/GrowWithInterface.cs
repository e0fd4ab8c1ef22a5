using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// A widget at the screen's edge (a counter, the pause button, the item panel) drawn larger with a
/// larger interface size. It grows about its anchor, so it stays in its corner.
/// </summary>
public sealed class GrowWithInterface : Behaviour
{
    protected override void LateUpdate()
    {
        float scale = UiSystem.For(Runtime).ElementScale;
        if (Transform.LocalScale.X != scale)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
