using Raylib_cs;

namespace Zelk.Desktop.Input;

/// <summary>
/// Keys that went down since the last poll, from Raylib's queue of presses. A key tapped faster
/// than a frame is already up again when the frame looks, and would otherwise be lost.
/// </summary>
internal sealed class KeyTaps
{
    private const int KeyCodeLimit = 512;

    private readonly bool[] tapped = new bool[KeyCodeLimit];
    private readonly List<int> marked = new();

    /// <summary>Takes this poll's presses; call once a frame, before anything asks.</summary>
    public void Collect()
    {
        foreach (int code in marked)
        {
            tapped[code] = false;
        }

        marked.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < KeyCodeLimit && !tapped[code])
            {
                tapped[code] = true;
                marked.Add(code);
            }
        }
    }

    /// <summary>Went down since the last poll, whether or not it is still down.</summary>
    public bool WentDown(KeyboardKey key) => (uint)key < KeyCodeLimit && tapped[(int)key];

    /// <summary>Down at some moment since the last poll: down now, let go just now, or tapped in between.</summary>
    public bool HeldDuringPoll(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key) || WentDown(key);
}
