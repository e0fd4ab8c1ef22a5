using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.Automation;

/// <summary>
/// Writes what the player does, frame by frame, as a script a replay plays back exactly: the keys
/// and mouse buttons that went down or up, the pointer when it moved, the wheel, the screen size
/// when it changed, then "frame SECONDS" with the frame's exact length. Gamepads are not recorded.
/// The writer is the caller's: it writes the head (seed, match) before and closes it after.
/// </summary>
public sealed class InputRecorder(TextWriter writer, params Type[] alsoBefore) : RuntimeSystem
{
    private readonly Type[] runsBefore = [typeof(UI.UiSystem), typeof(Physics.PhysicsWorld), typeof(Input.Actions.PlayerControls), .. alsoBefore];

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>().Where(b => b != MouseButton.Count).ToArray();

    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<MouseButton> buttonsDown = new();
    private Vector2? pointer;
    private Vector2? screen;

    // First after the latch: the input as the devices gave it, before anyone consumes a key.
    public override IReadOnlyList<Type> RunsBefore => runsBefore;

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    // After the frame's input is latched: the state the game reads this frame, whoever made it.
    public override void AfterInput(Runtime runtime)
    {
        InputState input = runtime.Input;
        if (screen != runtime.ScreenSize)
        {
            screen = runtime.ScreenSize;
            writer.WriteLine(FormattableString.Invariant($"screen {(int)screen.Value.X} {(int)screen.Value.Y}"));
        }

        foreach (Key key in Keys)
        {
            bool down = input.IsKeyDown(key);
            if (down != keysDown.Contains(key))
            {
                writer.WriteLine($"key {(down ? "down" : "up")} {key}");
                _ = down ? keysDown.Add(key) : keysDown.Remove(key);
            }
        }

        foreach (MouseButton button in Buttons)
        {
            bool down = input.IsMouseDown(button);
            if (down != buttonsDown.Contains(button))
            {
                writer.WriteLine($"mouse {(down ? "down" : "up")} {button.ToString().ToLowerInvariant()}");
                _ = down ? buttonsDown.Add(button) : buttonsDown.Remove(button);
            }
        }

        if (pointer != input.Pointer)
        {
            pointer = input.Pointer;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pointer move {pointer.Value.X:R} {pointer.Value.Y:R}"));
        }

        if (input.Wheel != 0f)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wheel {input.Wheel:R}"));
        }

        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {runtime.Time.RealDeltaExact:R}"));
        Frames++;
    }
}
