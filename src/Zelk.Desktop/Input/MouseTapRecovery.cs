namespace Zelk.Desktop.Input;

/// <summary>
/// Finds the clicks the window layer missed. It reads a mouse button's state once a poll, so a
/// press and release inside one poll (a 0 ms click, as touchpads and remote desktops send them)
/// leaves no trace there. A second listener counts every press the display server reports; a
/// press the window layer has not shown a poll later was such a click.
/// <para>
/// Why a poll later: the window layer takes the server's events at the end of a frame and the
/// listener at the start of the next, so a press reaches one of them first and the other by the
/// following frame at the latest.
/// </para>
/// </summary>
internal sealed class MouseTapRecovery
{
    private readonly List<long>[] unmatched;
    private readonly long[] shownUnheard;

    public MouseTapRecovery(int buttons)
    {
        shownUnheard = new long[buttons];
        Array.Fill(shownUnheard, long.MinValue);
        unmatched = new List<long>[buttons];
        for (int i = 0; i < buttons; i++)
        {
            unmatched[i] = new List<long>();
        }
    }

    /// <summary>
    /// One frame for one button: <paramref name="serverPresses"/> heard by the listener since the
    /// last frame, and whether the window layer showed a press this frame. Returns how many missed
    /// clicks to hand to the game now.
    /// </summary>
    public int Update(int button, long frame, int serverPresses, bool windowSawPress)
    {
        List<long> pending = unmatched[button];
        for (int i = 0; i < serverPresses; i++)
        {
            if (shownUnheard[button] >= frame - 1)
            {
                // The window showed this press a frame before the listener heard it.
                shownUnheard[button] = long.MinValue;
                continue;
            }

            pending.Add(frame);
        }

        if (windowSawPress)
        {
            if (pending.Count > 0)
            {
                // The newest: older ones are then known to be missed a frame sooner.
                pending.RemoveAt(pending.Count - 1);
            }
            else
            {
                shownUnheard[button] = frame;
            }
        }

        int missed = 0;
        while (pending.Count > 0 && pending[0] < frame)
        {
            pending.RemoveAt(0);
            missed++;
        }

        return missed;
    }

    /// <summary>Forgets what was heard (the window lost focus: those presses were someone else's).</summary>
    public void Clear()
    {
        foreach (List<long> pending in unmatched)
        {
            pending.Clear();
        }

        Array.Fill(shownUnheard, long.MinValue);
    }
}
