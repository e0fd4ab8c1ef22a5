using System.Numerics;

namespace Zelk.Engine.Input;

/// <summary>
/// Keys, mouse, pointer and gamepad as game code reads them. A host (the desktop window or a
/// script) writes raw changes at any time; the engine latches them at the start of each frame,
/// so a press and release between two frames still counts as one press.
/// </summary>
public sealed class InputState
{
    private readonly ButtonSet keys = new((int)Key.Count);
    private readonly ButtonSet mouse = new((int)MouseButton.Count);
    private readonly ButtonSet pad = new((int)GamepadButton.Count);
    private readonly float[] rawAxes = new float[(int)GamepadAxis.Count];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private Vector2 rawPointer;
    private Vector2 previousPointer;
    private float rawWheel;

    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 Pointer { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel steps this frame, positive away from the player.</summary>
    public float Wheel { get; private set; }

    public bool GamepadConnected { get; private set; }

    public bool IsKeyDown(Key key) => keys.Down((int)key);

    public bool WasKeyPressed(Key key) => keys.Pressed((int)key);

    public bool WasKeyReleased(Key key) => keys.Released((int)key);

    public bool IsMouseDown(MouseButton button) => mouse.Down((int)button);

    public bool WasMousePressed(MouseButton button) => mouse.Pressed((int)button);

    public bool WasMouseReleased(MouseButton button) => mouse.Released((int)button);

    public bool IsGamepadDown(GamepadButton button) => pad.Down((int)button);

    public bool WasGamepadPressed(GamepadButton button) => pad.Pressed((int)button);

    public bool WasGamepadReleased(GamepadButton button) => pad.Released((int)button);

    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    public bool AnyKeyPressed => keys.AnyPressed;

    /// <summary>
    /// Takes a key away from everything that reads input after the caller this frame, and keeps
    /// it up until it is let go: a key the host answered (Alt+Enter for fullscreen) must not
    /// also click the focused button.
    /// </summary>
    public void ConsumeKey(Key key) => keys.Consume((int)key);

    // Raw writes from hosts and scripts.

    public void SetKey(Key key, bool down) => keys.SetRaw((int)key, down);

    public void SetMouseButton(MouseButton button, bool down) => mouse.SetRaw((int)button, down);

    public void SetGamepadButton(GamepadButton button, bool down) => pad.SetRaw((int)button, down);

    public void SetPointer(Vector2 position) => rawPointer = position;

    public void AddWheel(float steps) => rawWheel += steps;

    public void SetAxis(GamepadAxis axis, float value) =>
        rawAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, axis >= GamepadAxis.LeftTrigger ? 0f : -1f, 1f) : 0f;

    public void SetGamepadConnected(bool connected)
    {
        GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(rawAxes);
            for (int i = 0; i < (int)GamepadButton.Count; i++)
            {
                pad.SetRaw(i, false);
            }
        }
    }

    /// <summary>Latches raw state into this frame's view. The engine calls this first in every frame.</summary>
    public void BeginFrame()
    {
        keys.Latch();
        mouse.Latch();
        pad.Latch();
        Array.Copy(rawAxes, axes, axes.Length);
        Pointer = rawPointer;
        PointerDelta = rawPointer - previousPointer;
        previousPointer = rawPointer;
        Wheel = rawWheel;
        rawWheel = 0f;
    }

    /// <summary>Releases everything (focus lost, script ended) so nothing stays held.</summary>
    public void ReleaseAll()
    {
        keys.ReleaseAll();
        mouse.ReleaseAll();
        pad.ReleaseAll();
        Array.Clear(rawAxes);
    }

    private sealed class ButtonSet
    {
        private readonly bool[] raw;
        private readonly bool[] down;
        private readonly bool[] pressed;
        private readonly bool[] released;
        private readonly bool[] pressLatch;
        private readonly bool[] releaseLatch;
        private readonly bool[] consumed;

        public ButtonSet(int count)
        {
            consumed = new bool[count];
            raw = new bool[count];
            down = new bool[count];
            pressed = new bool[count];
            released = new bool[count];
            pressLatch = new bool[count];
            releaseLatch = new bool[count];
        }

        public bool AnyPressed { get; private set; }

        public bool Down(int i) => (uint)i < (uint)down.Length && down[i];

        public bool Pressed(int i) => (uint)i < (uint)pressed.Length && pressed[i];

        public bool Released(int i) => (uint)i < (uint)released.Length && released[i];

        public void SetRaw(int i, bool value)
        {
            if ((uint)i >= (uint)raw.Length || raw[i] == value)
            {
                return;
            }

            raw[i] = value;
            if (value)
            {
                pressLatch[i] = true;
            }
            else
            {
                releaseLatch[i] = true;
            }
        }

        public void Latch()
        {
            bool any = false;
            for (int i = 0; i < raw.Length; i++)
            {
                if (consumed[i])
                {
                    // A consumed key stays up for the game until it is let go; the next press is the game's again.
                    consumed[i] = raw[i] && !releaseLatch[i];
                    if (consumed[i] || !pressLatch[i])
                    {
                        pressed[i] = false;
                        released[i] = false;
                        down[i] = false;
                        pressLatch[i] = false;
                        releaseLatch[i] = false;
                        continue;
                    }

                    // Let go and pressed again since: the release belonged to the consumed press.
                    releaseLatch[i] = false;
                }

                bool wasDown = down[i];
                pressed[i] = pressLatch[i] || (raw[i] && !wasDown);
                released[i] = releaseLatch[i] || (!raw[i] && wasDown);
                down[i] = raw[i];
                pressLatch[i] = false;
                releaseLatch[i] = false;
                any |= pressed[i];
            }

            AnyPressed = any;
        }

        public void Consume(int i)
        {
            if ((uint)i >= (uint)raw.Length)
            {
                return;
            }

            consumed[i] = true;
            pressed[i] = false;
            released[i] = false;
            down[i] = false;
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < raw.Length; i++)
            {
                SetRaw(i, false);
            }
        }
    }
}
