/*
 * Checks the behaviour of a simulated car by driving it through a physics world and reading back
 * its inputs, wheel colliders and body. Each test builds its own TestCar, which brings the car,
 * its wheels, a runtime and a log, so no state passes between tests. Commands set on the car take
 * effect only as Frames or Seconds advance the simulation, so the order is set, step, then assert.
 * Tests that need the car resting on its wheels first run about a second to let it settle. Numbers
 * such as rates, torques and curve points are the car's default tuning, so changing those defaults
 * means changing the expectations here.
 */
using System.Numerics;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Vehicles;

namespace Zelk.Kit.Tests.Vehicles;

public sealed class VehicleTests
{
    [Fact]
    public void Inputs_are_clamped_smoothed_at_their_rates_and_snap_to_zero_inside_the_dead_zone()
    {
        var t = new TestCar();
        t.Seconds(1);
        CarController car = t.Car;

        // The setters clamp at once, so this part needs no frames: 3 reads back as 1, -7 as -1,
        // and NaN as 0.
        car.Steer = 3f;
        car.Throttle = -7f;
        car.Brake = float.NaN;
        Assert.Equal((1f, -1f, 0f), (car.Steer, car.Throttle, car.Brake));

        // Steering rises at 4 a second, the throttle at 2: five frames of 0.02 s.
        car.IsOn = true;
        car.Steer = 1f;
        car.Throttle = 0.08f;
        // Steering gains 4 * 0.02 = 0.08 a frame, so five frames give 0.4. The throttle request of
        // 0.08 lies within the 0.1 dead zone and counts as 0.
        t.Frames(5);
        Assert.Equal(0.4f, car.FinalSteer, 3);
        Assert.Equal(0f, car.FinalThrottle);

        // Let go: it falls at 4 a second and is exactly 0 once within 0.1.
        t.Frames(20);
        // The dead zone applies to the request, not to the smoothed value: 0.05 is taken as 0, so
        // steering drops 0.08 a frame from 1 to 0.92, passes through 0.04 after twelve frames and
        // ends on 0 without overshooting.
        car.Steer = 0.05f;
        t.Frames(1);
        Assert.Equal(0.92f, car.FinalSteer, 3);
        t.Frames(11);
        Assert.Equal(0.04f, car.FinalSteer, 3);
        t.Frames(1);
        Assert.Equal(0f, car.FinalSteer);
    }

    [Fact]
    public void Pushing_against_the_direction_of_travel_brakes_fully_before_reversing()
    {
        var t = new TestCar();
        t.Seconds(1);
        t.Drive(-1f);
        t.Seconds(2);
        Assert.True(t.Car.ForwardSpeed < -2f, $"reversing at {t.Car.ForwardSpeed}");
        Assert.Equal(0f, t.Car.FinalBrake);

        // The car is still rolling backwards here, so forward throttle must come out as brake. The
        // run is only 0.3 s, to look before the car has stopped and pulled away.
        t.Drive(1f);
        t.Seconds(0.3);
        Assert.True(t.Car.FinalBrake > 0.5f, $"brake {t.Car.FinalBrake}");
        Assert.All(t.Wheels, w => Assert.Equal(t.Car.Engine.BrakeForce * t.Car.FinalBrake, w.BrakeTorque, 1));
    }

    /// <summary>
    /// Values must stay in the parameter order of the theory method below. The rows also fix
    /// precedence: controls off removes even the automatic brake, a held brake gives 1200 rather
    /// than 1200 + 100, and a throttle of 0.05 counts as released because of the dead zone.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, float, float, float> WheelCommands => new()
    {
        // case, on, controls, throttle, brake, expected motor, steer, brake torque
        { "parked: held by the automatic brake", false, true, 0f, 0f, 0f, 0f, 100f },
        { "controls off: nothing at all", true, false, 1f, 1f, 0f, 0f, 0f },
        { "throttle released: automatic brake", true, true, 0.05f, 0f, 0f, 0f, 100f },
        { "throttle released, brake held: full brake", true, true, 0f, 1f, 0f, 0f, 1200f },
        { "full throttle at rest: full torque", true, true, 1f, 0f, 600f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(WheelCommands))]
    public void Every_wheel_gets_the_engine_command(string situation, bool on, bool controls, float throttle, float brake, float motor, float steer, float brakeTorque)
    {
        var t = new TestCar();
        t.Seconds(1);
        t.Car.IsOn = on;
        t.Car.ControlsEnabled = controls;
        t.Car.Throttle = throttle;
        t.Car.Brake = brake;

        // Smoothed inputs are already where they are heading; the body is held still so the speed stays 0.
        t.Body.IsKinematic = true;
        // At 2 a second the throttle needs 0.5 s to reach 1, so 1.2 s leaves a margin.
        t.Seconds(1.2);
        foreach (WheelCollider wheel in t.Wheels)
        {
            Assert.True(Math.Abs(motor - wheel.MotorTorque) < 1f && Math.Abs(steer - wheel.SteerAngle) < 0.01f && Math.Abs(brakeTorque - wheel.BrakeTorque) < 1f,
                $"{situation}: {wheel.Name} got motor {wheel.MotorTorque}, steer {wheel.SteerAngle}, brake {wheel.BrakeTorque}");
        }
    }

    [Fact]
    public void Torque_falls_to_nothing_at_top_speed_and_steering_to_three_tenths_at_35()
    {
        var engine = new EngineSettings();
        Assert.Equal(1f, engine.AccelerationCurve.Evaluate(0f));
        Assert.Equal(0f, engine.AccelerationCurve.Evaluate(1f));
        // Past the last key the curve holds its end value, so torque stays 0 above top speed
        // instead of turning negative.
        Assert.Equal(0f, engine.AccelerationCurve.Evaluate(1.5f));
        Assert.Equal(0.5f, engine.AccelerationCurve.Evaluate(0.5f), 3);

        var t = new TestCar();
        KeyframeCurve steer = t.Car.SteerVsSpeed;
        Assert.Equal([1f, 1f, 0.3f, 0.3f], new[] { steer.Evaluate(0f), steer.Evaluate(10f), steer.Evaluate(35f), steer.Evaluate(80f) });
        // 22.5 is halfway between 10 and 35, so the expected factor is (1 + 0.3) / 2 = 0.65.
        Assert.InRange(steer.Evaluate(22.5f), 0.64f, 0.66f);
    }

    [Fact]
    public void A_car_drives_forward_steers_right_brakes_to_a_stop_and_reverses_with_its_wheels_in_step()
    {
        var t = new TestCar();
        t.Seconds(1);
        Assert.True(t.Car.IsGrounded);
        Assert.True(Vector3.Distance(t.Car.WheelsUpDirection, Vector3.UnitY) < 0.01f);

        t.Drive(1f);
        t.Seconds(4);
        float speed = t.Car.ForwardSpeed;
        Assert.InRange(speed, 10f, 30f);
        Assert.True(Math.Abs(t.Body.Transform.Position.X) < 0.5f, "straight on full throttle");
        // Wheels 0 and 1 form one pair, 2 and 3 the other. They are compared before any steering,
        // since in a turn the inner and outer wheels roll at different speeds. The 2% tolerance
        // scales with rpm, so it needs wheels turning forward.
        float[] rpm = t.Wheels.Select(w => w.Rpm).ToArray();
        Assert.True(Math.Abs(rpm[0] - rpm[1]) < rpm[0] * 0.02f && Math.Abs(rpm[2] - rpm[3]) < rpm[2] * 0.02f, $"pairs in step: {string.Join(", ", rpm)}");

        Vector3 heading = t.Body.Transform.Forward;
        t.Drive(1f, 1f);
        t.Seconds(1.5);
        Assert.True(MathEx.SignedAngle(heading, t.Body.Transform.Forward, Vector3.UnitY) > 20f, "steering right turns right");
        Assert.True(t.Body.Transform.Up.Y > 0.95f, "and keeps it on its wheels");

        t.Drive(0f, 0f, 1f);
        t.Seconds(5);
        Assert.True(t.Body.Velocity.Length() < 0.2f, $"still rolling at {t.Body.Velocity.Length()}");

        t.Drive(-1f);
        t.Seconds(2);
        Assert.True(t.Car.ForwardSpeed < -3f, $"reversing at {t.Car.ForwardSpeed}");
        Assert.Empty(t.Logged);
    }

    [Fact]
    public void In_the_air_the_body_turns_back_upright_and_on_the_ground_it_does_not()
    {
        // Without ground nothing but the in-air righting can turn the body. Up.Y starts at cos 50°
        // = 0.64 and must pass 0.97, which is within about 14° of upright.
        var t = new TestCar(new Vector3(0f, 30f, 0f), MathEx.Euler(0f, 0f, 50f), ground: false);
        t.Car.RotateToUpInAirSpeed = 3f;
        t.Seconds(1.5);
        Assert.False(t.Car.IsGrounded);
        Assert.True(t.Body.Transform.Up.Y > 0.97f, $"up {t.Body.Transform.Up}");

        // Parked on a 15 degree bank: on its wheels, it keeps following the ground.
        var banked = new TestCar(new Vector3(0f, 0.6f, 0f));
        banked.Seconds(1);
        GameObjectTilt(banked);
        Assert.True(banked.Car.IsGrounded);
        // cos 15° = 0.966, so the range accepts a tilt of roughly 11° to 18°; a car righted to
        // vertical would read 1 and fail.
        Assert.InRange(banked.Body.Transform.Up.Y, 0.95f, 0.98f);
    }

    [Fact]
    public void A_car_left_on_its_roof_is_put_back_on_its_wheels_after_a_few_seconds()
    {
        var t = new TestCar(new Vector3(0f, 2.2f, 0f), MathEx.Euler(0f, 30f, 180f));
        // Both gradual righting speeds are zeroed so that only the timed reset can bring the car
        // back up.
        t.Car.OverturnCheck.AntiOverturnSpeed = 0f;
        t.Car.RotateToUpInAirSpeed = 0f;
        t.Seconds(2);
        Assert.True(t.Body.Transform.Up.Y < -0.5f, "lying on its roof");
        Assert.True(t.Car.OverturnCheck.IsOverturned, "the roof box touches the ground");
        t.Seconds(3);
        // Exactly one reset is expected by 5 s; the next two seconds let the car drop onto its
        // wheels.
        Assert.Equal(1, t.Car.FlipResets);
        t.Seconds(2);
        Assert.True(t.Body.Transform.Up.Y > 0.99f, $"up {t.Body.Transform.Up}");
        Assert.True(t.Car.IsGrounded);
        // The reset must keep the heading: the car started with a yaw of 30°.
        Assert.InRange(MathEx.ToEuler(t.Body.Transform.Rotation).Y, 25f, 35f);
    }

    [Fact]
    public void Asking_for_a_wheel_that_does_not_exist_logs_and_gives_none()
    {
        var t = new TestCar();
        Assert.NotNull(t.Car.GetWheel(3));
        Assert.Null(t.Car.GetWheel(-1));
        Assert.Null(t.Car.GetWheel(4));
        // The exact list also proves that the valid index 3 logged nothing.
        Assert.Equal(["Invalid wheel index: -1", "Invalid wheel index: 4"], t.Logged);
    }

    [Fact]
    public void A_wheel_that_only_rolls_keeps_its_roll_within_a_turn_and_shows_no_steer()
    {
        var t = new TestCar();
        t.Seconds(1);
        WheelData front = t.Car.GetWheel(0)!;
        front.JustRotateWheelXAxis = true;
        t.Drive(1f, 1f);
        for (int i = 0; i < 150; i++)
        {
            t.Frames();
            // Checked inside the loop because a roll that grew past a full turn could be back in
            // range by the end.
            Assert.InRange(front.WheelRotationX, 0f, 360f);
        }

        // The collider really is steered, so the mesh check below can't pass merely because the
        // wheel points straight ahead.
        Assert.True(front.WheelCollider!.SteerAngle > 20f);
        Vector3 meshRight = Vector3.Transform(Vector3.UnitX, front.WheelRotation);
        Assert.True(Vector3.Distance(meshRight, t.Body.Transform.Right) < 0.01f, "the mesh's axle stays along the body's");
    }

    /// <summary>
    /// Adds a separate banked box 40 units along Z and moves the car above it; the existing ground
    /// is left alone. The car gets the bank's own 15° roll so that its wheels meet the surface
    /// together, and its velocity is cleared before it drops and settles for 1.5 s.
    /// </summary>
    private static void GameObjectTilt(TestCar t)
    {
        // Tilt the whole ground under the car by rebuilding it at an angle.
        Engine.Core.GameObject bank = t.Runtime.CreateObject("Bank");
        bank.Transform.SetPositionAndRotation(new Vector3(0f, 5f, 40f), MathEx.Euler(0f, 0f, 15f));
        bank.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        t.Body.Transform.SetPositionAndRotation(new Vector3(0f, 6.7f, 40f), MathEx.Euler(0f, 0f, 15f));
        t.Body.Velocity = Vector3.Zero;
        t.Seconds(1.5);
    }
}
