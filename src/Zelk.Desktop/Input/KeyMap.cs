/*
 * Translates the engine's input enums into Raylib's through three arrays indexed by the engine
 * value's number. RaylibInputPump calls the ToRaylib overloads for each control it polls, so a
 * lookup is a single array read. The key table is filled by name and checked for gaps when the
 * class initialises; the pad and mouse tables depend on the order of their entries alone.
 */
using Raylib_cs;
using Zelk.Engine.Input;

namespace Zelk.Desktop.Input;

/// <summary>Which Raylib key, pad button or mouse button stands for each of the game's own.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Built once, in the static initialiser, so a gap found by BuildKeys surfaces as a
    /// TypeInitializationException when the class is first used.
    /// </summary>
    private static readonly KeyboardKey[] Keys = BuildKeys();

    /// <summary>
    /// Position is the engine button's number, named at the right of each entry; swapping two lines
    /// swaps the buttons in play without an error.
    /// </summary>
    private static readonly Raylib_cs.GamepadButton[] PadButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown,   // A
        Raylib_cs.GamepadButton.RightFaceRight,  // B
        Raylib_cs.GamepadButton.RightFaceLeft,   // X
        Raylib_cs.GamepadButton.RightFaceUp,     // Y
        Raylib_cs.GamepadButton.LeftTrigger1,    // LeftBumper
        Raylib_cs.GamepadButton.RightTrigger1,   // RightBumper
        Raylib_cs.GamepadButton.MiddleLeft,      // Back
        Raylib_cs.GamepadButton.MiddleRight,     // Start
        Raylib_cs.GamepadButton.LeftThumb,       // LeftStick
        Raylib_cs.GamepadButton.RightThumb,      // RightStick
        Raylib_cs.GamepadButton.LeftFaceUp,      // DpadUp
        Raylib_cs.GamepadButton.LeftFaceDown,    // DpadDown
        Raylib_cs.GamepadButton.LeftFaceLeft,    // DpadLeft
        Raylib_cs.GamepadButton.LeftFaceRight,   // DpadRight
    ];

    /// <summary>
    /// Same order as the counts from X11ButtonListener.TakePresses (left 0, right 1, middle 2): the
    /// pump uses one index for both, so change them together.
    /// </summary>
    private static readonly Raylib_cs.MouseButton[] MouseButtons =
    [
        Raylib_cs.MouseButton.Left,
        Raylib_cs.MouseButton.Right,
        Raylib_cs.MouseButton.Middle,
    ];

    /// <summary>
    /// Values below Key.A come back as KeyboardKey.Null, since BuildKeys leaves those slots
    /// unfilled; the pump starts at Key.A.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => Keys[(int)key];

    public static Raylib_cs.GamepadButton ToRaylib(Zelk.Engine.Input.GamepadButton button) => PadButtons[(int)button];

    public static Raylib_cs.MouseButton ToRaylib(Zelk.Engine.Input.MouseButton button) => MouseButtons[(int)button];

    private static KeyboardKey[] BuildKeys()
    {
        var keys = new KeyboardKey[(int)Key.Count];
        // Relies on both enums numbering the letters consecutively: Key.C is 2 past Key.A, giving
        // KeyboardKey.A + 2 = 65 + 2 = 67, Raylib's C.
        for (Key key = Key.A; key <= Key.Z; key++)
        {
            keys[(int)key] = KeyboardKey.A + (key - Key.A);
        }

        for (Key key = Key.Digit0; key <= Key.Digit9; key++)
        {
            keys[(int)key] = KeyboardKey.Zero + (key - Key.Digit0);
        }

        for (Key key = Key.F1; key <= Key.F12; key++)
        {
            keys[(int)key] = KeyboardKey.F1 + (key - Key.F1);
        }

        // These keys follow no shared run of numbers, so each is paired by name.
        keys[(int)Key.Space] = KeyboardKey.Space;
        keys[(int)Key.Enter] = KeyboardKey.Enter;
        keys[(int)Key.Escape] = KeyboardKey.Escape;
        keys[(int)Key.Tab] = KeyboardKey.Tab;
        keys[(int)Key.Backspace] = KeyboardKey.Backspace;
        keys[(int)Key.Delete] = KeyboardKey.Delete;
        keys[(int)Key.Insert] = KeyboardKey.Insert;
        keys[(int)Key.Home] = KeyboardKey.Home;
        keys[(int)Key.End] = KeyboardKey.End;
        keys[(int)Key.PageUp] = KeyboardKey.PageUp;
        keys[(int)Key.PageDown] = KeyboardKey.PageDown;
        keys[(int)Key.Up] = KeyboardKey.Up;
        keys[(int)Key.Down] = KeyboardKey.Down;
        keys[(int)Key.Left] = KeyboardKey.Left;
        keys[(int)Key.Right] = KeyboardKey.Right;
        keys[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        keys[(int)Key.RightShift] = KeyboardKey.RightShift;
        keys[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        keys[(int)Key.RightControl] = KeyboardKey.RightControl;
        keys[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        keys[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        keys[(int)Key.Minus] = KeyboardKey.Minus;
        keys[(int)Key.Equal] = KeyboardKey.Equal;
        keys[(int)Key.Comma] = KeyboardKey.Comma;
        keys[(int)Key.Period] = KeyboardKey.Period;
        keys[(int)Key.Slash] = KeyboardKey.Slash;
        keys[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        keys[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        keys[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        keys[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        keys[(int)Key.Backslash] = KeyboardKey.Backslash;
        keys[(int)Key.Grave] = KeyboardKey.Grave;

        // A new array holds zeros, which is KeyboardKey.Null, so a Key added before Count but not
        // mapped above is caught here rather than silently never responding.
        for (int i = (int)Key.A; i < keys.Length; i++)
        {
            if (keys[i] == KeyboardKey.Null)
            {
                throw new InvalidOperationException($"Key {(Key)i} has no keyboard key");
            }
        }

        return keys;
    }
}
