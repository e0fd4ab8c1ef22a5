/*
 * Turns latched mouse input into hover, press, drag, release, click and scroll calls on pointer
 * targets. Once a layout exists, AfterInput runs HandlePointer before navigation; it hit-tests the
 * draw list of the last layout and climbs from the graphic it hits to a target. The hovered and
 * pressed targets persist between frames, and one PointerEvent is reused for the calls, so its
 * fields must be current before each. Navigation also uses FindPointerTarget, to tell whether a
 * control is covered.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.UI;

public sealed partial class UiSystem
{
    private readonly PointerEvent pointer = new();
    private IPointerTarget? hoverTarget;
    private IPointerTarget? pressTarget;

    /// <summary>Whether the pointer drives the UI (off while a script or mode owns the mouse).</summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>The target under the pointer, from this frame's input.</summary>
    public IPointerTarget? HoverTarget => hoverTarget;

    /// <summary>Whether the pointer is over a graphic that takes hits (game code skips firing then).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The top-most graphic under a window point that takes hits, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // The draw list runs back to front, so walking it from the end meets the top-most graphic
        // first.
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            Graphic graphic = drawList[i];
            if (!graphic.RaycastTarget || !graphic.IsAlive || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            RectTransform rect = graphic.RectTransform;
            if (!rect.GroupBlocksPointer || rect.Canvas is { ReceivesPointer: false })
            {
                continue;
            }

            if (rect.ContainsScreenPoint(screenPoint))
            {
                return graphic;
            }
        }

        return null;
    }

    /// <summary>The pointer target that a press at a window point would reach, or null (nothing, or a plain panel).</summary>
    public IPointerTarget? FindPointerTarget(Vector2 screenPoint)
    {
        Graphic? hit = Raycast(screenPoint);
        return hit is null ? null : TargetFrom(hit.Transform);
    }

    /// <summary>
    /// Climbs from the hit graphic, so a press on a label inside a button reaches the button. The
    /// canvas object's own components are still checked before the climb stops there.
    /// </summary>
    private static IPointerTarget? TargetFrom(Transform? from)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is IPointerTarget target and Behaviour { Enabled: true })
                {
                    return target;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private void HandlePointer(Runtime owner)
    {
        InputState input = owner.Input;
        pointer.Position = input.Pointer;
        pointer.Delta = input.PointerDelta;
        pointer.Wheel = input.Wheel;
        // Hover ends here, but a press under way keeps its target until the pointer is enabled
        // again.
        if (!PointerEnabled)
        {
            PointerOverUi = false;
            SetHover(null);
            return;
        }

        Graphic? hit = Raycast(input.Pointer);
        PointerOverUi = hit is not null;
        SetHover(hit is null ? null : TargetFrom(hit.Transform));

        if (input.WasMousePressed(MouseButton.Left))
        {
            pointer.PressPosition = input.Pointer;
            pointer.IsPressed = true;
            // The press holds on to this target, so drags and the release reach it even after the
            // pointer has moved off.
            pressTarget = hoverTarget;
            pressTarget?.OnPointerDown(pointer);
        }
        else if (pressTarget is not null && input.IsMouseDown(MouseButton.Left) && input.PointerDelta != Vector2.Zero)
        {
            if (IsGone(pressTarget))
            {
                pressTarget = null;
            }
            else
            {
                pressTarget.OnDrag(pointer);
            }
        }

        // The second condition ends a press whose release was not seen here, such as one let go
        // while PointerEnabled was false. A press and release within one frame run both blocks and
        // can still click.
        if (input.WasMouseReleased(MouseButton.Left) || (pressTarget is not null && !input.IsMouseDown(MouseButton.Left) && !input.WasMousePressed(MouseButton.Left)))
        {
            IPointerTarget? released = pressTarget;
            pressTarget = null;
            pointer.IsPressed = false;
            if (released is not null && !IsGone(released))
            {
                released.OnPointerUp(pointer);
                // A click needs the release over the target that was pressed; sliding off first
                // gives only the pointer-up.
                if (ReferenceEquals(released, hoverTarget))
                {
                    released.OnPointerClick(pointer);
                }
            }
        }

        // The wheel is offered to each ancestor in turn until one returns true, so a control that
        // ignores it lets an enclosing list scroll.
        if (input.Wheel != 0f && hit is not null)
        {
            for (Transform? t = hit.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<IPointerTarget>() is { } target && target is Behaviour { Enabled: true } && target.OnScroll(pointer))
                {
                    break;
                }
            }
        }
    }

    private void SetHover(IPointerTarget? target)
    {
        if (ReferenceEquals(target, hoverTarget))
        {
            return;
        }

        IPointerTarget? old = hoverTarget;
        // Stored before the callbacks, so a handler reading HoverTarget sees the new target.
        hoverTarget = target;
        if (old is not null && !IsGone(old))
        {
            old.OnPointerExit(pointer);
        }

        target?.OnPointerEnter(pointer);
    }

    private static bool IsGone(IPointerTarget target) => target is Component component && !component.IsAlive;
}
