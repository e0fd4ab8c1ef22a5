/*
 * Drives a free-flying camera through simulated keys, pointer and gamepad axes, and checks its
 * position, heading and pitch after a known time. The constructor puts one camera at the origin,
 * looking along +Z, and runs a frame before any input is set. Input stays as set until a test
 * changes it, so a test sets a key or axis once and then advances the host. Expected values are
 * built from the camera's own speed settings, except for the look keys, which count on the default
 * look speed.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Kit.Cameras;

namespace Zelk.Kit.Tests.Cameras;

public sealed class FreeCameraTests
{
    private readonly Runtime runtime = new(seed: 1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;
    private readonly FreeCamera camera;

    public FreeCameraTests()
    {
        host = new HeadlessHost(runtime);
        GameObject eye = runtime.CreateObject("Camera");
        camera = eye.AddComponent<FreeCamera>();
        host.Frame();
    }

    [Fact]
    public void Holding_w_flies_forward_along_the_view_even_while_paused()
    {
        // With the time scale at 0, game time stands still, so the camera can only move if it goes
        // by unscaled time.
        runtime.Time.TimeScale = 0f;
        runtime.Input.SetKey(Key.W, true);
        host.AdvanceSeconds(1.0);

        AssertNear(new Vector3(0f, 0f, camera.MoveSpeed), camera.Transform.Position);
        AssertNear(Vector3.UnitZ, camera.Transform.Forward);

        // Shift flies faster; releasing everything stops dead.
        runtime.Input.SetKey(Key.LeftShift, true);
        host.AdvanceSeconds(1.0);
        // The first second's flight still counts: one MoveSpeed from before plus FastMultiplier
        // times MoveSpeed from this second.
        AssertNear(new Vector3(0f, 0f, camera.MoveSpeed * (1f + camera.FastMultiplier)), camera.Transform.Position);

        runtime.Input.ReleaseAll();
        Vector3 stopped = camera.Transform.Position;
        host.AdvanceSeconds(0.5);
        AssertNear(stopped, camera.Transform.Position);
    }

    [Fact]
    public void Strafes_and_rises_relative_to_the_current_heading()
    {
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The rotation was written straight to the transform. The camera steers by its own Yaw and
        // Pitch, so they have to be read back from it before the next frame.
        camera.SyncFromTransform();

        // Facing +X, D strafes towards -Z (the camera's right) and E rises straight up.
        runtime.Input.SetKey(Key.D, true);
        runtime.Input.SetKey(Key.E, true);
        host.AdvanceSeconds(1.0);

        // Two keys together must not fly faster than one. The direction is normalised, so each
        // axis gets about 0.707 of MoveSpeed.
        Vector3 expected = Vector3.Normalize(new Vector3(0f, 1f, -1f)) * camera.MoveSpeed;
        AssertNear(expected, camera.Transform.Position);
    }

    [Theory]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void Look_keys_turn_the_view(Key key, float expectedRight, float expectedUp)
    {
        runtime.Input.SetKey(key, true);
        host.AdvanceSeconds(0.5);

        // 45 degrees at the default look speed.
        Vector3 forward = camera.Transform.Forward;
        // At 45 degrees sine and cosine are equal, so this one value serves for both the turned
        // axis and the remaining Z.
        float sin45 = MathF.Sqrt(0.5f);
        Assert.Equal(expectedRight * sin45, forward.X, 3);
        Assert.Equal(expectedUp * sin45, forward.Y, 3);
        Assert.Equal(sin45, forward.Z, 3);
        // A right vector without any Y means that the view has not rolled.
        Assert.Equal(0f, camera.Transform.Right.Y, 3);
    }

    [Fact]
    public void Pitch_stops_short_of_straight_up_so_the_view_never_flips()
    {
        runtime.Input.SetKey(Key.Up, true);
        host.AdvanceSeconds(3.0);

        // Looking up is negative pitch. Three seconds at 90 degrees a second would reach 270, so
        // the limit must have stopped it.
        Assert.Equal(-camera.PitchLimit, camera.Pitch, 3);
        Assert.True(camera.Transform.Forward.Y < 1f);
        Assert.True(camera.Transform.Up.Y > 0f, "past the limit the view turns upside down");
        Assert.Equal(0f, camera.Yaw, 3);
    }

    [Fact]
    public void Right_mouse_drag_looks_and_a_plain_pointer_move_does_not()
    {
        runtime.Input.SetPointer(new Vector2(400f, 300f));
        host.Frame();
        runtime.Input.SetPointer(new Vector2(500f, 300f));
        host.Frame();
        Assert.Equal(0f, camera.Yaw, 3);

        runtime.Input.SetMouseButton(MouseButton.Right, true);
        // This frame takes in the button press while the pointer rests at (500, 300), so the next
        // move counts as exactly 100 across and 50 up.
        host.Frame();
        runtime.Input.SetPointer(new Vector2(600f, 250f));
        host.Frame();

        Assert.Equal(100f * camera.MouseSensitivity, camera.Yaw, 3);
        // Screen y grows downwards: going from 300 to 250 is -50, and that turns the view up.
        Assert.Equal(-50f * camera.MouseSensitivity, camera.Pitch, 3);
    }

    [Fact]
    public void Gamepad_sticks_move_and_look_with_a_deadzone()
    {
        runtime.Input.SetGamepadConnected(true);
        // Pushing the stick forward reads as -1 on its Y axis. The 0.1 on the other stick is drift
        // that the deadzone has to swallow.
        runtime.Input.SetAxis(GamepadAxis.LeftY, -1f);
        runtime.Input.SetAxis(GamepadAxis.RightX, 0.1f);
        host.AdvanceSeconds(1.0);

        AssertNear(new Vector3(0f, 0f, camera.MoveSpeed), camera.Transform.Position);
        Assert.Equal(0f, camera.Yaw, 3);

        runtime.Input.SetAxis(GamepadAxis.LeftY, 0f);
        runtime.Input.SetAxis(GamepadAxis.RightX, 1f);
        host.AdvanceSeconds(1.0);
        Assert.Equal(camera.LookSpeed, camera.Yaw, 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A millimetre of slack absorbs the rounding that builds up over many small steps.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
