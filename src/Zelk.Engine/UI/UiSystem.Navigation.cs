using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.UI;

public sealed partial class UiSystem
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.12f;
    private const float StickThreshold = 0.5f;

    private Vector2 heldDirection;
    private float repeatTimer;

    /// <summary>The control with keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus marker shows (focus came from keys or pad, not from a click).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Whether arrows, the left stick and the pad's direction buttons move focus (off during play).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Esc or B with no visible cancel button: the game decides (open settings, pause).</summary>
    public event Action? BackUnhandled;

    /// <summary>Focus moved; the argument is the new control or null.</summary>
    public event Action<Selectable?>? FocusChanged;

    public void SetFocus(Selectable? target, bool visible)
    {
        if (target is not null && !target.IsAlive)
        {
            target = null;
        }

        bool changed = !ReferenceEquals(target, Focused);
        Focused = target;
        FocusVisible = target is not null && visible;
        if (changed)
        {
            FocusChanged?.Invoke(target);
        }

        if (target is not null && visible)
        {
            target.GetComponentInParent<ScrollView>()?.ScrollIntoView(target.RectTransform);
        }
    }

    public void ClearFocus() => SetFocus(null, false);

    /// <summary>Moves focus one step in a screen direction (y down), as an arrow key does.</summary>
    public void Navigate(Vector2 screenDirection)
    {
        if (Focused is null || !IsFocusable(Focused))
        {
            SetFocus(FirstFocusable(), visible: true);
            return;
        }

        if (!FocusVisible)
        {
            // The first key press after mouse use shows where focus is before moving it.
            SetFocus(Focused, visible: true);
            return;
        }

        if (Focused.Move(screenDirection))
        {
            return;
        }

        Selectable? next = FindNeighbour(Focused, screenDirection);
        if (next is not null)
        {
            SetFocus(next, visible: true);
        }
    }

    /// <summary>Enter, Space or A: clicks the focused control; with nothing focused, focuses the first one.</summary>
    public void Submit()
    {
        if (Focused is null || !IsFocusable(Focused) || !FocusVisible)
        {
            SetFocus(FirstFocusable(), visible: true);
            return;
        }

        Focused.Submit();
    }

    /// <summary>Esc or B: clicks the top-most visible cancel button, or raises <see cref="BackUnhandled"/>.</summary>
    public void Back()
    {
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            if (selectables[i] is Button { IsCancel: true } button && button.IsInteractable && IsReachable(button))
            {
                button.Click();
                return;
            }
        }

        BackUnhandled?.Invoke();
    }

    /// <summary>Whether focus can rest on the control: interactable, navigable and not covered by anything above.</summary>
    public bool IsFocusable(Selectable selectable) =>
        selectable.IsAlive && selectable.Navigable && selectable.IsInteractable && selectable.RectTransform.LayoutFrame == LayoutFrame && IsReachable(selectable);

    private bool IsReachable(Selectable selectable)
    {
        RectTransform rect = selectable.RectTransform;
        if (!rect.HasLayout)
        {
            return false;
        }

        Vector2 centre = rect.ScreenCenter;
        Vector2 screen = runtime.ScreenSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X > screen.X || centre.Y > screen.Y)
        {
            // Rows scrolled out of a list are still reachable: focusing one scrolls it back in.
            return selectable.GetComponentInParent<ScrollView>() is not null && rect.Canvas is { IsVisible: true };
        }

        if (!rect.ClipRect.Contains(centre))
        {
            return selectable.GetComponentInParent<ScrollView>() is not null;
        }

        return ReferenceEquals(FindPointerTarget(centre), selectable);
    }

    private Selectable? FirstFocusable()
    {
        Selectable? best = null;
        Vector2 bestPoint = default;
        for (int i = 0; i < selectables.Count; i++)
        {
            Selectable candidate = selectables[i];
            if (!IsFocusable(candidate))
            {
                continue;
            }

            Vector2 p = candidate.RectTransform.ScreenCenter;
            if (best is null || p.Y < bestPoint.Y - 8f || (MathF.Abs(p.Y - bestPoint.Y) <= 8f && p.X < bestPoint.X))
            {
                best = candidate;
                bestPoint = p;
            }
        }

        return best;
    }

    private Selectable? FindNeighbour(Selectable from, Vector2 direction)
    {
        direction = Vector2.Normalize(direction);
        Vector2 origin = from.RectTransform.ScreenCenter;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            Selectable candidate = selectables[i];
            if (ReferenceEquals(candidate, from) || !IsFocusable(candidate))
            {
                continue;
            }

            Vector2 offset = candidate.RectTransform.ScreenCenter - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Prefer what lies straight ahead: sideways distance counts double.
            float across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private void HandleNavigation(Runtime owner)
    {
        InputState input = owner.Input;
        if (NavigationEnabled)
        {
            Vector2 direction = ReadDirection(input);
            if (direction == Vector2.Zero)
            {
                heldDirection = Vector2.Zero;
            }
            else if (direction != heldDirection)
            {
                heldDirection = direction;
                repeatTimer = RepeatDelay;
                Navigate(direction);
            }
            else
            {
                repeatTimer -= owner.Time.UnscaledDeltaTime;
                if (repeatTimer <= 0f)
                {
                    repeatTimer += RepeatInterval;
                    Navigate(direction);
                }
            }

            if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasGamepadPressed(GamepadButton.A))
            {
                Submit();
            }
        }

        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.B))
        {
            Back();
        }
    }

    private static Vector2 ReadDirection(InputState input)
    {
        float x = 0f;
        float y = 0f;
        if (input.IsKeyDown(Key.Left) || input.IsGamepadDown(GamepadButton.DpadLeft) || input.GetAxis(GamepadAxis.LeftX) < -StickThreshold)
        {
            x -= 1f;
        }

        if (input.IsKeyDown(Key.Right) || input.IsGamepadDown(GamepadButton.DpadRight) || input.GetAxis(GamepadAxis.LeftX) > StickThreshold)
        {
            x += 1f;
        }

        if (input.IsKeyDown(Key.Up) || input.IsGamepadDown(GamepadButton.DpadUp) || input.GetAxis(GamepadAxis.LeftY) < -StickThreshold)
        {
            y -= 1f;
        }

        if (input.IsKeyDown(Key.Down) || input.IsGamepadDown(GamepadButton.DpadDown) || input.GetAxis(GamepadAxis.LeftY) > StickThreshold)
        {
            y += 1f;
        }

        // One axis at a time: a diagonal stick moves along its stronger axis.
        if (x != 0f && y != 0f)
        {
            if (MathF.Abs(input.GetAxis(GamepadAxis.LeftX)) >= MathF.Abs(input.GetAxis(GamepadAxis.LeftY)))
            {
                y = 0f;
            }
            else
            {
                x = 0f;
            }
        }

        return new Vector2(x, y);
    }
}
