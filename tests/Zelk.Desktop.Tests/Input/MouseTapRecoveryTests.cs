/*
 * Checks that MouseTapRecovery hands the game those clicks which the listener heard but the window
 * never showed. The timeline test feeds one button frame by frame and compares what comes back in
 * each frame; the other test interleaves buttons and clears the state midway. A heard click is
 * held back for one frame, because the window may still show it in the next.
 */
using Zelk.Desktop.Input;

namespace Zelk.Desktop.Tests.Input;

public class MouseTapRecoveryTests
{
    /// <summary>
    /// Frames 1-5 of one button: how many presses the server listener heard and whether the window
    /// showed a press in each, and the clicks handed to the game in each.
    /// </summary>
    public static TheoryData<string, int[], bool[], int[]> Timelines => new()
    {
        { "a 0 ms click: heard, never shown", [0, 1, 0, 0, 0], [false, false, false, false, false], [0, 0, 1, 0, 0] },
        { "a slow click: heard and shown together", [0, 1, 0, 0, 0], [false, true, false, false, false], [0, 0, 0, 0, 0] },
        { "heard first, shown the next frame", [0, 1, 0, 0, 0], [false, false, true, false, false], [0, 0, 0, 0, 0] },
        { "shown first, heard the next frame", [0, 1, 0, 0, 0], [true, false, false, false, false], [0, 0, 0, 0, 0] },
        { "two quick clicks in one frame, one slow one after", [0, 2, 1, 0, 0], [false, false, true, false, false], [0, 0, 2, 0, 0] },
        { "a click shown but never heard (pointer off the window)", [0, 0, 0, 0, 0], [false, true, false, false, false], [0, 0, 0, 0, 0] },
        { "a 0 ms click, then a slow one two frames later", [1, 0, 0, 1, 0], [false, false, false, true, false], [0, 1, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Hands_only_the_clicks_the_window_never_showed(string story, int[] heard, bool[] shown, int[] expected)
    {
        var recovery = new MouseTapRecovery(3);
        int[] handed = new int[heard.Length];
        for (int frame = 0; frame < heard.Length; frame++)
        {
            // Frames are numbered from 1. In the story of two quick clicks, frame 2 hears two and
            // frame 3 hears one and shows one: three heard less one shown hands over two in frame
            // 3.
            handed[frame] = recovery.Update(0, frame + 1, heard[frame], shown[frame]);
        }

        Assert.True(expected.SequenceEqual(handed), $"{story}: handed [{string.Join(", ", handed)}]");
    }

    [Fact]
    public void Buttons_are_counted_apart_and_losing_focus_forgets_what_was_heard()
    {
        var recovery = new MouseTapRecovery(3);
        // Button 0 is heard but not shown, button 1 is both in the same frame. A shared count
        // would let button 1's shown press cancel button 0's click, which is due in frame 2.
        Assert.Equal(0, recovery.Update(0, 1, 1, false));
        Assert.Equal(0, recovery.Update(1, 1, 1, true));
        Assert.Equal(1, recovery.Update(0, 2, 0, false));
        Assert.Equal(0, recovery.Update(1, 2, 0, false));

        // Same start as button 0 above, but Clear comes before the frame that would have handed
        // the click over.
        Assert.Equal(0, recovery.Update(2, 3, 1, false));
        recovery.Clear();
        Assert.Equal(0, recovery.Update(2, 4, 0, false));
    }
}
