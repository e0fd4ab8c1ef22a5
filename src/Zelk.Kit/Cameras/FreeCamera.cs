using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Mathematics;

namespace Zelk.Kit.Cameras;

/// <summary>
/// Fly-through camera for looking around a scene while building it: WASD along the view, Q/E
/// down and up, Shift faster, arrow keys or a right-mouse drag to look, gamepad sticks likewise.
/// Runs on real time so it still flies while the game is paused.
/// </summary>
public sealed class FreeCamera : Behaviour
{
    /// <summary>Metres a second at normal speed.</summary>
    public float MoveSpeed = 6f;

    /// <summary>How much faster Shift (or a pressed left stick) flies.</summary>
    public float FastMultiplier = 4f;

    /// <summary>Degrees a second the arrow keys and a fully pushed right stick turn the view.</summary>
    public float LookSpeed = 90f;

    /// <summary>Degrees per pixel of right-mouse drag.</summary>
    public float MouseSensitivity = 0.2f;

    /// <summary>Pitch limit either side of level, in degrees; just short of straight up or down so the view never flips.</summary>
    public float PitchLimit = 89f;

    /// <summary>Stick travel ignored around the centre, so a worn pad doesn't drift the view.</summary>
    public float StickDeadzone = 0.15f;

    private float yaw;
    private float pitch;

    /// <summary>Heading in degrees, clockwise from +Z seen from above.</summary>
    public float Yaw => yaw;

    /// <summary>Degrees below level (negative looks up).</summary>
    public float Pitch => pitch;

    // Scenes often aim the camera after adding this; Start picks that up.
    protected override void OnEnable() => SyncFromTransform();

    protected override void Start() => SyncFromTransform();

    protected override void Update()
    {
        InputState input = Runtime.Input;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Look(input, dt);
        Move(input, dt);
    }

    /// <summary>Takes the current heading from the transform (after a script or a cut moved the camera).</summary>
    public void SyncFromTransform()
    {
        Vector3 forward = Transform.Forward;
        yaw = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathEx.Rad2Deg;
        pitch = Math.Clamp(pitch, -PitchLimit, PitchLimit);
    }

    private void Look(InputState input, float dt)
    {
        float yawInput = Axis(input, Key.Right, Key.Left) + Deadzoned(input.GetAxis(GamepadAxis.RightX));
        float pitchInput = Axis(input, Key.Down, Key.Up) + Deadzoned(input.GetAxis(GamepadAxis.RightY));
        float newYaw = yaw + (yawInput * LookSpeed * dt);
        float newPitch = pitch + (pitchInput * LookSpeed * dt);

        if (input.IsMouseDown(MouseButton.Right))
        {
            // Pointer down the screen looks down, as in every fly camera.
            newYaw += input.PointerDelta.X * MouseSensitivity;
            newPitch += input.PointerDelta.Y * MouseSensitivity;
        }

        if (newYaw == yaw && newPitch == pitch)
        {
            return;
        }

        yaw = MathEx.Repeat(newYaw, 360f);
        pitch = Math.Clamp(newPitch, -PitchLimit, PitchLimit);
        Transform.Rotation = MathEx.Euler(pitch, yaw, 0f);
    }

    private void Move(InputState input, float dt)
    {
        float forward = Axis(input, Key.W, Key.S) - Deadzoned(input.GetAxis(GamepadAxis.LeftY));
        float right = Axis(input, Key.D, Key.A) + Deadzoned(input.GetAxis(GamepadAxis.LeftX));
        float up = Axis(input, Key.E, Key.Q);

        Vector3 direction = (Transform.Forward * forward) + (Transform.Right * right) + (Vector3.UnitY * up);
        if (direction == Vector3.Zero)
        {
            return;
        }

        // Diagonals are no faster than straight lines, but half a stick is half speed.
        if (direction.LengthSquared() > 1f)
        {
            direction = Vector3.Normalize(direction);
        }

        bool fast = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) || input.IsGamepadDown(GamepadButton.LeftStick);
        float speed = MoveSpeed * (fast ? FastMultiplier : 1f);
        Transform.Position += direction * (speed * dt);
    }

    private static float Axis(InputState input, Key positive, Key negative) =>
        (input.IsKeyDown(positive) ? 1f : 0f) - (input.IsKeyDown(negative) ? 1f : 0f);

    private float Deadzoned(float value)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= StickDeadzone)
        {
            return 0f;
        }

        // Rescale so the stick still reaches full speed at the rim.
        return MathF.Sign(value) * ((magnitude - StickDeadzone) / (1f - StickDeadzone));
    }
}
