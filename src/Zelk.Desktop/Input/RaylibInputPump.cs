using System.Numerics;
using Raylib_cs;
using Zelk.Engine.Input;
using EngineButton = Zelk.Engine.Input.GamepadButton;
using EngineMouse = Zelk.Engine.Input.MouseButton;
using RaylibAxis = Raylib_cs.GamepadAxis;

namespace Zelk.Desktop.Input;

/// <summary>
/// Copies keyboard, mouse and gamepad 0 from Raylib into the game's input state once a frame.
/// Only changes are written, so a script driving the same input state isn't overwritten by a
/// device that sits still. Keys tapped between two polls come from Raylib's queue of presses,
/// mouse clicks that quick from the display server's own count of presses.
/// </summary>
internal sealed class RaylibInputPump : IDisposable
{
    private const int Pad = 0;

    private readonly KeyTaps taps;
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[(int)EngineMouse.Count];
    private readonly bool[] padButtons = new bool[(int)EngineButton.Count];
    private readonly float[] axes = new float[(int)Zelk.Engine.Input.GamepadAxis.Count];
    private Vector2 pointer = new(float.NaN);
    private bool padConnected;
    private readonly X11ButtonListener? serverButtons;
    private readonly MouseTapRecovery missedClicks = new((int)EngineMouse.Count);
    private long polls;
    private bool focused = true;

    public RaylibInputPump(KeyTaps taps, X11ButtonListener? serverButtons)
    {
        this.taps = taps;
        this.serverButtons = serverButtons;
    }

    public void Pump(InputState input)
    {
        polls++;
        ReadOnlySpan<int> heard = serverButtons is null ? default : serverButtons.TakePresses();
        bool nowFocused = Raylib.IsWindowFocused();
        if (!nowFocused)
        {
            missedClicks.Clear();

            // Releases happen while another window has the keyboard; let go of what we hold so nothing sticks.
            if (focused)
            {
                ReleaseHeld(input);
            }

            focused = false;
            return;
        }

        focused = true;
        PumpKeys(input);
        PumpMouse(input, heard);
        PumpGamepad(input);
    }

    public void Dispose() => serverButtons?.Dispose();

    private void PumpKeys(InputState input)
    {
        for (int i = (int)Key.A; i < keys.Length; i++)
        {
            KeyboardKey raylibKey = KeyMap.ToRaylib((Key)i);
            bool down = Raylib.IsKeyDown(raylibKey);
            if (down != keys[i])
            {
                keys[i] = down;
                input.SetKey((Key)i, down);
            }
            else if (!down && taps.WentDown(raylibKey))
            {
                // Down and up again between two polls: the game still sees one press.
                input.SetKey((Key)i, true);
                input.SetKey((Key)i, false);
            }
        }
    }

    private void PumpMouse(InputState input, ReadOnlySpan<int> heard)
    {
        // Presses elsewhere on the screen are someone else's.
        bool overWindow = Raylib.IsCursorOnScreen();
        for (int i = 0; i < mouse.Length; i++)
        {
            Raylib_cs.MouseButton button = KeyMap.ToRaylib((EngineMouse)i);
            bool down = Raylib.IsMouseButtonDown(button);
            if (down != mouse[i])
            {
                mouse[i] = down;
                input.SetMouseButton((EngineMouse)i, down);
            }

            if (heard.IsEmpty)
            {
                continue;
            }

            int missed = missedClicks.Update(i, polls, overWindow ? heard[i] : 0, Raylib.IsMouseButtonPressed(button));
            if (missed > 0 && !mouse[i])
            {
                // Down and up again inside one poll: the game still sees one click.
                input.SetMouseButton((EngineMouse)i, true);
                input.SetMouseButton((EngineMouse)i, false);
            }
        }

        Vector2 position = Raylib.GetMousePosition();
        if (position != pointer)
        {
            pointer = position;
            input.SetPointer(position);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
        }
    }

    private void PumpGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        if (connected != padConnected)
        {
            padConnected = connected;
            input.SetGamepadConnected(connected);
            Array.Clear(padButtons);
            Array.Clear(axes);
        }

        if (!connected)
        {
            return;
        }

        for (int i = 0; i < padButtons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, KeyMap.ToRaylib((EngineButton)i));
            if (down != padButtons[i])
            {
                padButtons[i] = down;
                input.SetGamepadButton((EngineButton)i, down);
            }
        }

        for (int i = 0; i < axes.Length; i++)
        {
            float value = Raylib.GetGamepadAxisMovement(Pad, (RaylibAxis)i);
            if (i >= (int)RaylibAxis.LeftTrigger)
            {
                // Triggers rest at -1 and end at 1; the game wants 0 to 1.
                value = Math.Clamp((value + 1f) * 0.5f, 0f, 1f);
            }

            if (value != axes[i])
            {
                axes[i] = value;
                input.SetAxis((Zelk.Engine.Input.GamepadAxis)i, value);
            }
        }
    }

    private void ReleaseHeld(InputState input)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i])
            {
                keys[i] = false;
                input.SetKey((Key)i, false);
            }
        }

        for (int i = 0; i < mouse.Length; i++)
        {
            if (mouse[i])
            {
                mouse[i] = false;
                input.SetMouseButton((EngineMouse)i, false);
            }
        }

        for (int i = 0; i < padButtons.Length; i++)
        {
            if (padButtons[i])
            {
                padButtons[i] = false;
                input.SetGamepadButton((EngineButton)i, false);
            }
        }
    }
}
