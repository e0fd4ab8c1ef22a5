using System.Numerics;

namespace Zelk.Engine.Automation;

/// <summary>
/// Something on screen a script can click by its object path: the script moves the pointer to
/// the point this returns and presses and releases the left button there, so the click goes
/// through the same hit-testing as a player's.
/// </summary>
public interface IClickTarget
{
    /// <summary>The point to click in window pixels, or false when the target is hidden or off screen.</summary>
    bool TryGetClickPoint(out Vector2 screenPoint);
}
