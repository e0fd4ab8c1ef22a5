using System.Numerics;

namespace Zelk.Engine.UI;

/// <summary>
/// A component that takes pointer events. The pointer hits the top-most graphic under it and the
/// event goes to the nearest target on that graphic's object or its parents. Down, drag and up
/// go to the target the press started on, wherever the pointer is then.
/// </summary>
public interface IPointerTarget
{
    void OnPointerEnter(PointerEvent pointer)
    {
    }

    void OnPointerExit(PointerEvent pointer)
    {
    }

    void OnPointerDown(PointerEvent pointer)
    {
    }

    void OnPointerUp(PointerEvent pointer)
    {
    }

    /// <summary>Released over the same target it was pressed on.</summary>
    void OnPointerClick(PointerEvent pointer)
    {
    }

    void OnDrag(PointerEvent pointer)
    {
    }

    /// <summary>Wheel steps over this target; return false to pass them to a parent.</summary>
    bool OnScroll(PointerEvent pointer) => false;
}

/// <summary>The pointer as the UI sees it this frame (one shared instance: read it, don't keep it).</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public float Wheel { get; internal set; }
}
