using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.Automation;

/// <summary>
/// Writes what the player does, frame by frame, as a script a replay plays back exactly: the keys,
/// mouse buttons and gamepad buttons that went down or up, the pointer when it moved, the wheel,
/// the gamepad plugged in or out and its sticks and triggers when they moved, the window's focus
/// and the screen size when they changed, then "frame SECONDS" with the frame's exact length.
/// The writer is the caller's: it writes the head (seed, match) before and closes it after.
/// </summary>
public sealed class InputRecorder(TextWriter writer, params Type[] alsoBefore) : RuntimeSystem
{
    private readonly Type[] runsBefore = [typeof(UI.UiSystem), typeof(Physics.PhysicsWorld), typeof(Input.Actions.PlayerControls), .. alsoBefore];

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>().Where(b => b != MouseButton.Count).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Count).ToArray();
    private static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>().Where(a => a != GamepadAxis.Count).ToArray();

    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] buttonsDown = new bool[(int)MouseButton.Count];
    private readonly bool[] padDown = new bool[(int)GamepadButton.Count];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private bool padConnected;
    private bool focused = true;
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

        if (focused != runtime.HasFocus)
        {
            focused = runtime.HasFocus;
            writer.WriteLine(focused ? "focus on" : "focus off");
        }

        foreach (Key key in Keys)
        {
            WriteButton("key", key.ToString(), ref keysDown[(int)key], input.IsKeyDown(key), input.WasKeyPressed(key), input.WasKeyReleased(key));
        }

        foreach (MouseButton button in Buttons)
        {
            WriteButton("mouse", button.ToString().ToLowerInvariant(), ref buttonsDown[(int)button], input.IsMouseDown(button), input.WasMousePressed(button), input.WasMouseReleased(button));
        }

        if (padConnected != input.GamepadConnected)
        {
            padConnected = input.GamepadConnected;

            // Unplugging lets go of everything; the lines that follow say so again, harmlessly.
            writer.WriteLine(padConnected ? "pad connect" : "pad disconnect");
        }

        foreach (GamepadButton button in PadButtons)
        {
            WriteButton("pad", button.ToString(), ref padDown[(int)button], input.IsGamepadDown(button), input.WasGamepadPressed(button), input.WasGamepadReleased(button));
        }

        foreach (GamepadAxis axis in Axes)
        {
            float value = input.GetAxis(axis);
            if (value != axes[(int)axis])
            {
                axes[(int)axis] = value;
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pad axis {axis} {value:R}"));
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

    // A slow frame can hold a whole tap (down and up again between two frames), or a let-go and
    // press again: the game still saw the press or release, so the recording writes both moves
    // and the replay's frame latches the same press, release and state.
    private void WriteButton(string device, string name, ref bool wasDown, bool down, bool pressed, bool released)
    {
        int moves = wasDown != down ? (pressed && released ? 3 : 1) : (pressed || released ? 2 : 0);
        for (int i = 0; i < moves; i++)
        {
            wasDown = !wasDown;
            writer.WriteLine($"{device} {(wasDown ? "down" : "up")} {name}");
        }
    }
}
