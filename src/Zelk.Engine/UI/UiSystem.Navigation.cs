using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.UI;

public sealed partial class UiSystem
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.12f;
    private const float StickThreshold = 0.5f;
    private const float RowTolerance = 8f;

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

    /// <summary>
    /// Whether this frame's Esc or B was taken by a cancel button (a dialog closed, a screen left),
    /// so what else listens to those keys (the settings panel) leaves the press alone.
    /// </summary>
    public bool CancelledThisFrame { get; private set; }

    /// <summary>Esc or B: clicks the top-most visible cancel button, or raises <see cref="BackUnhandled"/>.</summary>
    public void Back()
    {
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            if (selectables[i] is Button { IsCancel: true } button && button.IsInteractable && IsReachable(button))
            {
                button.Click();
                CancelledThisFrame = true;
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
            if (best is null || p.Y < bestPoint.Y - RowTolerance || (MathF.Abs(p.Y - bestPoint.Y) <= RowTolerance && p.X < bestPoint.X))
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
        CancelledThisFrame = false;
        if (NavigationEnabled)
        {
            // A press counts even when the key was already up again by the frame (a quick tap);
            // holding it repeats after a delay.
            Vector2 pressed = PressedDirection(input);
            Vector2 held = HeldDirection(input);
            if (pressed != Vector2.Zero)
            {
                heldDirection = held == Vector2.Zero ? Vector2.Zero : pressed;
                repeatTimer = RepeatDelay;
                Navigate(pressed);
            }
            else if (held == Vector2.Zero)
            {
                heldDirection = Vector2.Zero;
            }
            else if (held != heldDirection)
            {
                // The stick crossing its threshold, or one of two held keys let go.
                heldDirection = held;
                repeatTimer = RepeatDelay;
                Navigate(held);
            }
            else
            {
                repeatTimer -= owner.Time.UnscaledDeltaTime;
                if (repeatTimer <= 0f)
                {
                    repeatTimer += RepeatInterval;
                    Navigate(held);
                }
            }

            if (input.WasKeyPressed(Key.Tab))
            {
                FocusNext(backwards: input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift));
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

    /// <summary>
    /// Tab and Shift+Tab: the next or previous control in reading order (rows top to bottom, each
    /// left to right), wrapping at the ends.
    /// </summary>
    public void FocusNext(bool backwards)
    {
        var order = new List<Selectable>();
        for (int i = 0; i < selectables.Count; i++)
        {
            if (IsFocusable(selectables[i]))
            {
                order.Add(selectables[i]);
            }
        }

        if (order.Count == 0)
        {
            return;
        }

        SortReadingOrder(order);
        int at = Focused is null ? -1 : order.IndexOf(Focused);
        if (at < 0 || !FocusVisible)
        {
            // Nothing focused yet, or focus came from a click: show it where it is, or start at the first.
            SetFocus(at < 0 ? order[backwards ? order.Count - 1 : 0] : order[at], visible: true);
            return;
        }

        int next = (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        SetFocus(order[next], visible: true);
    }

    /// <summary>
    /// Panel by panel: controls under one element are read together, and the element's own place
    /// among its siblings (rows top to bottom, each left to right) decides where the group comes,
    /// so Tab finishes a card before it moves to the next.
    /// </summary>
    private static void SortReadingOrder(List<Selectable> order)
    {
        var chains = new Dictionary<Selectable, List<Transform>>(order.Count);
        foreach (Selectable selectable in order)
        {
            var chain = new List<Transform>();
            for (Transform? t = selectable.Transform; t is not null; t = t.Parent)
            {
                chain.Add(t);
            }

            chain.Reverse();
            chains[selectable] = chain;
        }

        var sorted = new List<Selectable>(order.Count);
        AppendInReadingOrder(order, 0, chains, sorted);
        order.Clear();
        order.AddRange(sorted);
    }

    // Every member shares its ancestors above depth; groups them by their ancestor at depth.
    private static void AppendInReadingOrder(List<Selectable> members, int depth, Dictionary<Selectable, List<Transform>> chains, List<Selectable> into)
    {
        var groups = new List<(Transform Branch, List<Selectable> Members)>();
        foreach (Selectable member in members)
        {
            List<Transform> chain = chains[member];
            Transform branch = chain[Math.Min(depth, chain.Count - 1)];
            int at = groups.FindIndex(g => ReferenceEquals(g.Branch, branch));
            if (at < 0)
            {
                groups.Add((branch, new List<Selectable> { member }));
            }
            else
            {
                groups[at].Members.Add(member);
            }
        }

        // Controls by their centres (a row of mixed heights lines up there), panels by their top edges.
        Vector2 Key((Transform Branch, List<Selectable> Members) group)
        {
            RectTransform? rect = group.Branch.GameObject.GetComponent<RectTransform>();
            if (rect is null || !rect.HasLayout || (group.Members.Count == 1 && ReferenceEquals(group.Members[0].Transform, group.Branch)))
            {
                return group.Members[0].RectTransform.ScreenCenter;
            }

            UiRect bounds = rect.ScreenBounds;
            return new Vector2(bounds.X, bounds.Y);
        }

        groups.Sort((a, b) => Key(a).Y.CompareTo(Key(b).Y));
        var rows = new Dictionary<Transform, int>(groups.Count);
        float rowTop = float.NegativeInfinity;
        int row = -1;
        foreach ((Transform Branch, List<Selectable> Members) group in groups)
        {
            float y = Key(group).Y;
            if (y - rowTop > RowTolerance)
            {
                row++;
                rowTop = y;
            }

            rows[group.Branch] = row;
        }

        groups.Sort((a, b) => rows[a.Branch] != rows[b.Branch] ? rows[a.Branch].CompareTo(rows[b.Branch]) : Key(a).X.CompareTo(Key(b).X));
        foreach ((Transform Branch, List<Selectable> Members) group in groups)
        {
            if (group.Members.Count == 1)
            {
                into.Add(group.Members[0]);
            }
            else
            {
                AppendInReadingOrder(group.Members, depth + 1, chains, into);
            }
        }
    }

    private static Vector2 PressedDirection(InputState input)
    {
        float x = 0f;
        float y = 0f;
        if (input.WasKeyPressed(Key.Left) || input.WasGamepadPressed(GamepadButton.DpadLeft))
        {
            x -= 1f;
        }

        if (input.WasKeyPressed(Key.Right) || input.WasGamepadPressed(GamepadButton.DpadRight))
        {
            x += 1f;
        }

        if (input.WasKeyPressed(Key.Up) || input.WasGamepadPressed(GamepadButton.DpadUp))
        {
            y -= 1f;
        }

        if (input.WasKeyPressed(Key.Down) || input.WasGamepadPressed(GamepadButton.DpadDown))
        {
            y += 1f;
        }

        // Two arrows in one frame: the vertical one wins, as focus mostly moves down lists.
        return y != 0f ? new Vector2(0f, y) : new Vector2(x, 0f);
    }

    private static Vector2 HeldDirection(InputState input)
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
